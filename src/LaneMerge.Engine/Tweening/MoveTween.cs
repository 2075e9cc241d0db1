/*
 * Interpolates a transform's world position, linked to its scene object so the tween ends with it.
 */
using System.Numerics;

namespace LaneMerge.Engine.Tweening;

/// <summary>Moves a transform's world position to a target.</summary>
internal sealed class MoveTween : Tween
{
    private readonly Transform _transform;
    private readonly Vector3 _to;
    private Vector3 _from;

    public MoveTween(Transform transform, Vector3 to, float duration)
        : base(duration, transform.SceneObject)
    {
        _transform = transform;
        _to = to;
    }

    /// <summary>
    /// Runs once, after any delay, so moves made before then shift the start point but not the
    /// target.
    /// </summary>
    protected override void Capture() => _from = _transform.Position;

    protected override void Apply(float t) => _transform.Position = t == 1f ? _to : t == 0f ? _from : _from + ((_to - _from) * t);
}

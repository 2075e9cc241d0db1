/*
 * Slides an element's anchored position in a straight line from where it stands when the base
 * tween calls Capture.
 */
using System.Numerics;
using LaneMerge.Engine.Ui;

namespace LaneMerge.Engine.Tweening;

/// <summary>Animates an element's anchored position.</summary>
internal sealed class AnchorPositionTween : Tween
{
    private readonly RectTransform _rect;
    private readonly Vector2 _to;
    private Vector2 _from;

    public AnchorPositionTween(RectTransform rect, Vector2 to, float duration)
        : base(duration, rect.SceneObject)
    {
        _rect = rect;
        _to = to;
    }

    protected override void Capture() => _from = _rect.AnchoredPosition;

    /// <summary>
    /// Returning _to itself at 1 avoids the rounding error that _from + (_to - _from) can leave.
    /// </summary>
    protected override void Apply(float t) => _rect.AnchoredPosition = t == 1f ? _to : t == 0f ? _from : _from + ((_to - _from) * t);
}

/*
 * Feeds interpolated values to a setter, starting from what the getter returns when the base tween
 * calls Capture.
 */
namespace LaneMerge.Engine.Tweening;

/// <summary>Animates any float through a getter and a setter.</summary>
internal sealed class FloatTween : Tween
{
    private readonly Func<float> _getter;
    private readonly Action<float> _setter;
    private readonly float _to;
    private float _from;

    /// <summary>
    /// Passes no link, so destroying an object the delegates use won't end the tween unless SetLink
    /// ties it.
    /// </summary>
    public FloatTween(Func<float> getter, Action<float> setter, float to, float duration)
        : base(duration, null)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
    }

    protected override void Capture() => _from = _getter();

    protected override void Apply(float t) => _setter(t == 1f ? _to : t == 0f ? _from : _from + ((_to - _from) * t));
}

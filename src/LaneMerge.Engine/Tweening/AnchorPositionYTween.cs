/*
 * Drives one axis of an anchored position, with the base tween supplying timing and eased
 * progress.
 */
using LaneMerge.Engine.Ui;

namespace LaneMerge.Engine.Tweening;

/// <summary>Animates only the y of an element's anchored position; x stays wherever it is.</summary>
internal sealed class AnchorPositionYTween : Tween
{
    private readonly RectTransform _rect;
    private readonly float _to;
    private float _from;

    public AnchorPositionYTween(RectTransform rect, float to, float duration)
        : base(duration, rect.SceneObject)
    {
        _rect = rect;
        _to = to;
    }

    protected override void Capture() => _from = _rect.AnchoredPosition.Y;

    protected override void Apply(float t)
    {
        // Back easing can pass t above 1: from 10 to 20, t = 1.1 gives 21.
        float y = t == 1f ? _to : t == 0f ? _from : _from + ((_to - _from) * t);
        // Re-reads the position on each write, so x changes made meanwhile survive.
        _rect.AnchoredPosition = _rect.AnchoredPosition with { Y = y };
    }
}

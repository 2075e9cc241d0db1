using System.Numerics;
using LaneMerge.Engine.Ui;

namespace LaneMerge.Engine.Tweening;

/// <summary>
/// The tweens of one scene, advanced at the animation stage of every frame (after routines), each on
/// scaled or real time. Reach it with <c>scene.GetService&lt;Tweener&gt;()</c>; tweens die with the scene.
/// A running tween costs no allocation per frame.
/// </summary>
public sealed class Tweener : ISceneService, IFrameStageService
{
    private readonly List<Tween> _tweens = new();
    private Scene? _scene;

    /// <summary>Tweens still waiting or playing.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
            {
                if (t.IsActive)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public void Attach(Scene scene) => _scene = scene;

    public void OnFrameStage(FrameStage stage)
    {
        if (stage == FrameStage.Animation && _scene is { IsUnloaded: false } scene)
        {
            Advance(scene.Application.Time.DeltaTime, scene.Application.Time.UnscaledDeltaTime);
        }
    }

    /// <summary>Moves a transform's world position to <paramref name="target"/> over <paramref name="duration"/> seconds.</summary>
    public Tween Move(Transform transform, Vector3 target, float duration) => Add(new MoveTween(transform, target, duration));

    /// <summary>Animates the y of an element's anchored position.</summary>
    public Tween AnchorPosY(RectTransform rect, float target, float duration) => Add(new AnchorPositionYTween(rect, target, duration));

    public Tween AnchorPos(RectTransform rect, Vector2 target, float duration) => Add(new AnchorPositionTween(rect, target, duration));

    /// <summary>Animates any float; link it to an object with <see cref="Tween.SetLink"/> to stop it with that object.</summary>
    public Tween To(Func<float> getter, Action<float> setter, float target, float duration) => Add(new FloatTween(getter, setter, target, duration));

    /// <summary>Kills every tween linked to the object; returns how many.</summary>
    public int Kill(SceneObject target, bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && t.Link == target)
            {
                t.Kill(complete);
                n++;
            }
        }

        return n;
    }

    public void KillAll()
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            _tweens[i].Kill();
        }

        _tweens.Clear();
    }

    /// <summary>One frame of every tween. Tweens created by completion handlers start on the next frame.</summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        int count = _tweens.Count;
        bool anyDone = false;
        for (int i = 0; i < count && i < _tweens.Count; i++)
        {
            if (!_tweens[i].Step(scaledDelta, unscaledDelta))
            {
                anyDone = true;
            }
        }

        if (anyDone)
        {
            _tweens.RemoveAll(static t => !t.IsActive);
        }
    }

    private Tween Add(Tween tween)
    {
        _tweens.Add(tween);
        return tween;
    }
}

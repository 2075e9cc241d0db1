using LaneMerge.Engine.Scenes;
using LaneMerge.Engine.Timing;

namespace LaneMerge.Engine.Rendering;

/// <summary>
/// Advances the scene's animators, legacy animations and particle systems at the animation stage of
/// each frame, in the order they were created.
/// </summary>
public sealed class SceneAnimation : ISceneService, IFrameStageService
{
    private readonly List<Part?> _parts = new();
    private Scene? _scene;
    private bool _iterating;
    private bool _hasHoles;
    private int _seeds;

    public int Count => _parts.Count;

    public void Attach(Scene scene) => _scene = scene;

    public void OnFrameStage(FrameStage stage)
    {
        if (stage == FrameStage.Animation && _scene is not null)
        {
            Advance(_scene.Application.Time);
        }
    }

    /// <summary>Runs one animation step with the given frame time.</summary>
    public void Advance(Time time)
    {
        _iterating = true;
        try
        {
            // Parts added by a handler during the loop wait for the next frame.
            int count = _parts.Count;
            for (int i = 0; i < count; i++)
            {
                var p = _parts[i];
                if (p is null)
                {
                    continue;
                }

                if (_scene is not null && !ReferenceEquals(p.Scene, _scene))
                {
                    // Moved with an object kept across loads.
                    _parts[i] = null;
                    _hasHoles = true;
                    p.Scene.GetService<SceneAnimation>().Add(p);
                    continue;
                }

                ((IAnimatedPart)p).Advance(time);
            }
        }
        finally
        {
            _iterating = false;
        }

        if (_hasHoles)
        {
            _parts.RemoveAll(p => p is null);
            _hasHoles = false;
        }
    }

    internal void Add(Part part) => _parts.Add(part);

    /// <summary>A different number for each effect created in this scene, in creation order.</summary>
    internal int NextSeed() => ++_seeds;

    internal void Remove(Part part)
    {
        int i = _parts.IndexOf(part);
        if (i < 0)
        {
            return;
        }

        if (_iterating)
        {
            _parts[i] = null;
            _hasHoles = true;
        }
        else
        {
            _parts.RemoveAt(i);
        }
    }
}

namespace LaneMerge.Engine.Audio;

/// <summary>Advances the play position of the scene's audio sources at the animation stage, in real time.</summary>
public sealed class SceneAudio : ISceneService, IFrameStageService
{
    private readonly List<AudioSource> _sources = new();
    private Scene? _scene;

    public void Attach(Scene scene) => _scene = scene;

    public void OnFrameStage(FrameStage stage)
    {
        if (stage != FrameStage.Animation || _scene is null)
        {
            return;
        }

        // Sound is not slowed by the game's time scale, like the device playing it.
        float dt = _scene.Application.Time.UnscaledDeltaTime;
        for (int i = _sources.Count - 1; i >= 0; i--)
        {
            if (i >= _sources.Count)
            {
                continue;
            }

            var source = _sources[i];
            if (!ReferenceEquals(source.Scene, _scene))
            {
                // Moved with an object kept across loads.
                source.MoveTo(source.Scene.GetService<SceneAudio>());
                continue;
            }

            source.Advance(dt);
        }
    }

    internal void Add(AudioSource source) => _sources.Add(source);

    internal void Remove(AudioSource source) => _sources.Remove(source);
}

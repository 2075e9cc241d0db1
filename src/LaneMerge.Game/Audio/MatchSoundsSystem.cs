using LaneMerge.Engine.Audio;
using LaneMerge.Engine.Ecs;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Spawning;

namespace LaneMerge.Game.Audio;

/// <summary>
/// The sounds of the match's big moments, read from what the game already does: a merge (the merged base's
/// spawn request), a base frozen by a rocket, the match won or lost. It plays them through the sound
/// entity's sources, so the sounds switch mutes them with the rest, and changes nothing in the match.
/// Runs before the spawn system, which consumes the merge request.
/// </summary>
public sealed class MatchSoundsSystem : IEcsRunSystem
{
    public const string MergeClip = "merge";
    public const string FreezeClip = "freeze";
    public const string WinClip = "win";
    public const string LoseClip = "lose";

    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    [EcsInc(typeof(SpawnEvent))]
    private EcsFilter? _spawnFilter = null;

    [EcsInject]
    [EcsInc(typeof(IsFrozen))]
    private EcsFilter? _frozenFilter = null;

    [EcsInject]
    private EcsPool<SpawnEvent>? _spawnPool = null;

    [EcsInject]
    private EcsPool<AudioSourceComponent>? _audioPool = null;

    private HashSet<int> _frozen = new();
    private HashSet<int> _wasFrozen = new();
    private GameMode? _lastMode;

    public void Run(EcsSystems systems)
    {
        var state = _state ?? systems.GetShared<GameState>();
        var world = state.World;
        var spawns = _spawnPool ?? world.GetPool<SpawnEvent>();
        foreach (int e in _spawnFilter ?? world.Filter<SpawnEvent>().End())
        {
            if (spawns.Get(e).SpawnType == SpawnTypes.FriendlyBaseOfUnits_merged)
            {
                Play(state, world, MergeClip, environment: false);
            }
        }

        (_frozen, _wasFrozen) = (_wasFrozen, _frozen);
        _frozen.Clear();
        bool newlyFrozen = false;
        foreach (int e in _frozenFilter ?? world.Filter<IsFrozen>().End())
        {
            _frozen.Add(e);
            newlyFrozen |= !_wasFrozen.Contains(e);
        }

        // Several bases iced in one frame are one sound.
        if (newlyFrozen)
        {
            Play(state, world, FreezeClip, environment: true);
        }

        var mode = state.GameMode;
        if (_lastMode is { } last && last != mode)
        {
            if (mode == GameMode.win)
            {
                Play(state, world, WinClip, environment: false);
            }
            else if (mode == GameMode.lose)
            {
                Play(state, world, LoseClip, environment: false);
            }
        }

        _lastMode = mode;
    }

    private void Play(GameState state, EcsWorld world, string clipName, bool environment)
    {
        var audio = _audioPool ?? world.GetPool<AudioSourceComponent>();
        if (!audio.Has(state.SoundsEntity))
        {
            return;
        }

        var sources = audio.Get(state.SoundsEntity);
        AudioSource? source = environment ? sources.EnvironmentAudioSource : sources.UIAudioSource;
        if (source is not null && state.App.GetService<SoundClips>().Get(clipName) is { } clip)
        {
            source.PlayOneShot(clip);
        }
    }
}

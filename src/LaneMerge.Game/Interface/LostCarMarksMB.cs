/*
 * Detects lost cars by comparing the player's cars in this frame with those remembered from the
 * last one. Update sizes the per-tag state to match Tags, lets Watch look for losses while the
 * grid entity is alive, then always runs Animate. Watch hands each loss to MarkLost, which starts
 * the tag and blink of one slot by setting their ages to zero. Animate moves whatever is young
 * enough and hides the rest, so ages are the only link between detection and display.
 */
using System.Numerics;
using LaneMerge.Game.Audio;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Combat;

namespace LaneMerge.Game.Interface;

/// <summary>
/// A car the player loses never just vanishes: when an enemy reaches it (it rides away down its lane) or its
/// ice shatters, a "CAR LOST" tag rises over its cell, the cell blinks once and a short sound plays.
/// </summary>
public sealed class LostCarMarksMB : Behaviour
{
    public const string Caption = "CAR LOST";
    public const float ShowSeconds = 1.6f;
    public const float BlinkSeconds = 0.5f;
    public const float Rise = 60f;

    /// <summary>The tags, reused in turn.</summary>
    public SceneObject[] Tags = [];

    /// <summary>
    /// The plain sets hold the previous frame's cars and the "Now" sets the current frame's; entity
    /// ids are the keys.
    /// </summary>
    private readonly HashSet<int> _riding = new();
    private readonly HashSet<int> _ridingNow = new();
    private readonly Dictionary<int, Vector2Int> _frozen = new();
    private readonly Dictionary<int, Vector2Int> _frozenNow = new();
    /// <summary>
    /// Both arrays run parallel to Tags: one index is one tag, its age and screen position, and its
    /// blink.
    /// </summary>
    private (float Age, Vector3 At)[] _shown = [];
    private (float Age, Material? Material)[] _blinks = [];
    private int _next;
    private EcsFilter? _bases;
    private Camera? _camera;

    /// <summary>Cars lost since the level began.</summary>
    public int Lost { get; private set; }

    protected override void Update()
    {
        if (_shown.Length != Tags.Length)
        {
            _shown = new (float, Vector3)[Tags.Length];
            _blinks = new (float, Material?)[Tags.Length];
            for (int i = 0; i < Tags.Length; i++)
            {
                // An age of zero would read as just lost and show every tag at once, so new slots
                // start out expired.
                _shown[i].Age = float.MaxValue;
                _blinks[i].Age = float.MaxValue;
            }
        }

        if (GameState.Get(Application) is { } state && state.World.IsAlive(state.GridEntity))
        {
            Watch(state);
        }

        Animate(Application.Time.UnscaledDeltaTime);
    }

    private void Watch(GameState state)
    {
        var world = state.World;
        // Dead cars are filtered out, so a car drops from both "Now" collections in the frame it
        // gets Dead.
        _bases ??= world.Filter<BaseOfUnit>().Exc<Dead>().End();
        var bases = world.GetPool<BaseOfUnit>();
        var rides = world.GetPool<BaseRideOnLine>();
        var frozen = world.GetPool<IsFrozen>();
        var dead = world.GetPool<Dead>();
        _ridingNow.Clear();
        _frozenNow.Clear();
        foreach (int e in _bases)
        {
            ref var b = ref bases.Get(e);
            if (b.BaseOfUnitType != BaseOfUnitTypes.FriendlyBaseOfUnits || b.BaseOfUnitMB is not { } mb)
            {
                continue;
            }

            // The grid's second axis is the car's z, stored here as y.
            var cell = new Vector2Int(mb.x, mb.z);
            if (rides.Has(e))
            {
                _ridingNow.Add(e);
                // Marks only the first frame of a ride; later frames find the car in the previous
                // set.
                if (!_riding.Contains(e))
                {
                    MarkLost(state, cell);
                }
            }
            else if (frozen.Has(e))
            {
                // The cell is kept because it can't be read from the car once its entity is gone.
                _frozenNow[e] = cell;
            }
        }

        // A frozen car gone without riding away was broken where it stood: its ice shattered.
        foreach (var (e, cell) in _frozen)
        {
            // A car that merely thawed is still alive with its base, so it isn't counted; one that
            // began riding was counted above.
            if (!_frozenNow.ContainsKey(e) && !_ridingNow.Contains(e) && (!world.IsAlive(e) || dead.Has(e) || !bases.Has(e)))
            {
                MarkLost(state, cell);
            }
        }

        // Must follow both comparisons, which need last frame's contents.
        _riding.Clear();
        _riding.UnionWith(_ridingNow);
        _frozen.Clear();
        foreach (var (e, cell) in _frozenNow)
        {
            _frozen[e] = cell;
        }
    }

    private void MarkLost(GameState state, Vector2Int cell)
    {
        // Counted before the grid checks, so a loss with no usable cell still counts but gets no
        // tag, blink or sound.
        Lost++;
        var grid = state.World.GetPool<Grid>();
        if (!grid.Has(state.GridEntity) || grid.Get(state.GridEntity).GameGrid is not { } cells
            || cell.x < 0 || cell.x >= cells.GetLength(0) || cell.y < 0 || cell.y >= cells.GetLength(1))
        {
            return;
        }

        var cellObject = cells[cell.x, cell.y];
        int slot = _next;
        // Wraps round: with three tags, a fourth loss takes slot 0 again.
        _next = Tags.Length == 0 ? 0 : (_next + 1) % Tags.Length;
        // A cell behind the camera gets no tag or blink, though the sound still plays.
        if (Tags.Length > 0 && (_camera ??= Camera.FindMain(Scene)) is { } camera && camera.WorldToScreenPoint(cellObject.Transform.Position) is { Z: > 0f } p)
        {
            _shown[slot] = (0f, new Vector3(p.X, p.Y, 0f));
            _blinks[slot] = (0f, cellObject.GetPartInChildren<MeshRenderer>()?.Material);
        }

        var audio = state.World.GetPool<AudioSourceComponent>();
        if (audio.Has(state.SoundsEntity) && audio.Get(state.SoundsEntity).EnvironmentAudioSource is { } source)
        {
            source.PlayOneShot(state.App.GetService<SoundClips>().Get(MatchSoundsSystem.CarLostClip));
        }
    }

    private void Animate(float dt)
    {
        for (int i = 0; i < Tags.Length; i++)
        {
            ref var shown = ref _shown[i];
            bool visible = shown.Age < ShowSeconds;
            if (visible)
            {
                // Linear climb: at age 0.8 of 1.6 seconds the tag is 30 above its start.
                var rise = new Vector3(0f, Rise * shown.Age / ShowSeconds, 0f);
                Tags[i].Transform.Position = shown.At + rise;
                shown.Age += dt;
            }

            if (Tags[i].ActiveSelf != visible)
            {
                Tags[i].SetActive(visible);
            }

            // One blink: up and back down over half a second.
            ref var blink = ref _blinks[i];
            // Age is tested before it advances, so the step that passes the end still runs and
            // writes exactly 0, leaving no tint. The peak, 0.7, comes at 0.25 seconds.
            if (blink.Age <= BlinkSeconds && blink.Material is { } material)
            {
                blink.Age += dt;
                float t = Math.Clamp(blink.Age / BlinkSeconds, 0f, 1f);
                material.SetFloat(MaterialProperties.Blink, t >= 1f ? 0f : 0.7f * MathF.Sin(MathF.PI * t));
            }
        }
    }
}

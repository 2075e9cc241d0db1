using LaneMerge.Game.Outcome;

namespace LaneMerge.Game.Tests.EndToEnd;

/// <summary>
/// Watches a running battle from inside the frame without changing it: one probe opens the before-play
/// group, one runs just before the lose check consumes its record, one closes the play group.
/// </summary>
public sealed class BattleRecorder
{
    private readonly Dictionary<int, float> _spawnZ = new();
    private readonly HashSet<int> _damageSeenAtEnd = new();
    private readonly HashSet<int> _deadSeen = new();
    private int _moneyAtFrameStart;

    public int Frame { get; private set; }

    public bool FriendlySpawned { get; private set; }

    public bool EnemySpawned { get; private set; }

    /// <summary>Largest distance a friendly unit walked up its line / an enemy walked down its line.</summary>
    public float FriendlyWalk { get; private set; }

    public float EnemyWalk { get; private set; }

    /// <summary>A unit stood still behind a leader of its own side on its line.</summary>
    public bool Queued { get; private set; }

    public bool FriendlyShot { get; private set; }

    public bool EnemyShot { get; private set; }

    public int FriendlyDeaths { get; private set; }

    public int EnemyDeaths { get; private set; }

    public int PaidForDeaths { get; private set; }

    /// <summary>Frames on which the currency moved by something other than what the units that died carried.</summary>
    public List<string> CurrencyMismatches { get; } = new();

    /// <summary>Damage raised by a projectile's collider (between frames) on an enemy unit.</summary>
    public int ProjectileHitsOnEnemies { get; private set; }

    public bool ProjectileFlew { get; private set; }

    public int FirstRideFrame { get; private set; } = -1;

    public int LoseCheckFrame { get; private set; } = -1;

    public int LoseModeFrame { get; private set; } = -1;

    public SystemTable Table(SystemTable game)
    {
        var play = game.Play.ToBuilder();
        int loseCheck = 0;
        while (play[loseCheck].Name != "LoseCheckSystem")
        {
            loseCheck++;
        }

        play.Insert(loseCheck, new SystemEntry("LoseCheckProbe", () => new Probe(this, BeforeLoseCheck)));
        play.Add(new SystemEntry("PlayEndProbe", () => new Probe(this, PlayEnd)));
        return game with
        {
            BeforePlay = game.BeforePlay.Insert(0, new SystemEntry("FrameStartProbe", () => new Probe(this, FrameStart))),
            Play = play.ToImmutable(),
        };
    }

    private void FrameStart(EcsWorld world, GameState state)
    {
        Frame++;
        var damage = world.GetPool<DamageEvent>();
        var units = world.GetPool<Unit>();
        foreach (int e in world.Filter<DamageEvent>().End())
        {
            int target = damage.Get(e).EntityTarget;
            if (!_damageSeenAtEnd.Contains(e) && units.Has(target) && units.Get(target).UnitType == UnitTypes.EnemyUnit)
            {
                ProjectileHitsOnEnemies++;
            }
        }

        _moneyAtFrameStart = state.PlayerResourceValue;
    }

    private void BeforeLoseCheck(EcsWorld world, GameState state)
    {
        if (LoseCheckFrame < 0 && world.Filter<LoseCheck>().End().Count > 0)
        {
            LoseCheckFrame = Frame;
        }
    }

    private void PlayEnd(EcsWorld world, GameState state)
    {
        var units = world.GetPool<Unit>();
        var views = world.GetPool<View>();
        var moving = world.GetPool<IsMoving>();
        var first = world.GetPool<IsFirst>();
        var dead = world.GetPool<Dead>();
        int carried = 0;
        foreach (int e in world.Filter<Unit>().End())
        {
            ref var u = ref units.Get(e);
            bool friendly = u.UnitType == UnitTypes.FriendlyUnit;
            if (dead.Has(e))
            {
                if (_deadSeen.Add(e))
                {
                    carried += u.CurrencyAmount;
                    _spawnZ.Remove(e);
                    if (friendly)
                    {
                        FriendlyDeaths++;
                    }
                    else
                    {
                        EnemyDeaths++;
                    }
                }

                continue;
            }

            _deadSeen.Remove(e);
            if (!views.Has(e))
            {
                continue;
            }

            FriendlySpawned |= friendly;
            EnemySpawned |= !friendly;
            float z = views.Get(e).Transform!.Position.Z;
            if (!_spawnZ.TryGetValue(e, out float z0))
            {
                _spawnZ[e] = z;
            }
            else if (friendly)
            {
                FriendlyWalk = MathF.Max(FriendlyWalk, z - z0);
            }
            else
            {
                EnemyWalk = MathF.Max(EnemyWalk, z0 - z);
            }

            Queued |= !first.Has(e) && !moving.Has(e);
        }

        // Shots fired by the shooting step this frame wait here for next frame's damage step.
        var damage = world.GetPool<DamageEvent>();
        foreach (int e in world.Filter<DamageEvent>().End())
        {
            int target = damage.Get(e).EntityTarget;
            if (units.Has(target))
            {
                bool friendlyHit = units.Get(target).UnitType == UnitTypes.FriendlyUnit;
                EnemyShot |= friendlyHit;
                FriendlyShot |= !friendlyHit;
            }
        }

        ProjectileFlew |= world.Filter<Projectile>().End().Count > 0;
        if (FirstRideFrame < 0 && world.Filter<BaseRideOnLine>().End().Count > 0)
        {
            FirstRideFrame = Frame;
        }

        if (LoseModeFrame < 0 && state.GameMode == GameMode.lose)
        {
            LoseModeFrame = Frame;
        }

        // Deaths are paid in the damage step of the before-play group, earlier in this same frame.
        PaidForDeaths += carried;
        int moved = state.PlayerResourceValue - _moneyAtFrameStart;
        if (moved != carried)
        {
            CurrencyMismatches.Add($"frame {Frame}: currency moved {moved}, the dead carried {carried}");
        }

        _damageSeenAtEnd.Clear();
        foreach (int e in world.Filter<DamageEvent>().End())
        {
            _damageSeenAtEnd.Add(e);
        }
    }

    private sealed class Probe : IEcsRunSystem
    {
        private readonly BattleRecorder _recorder;
        private readonly Action<EcsWorld, GameState> _look;

        public Probe(BattleRecorder recorder, Action<EcsWorld, GameState> look)
        {
            _recorder = recorder;
            _look = look;
        }

        [EcsInject]
        private GameState _state = null!;

        public void Run(EcsSystems systems) => _look(_state.World, _state);
    }
}

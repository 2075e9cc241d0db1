namespace LaneMerge.Game.Combat;

/// <summary>
/// The hit blink of units: full strength at once, then a linear fade in real time (a slowed or paused game
/// does not stretch it). A hit during the fade restarts it.
/// </summary>
public sealed class UnitFlickeringSystem : IEcsRunSystem
{
    // Dead units are included: a killing shot still blinks while the unit falls back.
    [EcsInject]
    [EcsInc(typeof(Unit), typeof(Flicker))]
    private EcsFilter _flickeringUnitFilter = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<Unit> _unitPool = null!;

    [EcsInject]
    private EcsPool<Flicker> _flickerPool = null!;

    private readonly float _multiplier = 6.0f;

    public void Run(EcsSystems systems)
    {
        string property = _state.UnitMaterialFlickerValue;
        float fade = _state.App.Time.UnscaledDeltaTime * _multiplier;
        foreach (var row in _flickeringUnitFilter.Walk(_unitPool, _flickerPool))
        {
            int e = row.Entity;
            var materials = row.Item1.Materials;
            ref var flicker = ref row.Item2;

            // Nothing to show: a blink that can never fade must not stay forever.
            if (materials is null || materials.Count == 0)
            {
                _flickerPool.Del(e);
                continue;
            }

            if (!flicker.IsNotStart)
            {
                foreach (var m in materials)
                {
                    m.SetFloat(property, 1f);
                }

                flicker.IsNotStart = true;
                continue;
            }

            bool done = false;
            foreach (var m in materials)
            {
                float v = m.GetFloat(property) - fade;
                done |= v <= 0f;

                // Held at 0: a negative flash would darken the unit.
                m.SetFloat(property, MathF.Max(v, 0f));
            }

            if (done)
            {
                _flickerPool.Del(e);
            }
        }
    }
}

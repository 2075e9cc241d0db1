using LaneMerge.Engine;
using LaneMerge.Game.Combat;
using LaneMerge.Game.Frame.Components;

namespace LaneMerge.Game.Input;

/// <summary>
/// A tap on a frozen car mends it by one point of health (through a negative damage event) instead of
/// picking it up; a car that is already whole only stays where it is.
/// </summary>
internal readonly struct FrozenCarRepair(EcsPool<IsFrozen> frozen, EcsPool<Health> health, EcsPool<DamageEvent> damage)
{
    /// <summary>True when the car is frozen: it was mended where it needed it, and is not to be carried.</summary>
    public bool Tap(int car)
    {
        if (!frozen.Has(car))
        {
            return false;
        }

        if (health.Has(car))
        {
            ref var h = ref health.Get(car);
            if (h.CurrentAmount < h.MaxAmount)
            {
                ref var d = ref damage.GetOrAdd(car);
                d.EntityTarget = car;
                d.Damage = -1f;
            }
        }

        return true;
    }
}

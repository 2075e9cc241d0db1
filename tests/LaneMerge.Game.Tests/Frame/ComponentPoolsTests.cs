/*
 * Compares the pools that ComponentPools creates with those the game's systems ask for. Reflection
 * collects the EcsPool fields marked for injection, and each must get a pool of exactly its own
 * type from the world. A new system with a new component type is covered without a change here.
 */
using System.Reflection;

namespace LaneMerge.Game.Tests.Frame;

public sealed class ComponentPoolsTests
{
    [Fact]
    public void CreateAll_EveryInjectedPoolOfTheGame_IsMadeByItsTypedCall()
    {
        // A pool field left out would only fail in the natively compiled build, at its first scene.
        var world = new EcsWorld();
        ComponentPools.CreateAll(world);
        var injected = typeof(ComponentPools).Assembly.GetTypes()
            .Where(t => typeof(IEcsSystem).IsAssignableFrom(t))
            .SelectMany(t => t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            .Where(f => f.GetCustomAttribute<EcsInjectAttribute>() is not null
                && f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(EcsPool<>))
            .Select(f => f.FieldType)
            .Distinct()
            .ToList();

        // An empty list would let the check below pass without comparing anything.
        Assert.NotEmpty(injected);
        // The component names are kept so that a failure lists what CreateAll lacks.
        var missing = injected.Where(poolType => world.GetPool(poolType.GetGenericArguments()[0]).GetType() != poolType).Select(t => t.GetGenericArguments()[0].Name);
        Assert.Empty(missing);
    }
}

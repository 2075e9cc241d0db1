namespace LaneMerge.Game.Tests.Support;

/// <summary>Component look-ups every fixture's tests use, written once.</summary>
public static class WorldFixtureExtensions
{
    public static bool Has<T>(this IWorldFixture f, int entity)
        where T : struct => f.World.GetPool<T>().Has(entity);

    public static ref T Get<T>(this IWorldFixture f, int entity)
        where T : struct => ref f.World.GetPool<T>().Get(entity);

    /// <summary>How many entities carry a T.</summary>
    public static int Count<T>(this IWorldFixture f)
        where T : struct => f.World.Filter<T>().End().Count;

    /// <summary>Copies of every T, in the filter's order.</summary>
    public static List<T> All<T>(this IWorldFixture f)
        where T : struct
    {
        var pool = f.World.GetPool<T>();
        var list = new List<T>();
        foreach (int e in f.World.Filter<T>().End())
        {
            list.Add(pool.Get(e));
        }

        return list;
    }
}

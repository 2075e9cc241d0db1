namespace LaneMerge.Game.Tests.Support;

/// <summary>The level numbers of the shipped content, for theories that cover every level.</summary>
public static class ShippedLevels
{
    public static TheoryData<int> All { get; } = Build();

    private static TheoryData<int> Build()
    {
        var content = ContentLoader.Load(ContentLoader.DefaultDirectory, out var error) ?? throw new InvalidOperationException(error);
        var data = new TheoryData<int>();
        for (int level = 1; level <= content.LevelsConfig.LevelParameterConfig.Count; level++)
        {
            data.Add(level);
        }

        return data;
    }
}

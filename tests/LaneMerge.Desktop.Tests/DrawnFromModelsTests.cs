using System.Reflection;
using LaneMerge.Desktop.Rendering;
using LaneMerge.Engine.Scenes;
using LaneMerge.Game.Battlefield;

namespace LaneMerge.Desktop.Tests;

/// <summary>
/// The desktop draws, sounds and lights what the mouse is over from the models the game writes (render marks, the
/// match view, the interface and audio models), never from the game's own components or state: a renamed or
/// rebuilt game part cannot change the picture unnoticed.
/// </summary>
public sealed class DrawnFromModelsTests
{
    private static readonly Assembly Game = typeof(GameState).Assembly;

    [Theory]
    [InlineData("LaneMerge.Desktop.Rendering")]
    [InlineData("LaneMerge.Desktop.Ui")]
    [InlineData("LaneMerge.Desktop.Audio")]
    public void DesktopNamespace_ReachesNoTypeOfTheGame(string ns)
    {
        var types = typeof(SceneRenderer).Assembly.GetTypes().Where(t => t.Namespace == ns).ToList();
        Assert.NotEmpty(types);

        Assert.Empty(types.SelectMany(t => GameReferences.Of(t, Game)));
    }

    [Fact]
    public void GameReferences_FindsStateReadsAndComponentLookups()
    {
        var found = GameReferences.Of(typeof(ReadsTheGame), Game).ToList();

        Assert.Contains(found, f => f.EndsWith($"{nameof(ReadsTheGame.Money)}: {typeof(GameState).FullName}", StringComparison.Ordinal));
        Assert.Contains(found, f => f.EndsWith($"{nameof(ReadsTheGame.Cell)}: {typeof(GridCellMB).FullName}", StringComparison.Ordinal));
        Assert.Empty(GameReferences.Of(typeof(ReadsOnlyConstants), Game));
    }

    // What the drawing code did before it read the models: the game's money and a cell's component.
    private static class ReadsTheGame
    {
        public static int Money(LaneMerge.Engine.Application app) => GameState.Get(app)?.PlayerResourceValue ?? 0;

        public static bool Cell(SceneObject o) => o.GetPart<GridCellMB>() is not null;
    }

    // The material property names are constants: compiled in, they tie the desktop to no game type.
    private static class ReadsOnlyConstants
    {
        public static string Health() => MaterialProperties.Health;
    }
}

/*
 * Loads real levels in three window shapes and casts a ray into the interface at the screen point
 * of each cell's centre. A hit means an interface element would take a press meant for that cell.
 * The check runs before the fight and again after it starts, because the panels on show change in
 * between.
 */
namespace LaneMerge.Game.Tests.Interface;

/// <summary>
/// The item buttons stand clear of the board: on every board width and window shape (the canvas letterboxed
/// inside it) no cell's centre lies under an interface element, before the fight and during it.
/// </summary>
public sealed class ItemButtonPlacementTests
{
    public static TheoryData<int, int, int> LevelsAndShapes()
    {
        var data = new TheoryData<int, int, int>();
        foreach (int level in new[] { 7, 8, 9, 14, 17, 20 })
        {
            // One tall, one wide and one squarer window; with six levels this makes 18 cases.
            foreach (var (w, h) in new[] { (540, 960), (1280, 720), (800, 1200) })
            {
                data.Add(level, w, h);
            }
        }

        return data;
    }

    private static List<string> CoveredCells(GameTestHost game)
    {
        // Each hit becomes a line naming the cell and the element over it, so a failing
        // Assert.Empty tells which button is in the way.
        var ui = game.Scene.GetService<UiEventSystem>();
        var player = new PlayerScript(game);
        return game.Scene.FindObjectsOfType<GridCellMB>()
            .Select(c => (c, hit: ui.Raycast(player.ToScreen(c.Transform.Position))))
            .Where(t => t.hit is not null)
            .Select(t => $"({t.c.XLine},{t.c.ZLine}) under {t.hit!.SceneObject.Name}")
            .ToList();
    }

    [Theory]
    [MemberData(nameof(LevelsAndShapes))]
    public void EveryCellCentre_IsClearOfTheInterface_BeforeAndDuringTheFight(int level, int width, int height)
    {
        using var game = new GameTestHost(
            saveFileText: $$"""{"SceneNumber":{{level}},"LevelProgressIndex":{{level}},"TutorialStage":20,"PlayerResourceValue":5000,"CurrentMaxBaseLVL":4,"CurrentPrice1LvlCar":80,"SavedBaseOfUnitData":[{"x":0,"y":1,"z":0}]}""",
            level: level);
        game.App.Screen.SetSize(width, height);
        game.Step(30);
        var player = new PlayerScript(game);
        // Both item buttons must be showing first; with them hidden, an empty list would prove
        // nothing about their placement.
        Assert.True(player.IsShowing("MineButton"));
        Assert.True(player.IsShowing("BarricadeButton"));
        Assert.Empty(CoveredCells(game));

        player.Tap("FightButton");
        game.Step(10);
        Assert.Equal(GameMode.play, game.State.GameMode);
        Assert.Empty(CoveredCells(game));
    }
}

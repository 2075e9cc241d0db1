/*
 * Launches the game on readable saves whose values do not fit the content and checks how each is
 * corrected. A number out of range moves to the nearest bound, a car that cannot be placed is
 * dropped, and a level started directly replaces the saved scene number. The first two tests put
 * one bad value into an otherwise valid save, so every other value must come through unchanged,
 * and they also check the warning that names the correction.
 */
using LaneMerge.Engine.Logging;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Tests.Support;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Tests.Frame;

/// <summary>A whole save with values the content does not allow: each bad value is corrected and named, the rest kept.</summary>
public sealed class SaveValueTests
{
    /// <summary>
    /// Every value here is in range, and each fragment that the inline data replaces must occur in
    /// its serialized text.
    /// </summary>
    private static readonly SavedData Good = new()
    {
        SceneNumber = 3,
        LevelProgressIndex = 3,
        PlayerResourceValue = 400,
        TutorialStage = 20,
        CurrentMaxBaseLVL = 3,
        CurrentPrice1LvlCar = 70,
    };

    /// <summary>
    /// Each row holds the valid fragment, its bad replacement and the expected warning, which names
    /// the field, the value found, the bound and the value used. A maximum base level of 8, for
    /// example, is above 7 and becomes 7.
    /// </summary>
    [Theory]
    [InlineData("\"PlayerResourceValue\":400", "\"PlayerResourceValue\":-1", "PlayerResourceValue: -1 is below 0; using 0")]
    [InlineData("\"CurrentPrice1LvlCar\":70", "\"CurrentPrice1LvlCar\":0", "CurrentPrice1LvlCar: 0 is below 50; using 50")]
    [InlineData("\"CurrentPrice1LvlCar\":70", "\"CurrentPrice1LvlCar\":-50", "CurrentPrice1LvlCar: -50 is below 50; using 50")]
    [InlineData("\"CurrentMaxBaseLVL\":3", "\"CurrentMaxBaseLVL\":8", "CurrentMaxBaseLVL: 8 is above 7; using 7")]
    [InlineData("\"CurrentMaxBaseLVL\":3", "\"CurrentMaxBaseLVL\":100", "CurrentMaxBaseLVL: 100 is above 7; using 7")]
    [InlineData("\"LevelProgressIndex\":3", "\"LevelProgressIndex\":0", "LevelProgressIndex: 0 is below 1; using 1")]
    [InlineData("\"TutorialStage\":20", "\"TutorialStage\":21", "TutorialStage: 21 is above 20; using 20")]
    [InlineData("\"TutorialStage\":20", "\"TutorialStage\":-2", "TutorialStage: -2 is below 0; using 0")]
    public void Launch_OneValueOutOfRange_ClampedWithAWarningNamingItAndTheRestKept(string good, string bad, string warning)
    {
        string text = JsonSaver.Serialize(Good);
        // Replace does nothing when the fragment is missing, and the test would then launch an
        // undamaged save; this check makes such a row fail with a clear cause.
        Assert.Contains(good, text, StringComparison.Ordinal);
        using var game = new GameTestHost(saveFileText: text.Replace(good, bad, StringComparison.Ordinal), level: 3, table: Tables.FrameOnly);
        game.Step();

        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message == $"Save file {JsonSaver.FileName}: {warning}");
        var s = game.State;
        // Copies the state back into save form so that one text comparison covers the corrected
        // field and its neighbours. The sound switches and the car list are not copied and keep
        // their defaults, so they are not checked here.
        var loaded = new SavedData
        {
            SceneNumber = s.SceneNumber,
            LevelProgressIndex = s.LevelProgressIndex,
            PlayerResourceValue = s.PlayerResourceValue,
            TutorialStage = s.TutorialStage,
            CurrentMaxBaseLVL = s.CurrentMaxBaseLVL,
            CurrentPrice1LvlCar = s.CurrentPrice1LvlCar,
        };
        // Takes the expectation out of the warning itself: the field is the text before the first
        // colon, the corrected value the text after the last space. "LevelProgressIndex: 0 is
        // below 1; using 1" gives LevelProgressIndex and 1.
        string field = warning[..warning.IndexOf(':', StringComparison.Ordinal)];
        string corrected = warning[(warning.LastIndexOf(' ') + 1)..];
        Assert.Equal(text.Replace(good, $"\"{field}\":{corrected}", StringComparison.Ordinal), JsonSaver.Serialize(loaded));
        // Exactly one warning about the save, so no valid value was reported as well.
        Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Save file ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Covers a level above and below 1 to 7, a column left of the grid, a row past build rows 0
    /// and 1, and a second car for cell (0, 0). In the last case the earlier entry wins and keeps
    /// its level 2.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 0, "car level 8 is not one of the levels 1 to 7")]
    [InlineData(1, -1, 0, "car level -1 is not one of the levels 1 to 7")]
    [InlineData(-1, 2, 0, "cell (-1, 0) is not a build cell of the grid")]
    [InlineData(1, 2, 2, "cell (1, 2) is not a build cell of the grid")]
    [InlineData(0, 3, 0, "cell (0, 0) already holds a car")]
    public void Launch_ASavedCarThatCannotBe_DroppedWithAWarningAndTheBoardHoldsOnlyTheOthers(int x, int level, int z, string problem)
    {
        // The bad car sits at index 2 between two good ones, so the test sees that the warning
        // gives its index and that the car after it is still loaded.
        var save = new SavedData
        {
            SceneNumber = 3,
            LevelProgressIndex = 3,
            TutorialStage = 20,
            CurrentMaxBaseLVL = 2,
            SavedBaseOfUnitData = [new Vector3Int(0, 2, 0), default, new Vector3Int(x, level, z), default, new Vector3Int(3, 1, 1)],
        };
        using var game = new GameTestHost(saveFileText: JsonSaver.Serialize(save), level: 3);
        game.Step(5);

        Assert.True(game.Log.Contains($"Save file {JsonSaver.FileName}: SavedBaseOfUnitData[2]: {problem}; dropped", LogLevel.Warning));
        var world = game.World;
        var cars = new List<int>();
        foreach (int e in world.Filter<BaseOfUnit>().End())
        {
            // Enemies carry the same BaseOfUnit component, so they have to be left out of the
            // count.
            if (world.GetPool<BaseOfUnit>().Get(e).BaseOfUnitType != BaseOfUnitTypes.EnemyBaseOfUnits)
            {
                cars.Add(e);
            }
        }

        Assert.Equal(2, cars.Count);
        Assert.Equal(2, game.State.BasesCount);
        foreach (var cell in game.State.PlayableGridCells)
        {
            bool holds = (cell.XLine, cell.ZLine) is (0, 0) or (3, 1);
            // Checks both directions: the two cells with cars are closed for building and every
            // other playable cell is open, including the one that a dropped car named.
            Assert.True(holds == !cell.CanBuild, $"cell ({cell.XLine}, {cell.ZLine})");
            Assert.Equal(holds, cars.Contains(cell._placedBaseEntity));
        }

        game.State.Save();
        // Saving lists the cells in order again: level 2 in (0, 0), then (0, 1) and (1, 0) as zero
        // triples, so nothing of the dropped car returns to the file.
        Assert.Contains("\"SavedBaseOfUnitData\":[{\"x\":0,\"y\":2,\"z\":0},{\"x\":0,\"y\":0,\"z\":0},{\"x\":0,\"y\":0,\"z\":0},", game.ReadSaveFile(), StringComparison.Ordinal);
    }

    [Fact]
    public void LevelStartedDirectly_SaveOnAnotherLevel_TheSceneNumberIsTheLevelPlayed()
    {
        // The save names scene 5 but the host starts level 2, so the two must disagree and the
        // level being played has to win.
        var save = new SavedData { SceneNumber = 5, LevelProgressIndex = 5, TutorialStage = 20 };
        using var game = new GameTestHost(saveFileText: JsonSaver.Serialize(save), level: 2);
        game.Step();

        Assert.Equal(2, game.State.SceneNumber);
        Assert.True(game.Log.Contains("Playing level scene 2; the save named scene 5"));
        // The test makes no Save call of its own; once Quit returns, the file must hold the
        // corrected scene number.
        game.App.Quit();
        Assert.Contains("\"SceneNumber\":2,", game.ReadSaveFile(), StringComparison.Ordinal);
    }
}

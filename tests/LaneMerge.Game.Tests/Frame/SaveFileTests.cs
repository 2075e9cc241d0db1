/*
 * Checks the save file from first launch to reload: its exact text, how it is replaced on disk,
 * and how placed bases are turned into number triples and back. A GameTestHost is given a save
 * text or none, and its first step loads or creates the file. Tests then change the state, save,
 * and compare the file or the state. The grid tests add their own cells after that step through
 * BuildGrid, because saving and restoring bases works on the state's grid.
 */
using System.Text;

namespace LaneMerge.Game.Tests.Frame;

public sealed class SaveFileTests
{
    /// <summary>
    /// The exact text of a fresh save: key order and the lack of spaces both count, since it is
    /// compared as bytes and as a string.
    /// </summary>
    private const string DefaultFile =
        "{\"Sounds\":true,\"Music\":true,\"Vibration\":true,\"SceneNumber\":1,\"Level\":0,\"CurrentBiome\":1,\"TutorialStage\":0,\"PlayerResourceValue\":50,\"LevelProgressIndex\":1,\"CurrentMaxBaseLVL\":0,\"CurrentPrice1LvlCar\":50,\"SavedBaseOfUnitData\":[]}";

    [Fact]
    public void FirstLaunch_NoFile_WritesTheDefaultFileByteForByte()
    {
        using var game = new GameTestHost();

        game.Step();

        Assert.Equal(Encoding.UTF8.GetBytes(DefaultFile), File.ReadAllBytes(game.SaveFilePath));
        Assert.Equal(10, game.App.Prefs.GetInt("SaveDataVersion"));
        Assert.True(game.Log.Contains("--- CreateNewFile"));
        var s = game.State;
        Assert.Equal((50, 50, 1, 1, 0, 0), (s.PlayerResourceValue, s.CurrentPrice1LvlCar, s.SceneNumber, s.LevelProgressIndex, s.TutorialStage, s.CurrentMaxBaseLVL));
        Assert.True(s.Sounds && s.Music && s.Vibration);
        Assert.Empty(s.SavedBaseOfUnitData);
    }

    [Fact]
    public void Save_FileInAnyKeyOrder_RestoresEveryFieldAndWritesCanonicalOrder()
    {
        // The keys are shuffled inside the triples too: z 1, y 3, x 2 must be read by name and
        // give the vector (2, 3, 1).
        const string saved = """
            { "SavedBaseOfUnitData": [ { "z": 1, "y": 3, "x": 2 }, { "x": 0, "y": 0, "z": 0 } ],
              "CurrentPrice1LvlCar": 70, "CurrentMaxBaseLVL": 3, "LevelProgressIndex": 12, "PlayerResourceValue": 345,
              "TutorialStage": 20, "CurrentBiome": 4, "Level": 9, "SceneNumber": 5, "Vibration": false, "Music": false, "Sounds": false }
            """;
        using var game = new GameTestHost(table: Tables.FrameOnly, saveFileText: saved, level: 5);
        game.Step();
        var s = game.State;

        Assert.Equal((345, 70, 5, 12, 20, 3), (s.PlayerResourceValue, s.CurrentPrice1LvlCar, s.SceneNumber, s.LevelProgressIndex, s.TutorialStage, s.CurrentMaxBaseLVL));
        Assert.False(s.Sounds || s.Music || s.Vibration);
        Assert.Equal([new Vector3Int(2, 3, 1), default], s.SavedBaseOfUnitData);
        Assert.True(game.Log.Contains("--- LoadFromFile"));

        s.Save();
        string first = game.ReadSaveFile();
        s.Save();

        // The order is that of the default file, whatever order was read. Level and CurrentBiome
        // go in as 9 and 4 and are written as 0 and 1, while the other values come back as they
        // were read.
        Assert.Equal(
            "{\"Sounds\":false,\"Music\":false,\"Vibration\":false,\"SceneNumber\":5,\"Level\":0,\"CurrentBiome\":1,\"TutorialStage\":20,\"PlayerResourceValue\":345,\"LevelProgressIndex\":12,\"CurrentMaxBaseLVL\":3,\"CurrentPrice1LvlCar\":70,\"SavedBaseOfUnitData\":[{\"x\":2,\"y\":3,\"z\":1},{\"x\":0,\"y\":0,\"z\":0}]}",
            first);
        // A second save must change nothing, and the count of two log entries shows that loading
        // did not save by itself.
        Assert.Equal(first, game.ReadSaveFile());
        Assert.Equal(2, game.Log.Count("Save"));
    }

    [Fact]
    public void Launch_UnknownKeyBesideAllTheKnownOnes_IgnoredAndTheSaveLoads()
    {
        string text = JsonSaver.Serialize(new SavedData { PlayerResourceValue = 345 }).Replace("{\"Sounds\"", "{\"AddedLater\":{\"a\":[1,2]},\"Sounds\"", StringComparison.Ordinal);
        using var game = new GameTestHost(saveFileText: text, table: Tables.FrameOnly, completeSave: false);
        game.Step();

        Assert.Equal(345, game.State.PlayerResourceValue);
        // Loading leaves the file untouched, so the unknown key is still in it after the first
        // step.
        Assert.Equal(text, game.ReadSaveFile());
    }

    [Fact]
    public void LoadRenew_ExistingSave_KeptAsideBeforeTheNewFileIsWritten()
    {
        using var game = new GameTestHost(saveFileText: JsonSaver.Serialize(new SavedData { PlayerResourceValue = 345 }), table: Tables.FrameOnly);
        game.Step();
        // The old text is read before the renewing load, because that load replaces the file and
        // the text is needed to check the copy kept beside it.
        string before = game.ReadSaveFile();

        var data = new JsonSaver(game.App).Load(true);

        Assert.Equal(50, data.PlayerResourceValue);
        Assert.Equal(DefaultFile, game.ReadSaveFile());
        Assert.Equal(before, File.ReadAllText(game.SaveFilePath + ".1" + JsonSaver.ReplacedSuffix));
    }

    [Fact]
    public void Save_ReaderOpenDuringSave_SeesTheWholeOldFileAndNoTemporaryIsLeft()
    {
        using var game = new GameTestHost();
        game.Step();
        // The reader is opened before the save and shares deletion, without which Windows would
        // refuse to replace a file that is in use.
        using var reader = new FileStream(game.SaveFilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);

        game.State.PlayerResourceValue = 777;
        game.State.Save();

        // A save written in place would truncate the file under the reader; a replaced file leaves it whole.
        using (var text = new StreamReader(reader))
        {
            Assert.Equal(DefaultFile, text.ReadToEnd());
        }

        Assert.Contains("\"PlayerResourceValue\":777", game.ReadSaveFile(), StringComparison.Ordinal);
        Assert.Empty(Directory.GetFiles(game.Host.DataDirectory, "*.tmp"));
    }

    [Fact]
    public void SaveBaseOfUnitData_ThreeColumnsTwoBuildRows_WritesOneTriplePerCellColumnByColumn()
    {
        using var game = new GameTestHost();
        game.Step();
        var cells = BuildGrid(game, 3, 6);
        PlaceBase(game, cells[1, 0], 2);

        game.State.SaveBaseOfUnitData();

        // Two rows of each column are saved, so three columns give six triples, and cell [1, 0]
        // lands at index 1 * 2 + 0 = 2. A triple holds column, level and row, here (1, 2, 0); a
        // cell without a base is written as zeros.
        Assert.Equal([default, default, new Vector3Int(1, 2, 0), default, default, default], game.State.SavedBaseOfUnitData);
    }

    /// <summary>
    /// Scene 3 has four columns, numbered 0 to 3, so a base in column 4 does not fit; scene 9 has
    /// five. The grid built below has five columns in both cases, which shows that the level's
    /// configured size decides, not the cells at hand.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(9, true)]
    public void LoadBaseOfUnitData_BaseInColumn4_RestoredOnlyWhenTheLevelHasThatColumn(int sceneNumber, bool restored)
    {
        var save = new SavedData { SceneNumber = sceneNumber, SavedBaseOfUnitData = [default, new Vector3Int(4, 3, 1)] };
        using var game = new GameTestHost(saveFileText: JsonSaver.Serialize(save), level: sceneNumber);
        game.Step();
        var cells = BuildGrid(game, 5, 7);
        Assert.Equal(restored ? 5 : 4, game.Content.LevelsConfig.LevelParameterConfig[sceneNumber - 1].GameGridSize.x);

        game.State.LoadBaseOfUnitData();

        var spawns = game.World.Filter<SpawnEvent>().End();
        Assert.Equal(restored ? 1 : 0, spawns.Count);
        if (restored)
        {
            int c = spawns.First();
            var spawn = game.World.GetPool<SpawnEvent>().Get(c);
            Assert.Equal((SpawnTypes.FriendlyBaseOfUnits_merged, 3, new Vector2Int(4, 1)), (spawn.SpawnType, spawn.ObjectSpawnLvl, spawn.GridPosition));
            Assert.Same(cells[4, 1].Transform, spawn.SpawnPositionTransform);
            // The cell is already tied to the entity of the spawn request and closed for building,
            // before any base exists.
            Assert.Equal(c, cells[4, 1]._placedBaseEntity);
            Assert.False(cells[4, 1].CanBuild);
        }
    }

    [Fact]
    public void Save_RestoredBaseNotSpawnedYet_KeepsItInTheFile()
    {
        var save = new SavedData { SceneNumber = 9, SavedBaseOfUnitData = [new Vector3Int(0, 2, 1)] };
        using var game = new GameTestHost(saveFileText: JsonSaver.Serialize(save), level: 9);
        game.Step();
        BuildGrid(game, 5, 7);
        game.State.LoadBaseOfUnitData();

        // No frame runs between loading and saving, so the base exists just as a spawn request. It
        // must still be written, or a save at this moment would lose the player's base.
        game.State.SaveBaseOfUnitData();

        Assert.Contains(new Vector3Int(0, 2, 1), game.State.SavedBaseOfUnitData);
    }

    [Fact]
    public void Initialize_WithoutClear_ReturnsSameStateAndAfterClearReadsTheFileAgain()
    {
        using var game = new GameTestHost();
        game.Step();
        var first = game.State;

        // While a state is registered, Initialize hands it back and does not read the file. Clear
        // removes it, and the next call reads the 400 that was saved.
        Assert.Same(first, GameState.Initialize(game.Startup));
        first.PlayerResourceValue = 400;
        first.Save();
        GameState.Clear(game.App);
        var second = GameState.Initialize(game.Startup);

        Assert.NotSame(first, second);
        Assert.Equal(400, second.PlayerResourceValue);
    }

    /// <summary>
    /// From level 1 the value doubles with each step, so level 7 gives 2 to the power 6, or 64.
    /// Level 0 is a case of its own and gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(7, 64)]
    public void GetNthProgression_Level_IsTwoToTheLevelMinusOne(int n, int expected) =>
        Assert.Equal(expected, GameState.GetNthProgression(n));

    [Fact]
    public void NextTutorialStage_TwiceInOneFrame_AdvancesTwoStagesAndRaisesTwoEvents()
    {
        using var game = new GameTestHost();
        game.Step();

        game.State.NextTutorialStage();
        game.State.NextTutorialStage();

        Assert.Equal(2, game.State.TutorialStage);
        // Both calls come before the next step, so no system has consumed the first event; each
        // call must raise its own instead of sharing one.
        Assert.Equal(2, game.World.Filter<TutorialEvent>().End().Count);
    }

    /// <summary>A grid as the grid set-up leaves it: input entity first, then the grid entity and its cells.</summary>
    private static GridCellMB[,] BuildGrid(GameTestHost game, int columns, int rows)
    {
        game.World.GetPool<InputComponent>().Add(game.World.NewEntity());
        return TestGrid.Build(game.Scene, game.State, columns, rows, 1f);
    }

    /// <summary>
    /// Leaves the cell as an occupied one: an entity that carries the level, the cell's link to it,
    /// and building switched off. All three are set by hand because no spawn system runs here.
    /// </summary>
    private static void PlaceBase(GameTestHost game, GridCellMB cell, int level)
    {
        int e = game.World.NewEntity();
        game.World.GetPool<BaseOfUnit>().Add(e).BaseOfUnitLvl = level;
        cell._placedBaseEntity = e;
        cell.CanBuild = false;
    }
}

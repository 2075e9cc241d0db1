/*
 * Launches the game on a real data folder and checks which generation of the save it loads and
 * what becomes of the files it cannot use. Each source has its own values: the current save has
 * scene 3 and 400 resources, the previous one scene 2 and 300, a new player scene 1 and 50, so the
 * numbers in the state tell which one won. Unusable files are expected under a numbered .corrupt
 * name with their content unchanged, except a folder, which stays where it is.
 */
using System.Text;
using LaneMerge.Engine.Logging;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;

namespace LaneMerge.Game.Tests.Frame;

/// <summary>Loading the player's save from a real data folder: generations, damaged files, hostile entries, preferences.</summary>
public sealed class SaveGenerationTests
{
    /// <summary>
    /// The car list runs column by column with two rows each: level 2 in column 0, row 0, then an
    /// empty row 1, then level 1 in column 1, row 0, and again an empty row.
    /// </summary>
    private static readonly string Current = JsonSaver.Serialize(new SavedData
    {
        SceneNumber = 3,
        LevelProgressIndex = 3,
        PlayerResourceValue = 400,
        TutorialStage = 20,
        CurrentMaxBaseLVL = 2,
        SavedBaseOfUnitData = [new Vector3Int(0, 2, 0), default, new Vector3Int(1, 1, 0), default],
    });

    private static readonly string Previous = JsonSaver.Serialize(new SavedData { SceneNumber = 2, LevelProgressIndex = 2, PlayerResourceValue = 300, TutorialStage = 20 });

    /// <summary>
    /// Pairs a label with the bytes of a save that must be refused. Most cases edit the text of
    /// Current, and Replace returns the text unchanged when its pattern is missing, so a changed
    /// value there, such as the 400, has to be followed here or the case would hold an intact save.
    /// The invalid byte case swaps each lowercase s for 0xF9, a value that never occurs in UTF-8.
    /// The list of eleven cars is well-formed JSON and wrong only in its length.
    /// </summary>
    public static TheoryData<string, byte[]> DamagedSaves => new()
    {
        { "a key left out", Bytes(Current.Replace("\"Music\":true,", string.Empty, StringComparison.Ordinal)) },
        { "a byte flipped inside a key", Bytes(Current.Replace("SavedBaseOfUnitData", "SavedBaseOf/nitData", StringComparison.Ordinal)) },
        { "an invalid UTF-8 byte inside a key", Bytes(Current).Select(b => b == (byte)'s' ? (byte)0xF9 : b).ToArray() },
        { "cut short", Bytes(Current[..(Current.Length / 2)]) },
        { "a number as text", Bytes(Current.Replace("\"PlayerResourceValue\":400", "\"PlayerResourceValue\":\"400\"", StringComparison.Ordinal)) },
        { "a fraction", Bytes(Current.Replace(":400", ":400.5", StringComparison.Ordinal)) },
        { "a number too big", Bytes(Current.Replace(":400", ":99999999999", StringComparison.Ordinal)) },
        { "no car list", Bytes(Current.Replace("[{", "null,\"x\":[{", StringComparison.Ordinal)) },
        { "a car without its row", Bytes(Current.Replace("\"y\":2,\"z\":0", "\"y\":2", StringComparison.Ordinal)) },
        { "more cars than build cells", Bytes(JsonSaver.Serialize(new SavedData { SavedBaseOfUnitData = Enumerable.Repeat(default(Vector3Int), 11).ToList() })) },
        { "nested past any save", Bytes(Current.Replace("{\"Sounds\"", "{\"Extra\":" + new string('[', 100) + new string(']', 100) + ",\"Sounds\"", StringComparison.Ordinal)) },
        { "empty", [] },
    };

    [Fact]
    public void GoldenSave_OfTodaysFormat_LoadsEveryFieldAndTheCarsAndIsWrittenBackByteForByte()
    {
        using var folder = new DataFolder();
        var golden = File.ReadAllBytes(DataFolder.Golden(JsonSaver.FileName));
        folder.Write(JsonSaver.FileName, golden);
        folder.Write("prefs.json", File.ReadAllBytes(DataFolder.Golden("prefs.json")));
        using var game = folder.Launch();
        // Several steps, because the saved cars reach the board through spawning and not at
        // launch.
        game.Step(5);

        var s = game.State;
        Assert.Equal(9, game.Scene.BuildIndex);
        Assert.Equal((9, 20, 400, 9, 4, 130), (s.SceneNumber, s.TutorialStage, s.PlayerResourceValue, s.LevelProgressIndex, s.CurrentMaxBaseLVL, s.CurrentPrice1LvlCar));
        Assert.Equal((true, false, true), (s.Sounds, s.Music, s.Vibration));
        // Tuples of column, row and level in sorted order; empty cells do not appear.
        Assert.Equal([(0, 0, 2), (1, 1, 4), (2, 0, 1), (4, 0, 3)], CarsOnTheBoard(game));

        s.Save();

        // One save proves two things: the state is written back to the same bytes, and the file
        // that was loaded has become the previous generation unchanged.
        Assert.Equal(golden, folder.Read(JsonSaver.FileName));
        Assert.Equal(golden, folder.Read(JsonSaver.FileName + JsonSaver.PreviousSuffix));
    }

    /// <summary>
    /// Covers preferences that are missing (null), empty, cut short, laid out differently, and with
    /// a version below and above the 10 that a first launch stores. None of them may lead to a new
    /// save file.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("{ \"Ints\": { \"SaveDataVer")]
    [InlineData("{\"Format\":2,\"Entries\":[{\"Key\":\"SaveDataVersion\",\"Value\":11}]}")]
    [InlineData("{\"Ints\":{\"SaveDataVersion\":9},\"Strings\":{}}")]
    [InlineData("{\"Ints\":{\"SaveDataVersion\":11},\"Strings\":{}}")]
    public void Launch_PreferencesMissingDamagedOrOfAnotherVersion_TheSaveIsLoadedAndLeftUntouched(string? prefs)
    {
        using var folder = new DataFolder();
        folder.Write(JsonSaver.FileName, Current);
        if (prefs is not null)
        {
            folder.Write("prefs.json", prefs);
        }

        using var game = folder.Launch();

        Assert.Equal((3, 400), (game.State.SceneNumber, game.State.PlayerResourceValue));
        Assert.Equal(Current, File.ReadAllText(folder.Save));
        // The previous generation and the files kept aside have names that begin with the save's
        // name and a dot, so none of these may have appeared.
        Assert.DoesNotContain(folder.Names(), n => n.StartsWith(JsonSaver.FileName + ".", StringComparison.Ordinal));
        Assert.False(game.Log.Contains("--- CreateNewFile"));
    }

    [Theory]
    [MemberData(nameof(DamagedSaves))]
    public void Launch_DamagedSaveWithAGoodPrevious_PreviousLoadedDamagedKeptAsideAndThePlayerToldOnce(string damage, byte[] bytes)
    {
        using var folder = new DataFolder();
        folder.Write(JsonSaver.FileName, bytes);
        folder.Write(JsonSaver.FileName + JsonSaver.PreviousSuffix, Previous);

        using var game = folder.Launch();

        // Assert.True with a tuple comparison instead of Assert.Equal, because it takes a message
        // and can name the damage case that failed.
        Assert.True((2, 300) == (game.State.SceneNumber, game.State.PlayerResourceValue), damage);
        Assert.Equal(2, game.Scene.BuildIndex);
        Assert.Equal(bytes, folder.Read(JsonSaver.FileName + ".1.corrupt"));
        Assert.Equal(Previous, File.ReadAllText(folder.Previous));
        // Comparing the whole list checks the count as well: one notice and no other.
        Assert.Equal([SaveNotices.RestoredFromPrevious], game.App.GetService<SaveNotices>().Posted);
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith($"Save file {folder.Save} could not be read (", StringComparison.Ordinal));
    }

    [Fact]
    public void Launch_BothGenerationsDamaged_NewPlayerAndBothKeptAsideUnderNewNumbers()
    {
        using var folder = new DataFolder();
        folder.Write(JsonSaver.FileName, "{\"Sounds\":tru");
        // Number 1 is already taken, so the damaged save must move on to number 2 and leave the
        // earlier file alone. The previous generation is numbered under its own name and starts at
        // 1.
        folder.Write(JsonSaver.FileName + ".1.corrupt", "from an earlier launch");
        folder.Write(JsonSaver.FileName + JsonSaver.PreviousSuffix, "[1,2,3]");

        using var game = folder.Launch();

        Assert.Equal((1, 50), (game.State.SceneNumber, game.State.PlayerResourceValue));
        Assert.Equal("from an earlier launch", File.ReadAllText(folder.File(JsonSaver.FileName + ".1.corrupt")));
        Assert.Equal("{\"Sounds\":tru", File.ReadAllText(folder.File(JsonSaver.FileName + ".2.corrupt")));
        Assert.Equal("[1,2,3]", File.ReadAllText(folder.File(JsonSaver.FileName + ".bak.1.corrupt")));
        Assert.True(game.Log.Contains("--- CreateNewFile"));
        // Neither generation could be restored, so the notice about a restored save must not
        // appear.
        Assert.Empty(game.App.GetService<SaveNotices>().Posted);
    }

    [Fact]
    public void Save_Twice_TheFirstIsKeptAsThePreviousGeneration()
    {
        using var folder = new DataFolder();
        using var game = folder.Launch(level: 1);

        game.State.PlayerResourceValue = 111;
        game.State.Save();
        // Read between the two saves, because the second one moves this text to the previous
        // generation.
        string first = File.ReadAllText(folder.Save);
        game.State.PlayerResourceValue = 222;
        game.State.Save();

        Assert.Equal(first, File.ReadAllText(folder.Previous));
        Assert.Contains("\"PlayerResourceValue\":222", File.ReadAllText(folder.Save), StringComparison.Ordinal);
    }

    /// <summary>
    /// What stands at the save path in place of a usable save. Opening a pipe for reading can block
    /// until a writer appears, and the large file is far beyond the size of a save, so the launch
    /// has to decide before it reads.
    /// </summary>
    public enum Hostile
    {
        Folder,
        Pipe,
        FiftyMegabytes,
    }

    [Theory]
    [InlineData(Hostile.Folder)]
    [InlineData(Hostile.Pipe)]
    [InlineData(Hostile.FiftyMegabytes)]
    public void Launch_NoRegularSaveFileInItsPlace_RefusedUnreadAndThePreviousGenerationLoaded(Hostile hostile)
    {
        using var folder = new DataFolder();
        folder.Write(JsonSaver.FileName + JsonSaver.PreviousSuffix, Previous);
        switch (hostile)
        {
            case Hostile.Folder:
                Directory.CreateDirectory(folder.Save);
                // A file inside the folder lets the test see that the folder's content survives
                // the launch.
                File.WriteAllText(Path.Combine(folder.Save, "player's notes.txt"), "mine");
                break;
            case Hostile.Pipe:
                folder.MakePipe(JsonSaver.FileName);
                break;
            case Hostile.FiftyMegabytes:
                // SetLength gives the file its size without writing 50 MB of data. The using block
                // closes the handle before the launch, so the test itself does not hold the file
                // open.
                using (var s = new FileStream(folder.Save, FileMode.CreateNew))
                {
                    s.SetLength(50L * 1024 * 1024);
                }

                break;
        }

        using var game = folder.Launch();

        Assert.Equal((2, 300), (game.State.SceneNumber, game.State.PlayerResourceValue));
        Assert.Equal(Previous, File.ReadAllText(folder.Previous));
        if (hostile == Hostile.Folder)
        {
            // The folder is not the game's to move: it stays, and saving reports that it is in the way.
            Assert.Equal("mine", File.ReadAllText(Path.Combine(folder.Save, "player's notes.txt")));
            game.State.Save();
            Assert.Contains(SaveNotices.CannotSavePrefix + "a folder is in the save file's place", game.App.GetService<SaveNotices>().Posted);
            Assert.Equal(Previous, File.ReadAllText(folder.Previous));
        }
        else
        {
            // Unlike the folder, the pipe and the large file are moved aside like a damaged save.
            Assert.Contains(JsonSaver.FileName + ".1.corrupt", folder.Names());
        }
    }

    [Fact]
    public void Launch_AfterAWriteWasKilled_TheTemporaryFileIsRemovedAndTheSaveLoads()
    {
        using var folder = new DataFolder();
        folder.Write(JsonSaver.FileName, Current);
        // Follows the pattern of a temporary save name: a dot, the save's name, 32 hex digits and
        // .tmp. A leftover with another shape would not test the clean-up.
        string leftover = "." + JsonSaver.FileName + "." + Guid.NewGuid().ToString("N") + ".tmp";
        folder.Write(leftover, Current[..40]);

        using var game = folder.Launch();

        Assert.DoesNotContain(leftover, folder.Names());
        Assert.Equal(400, game.State.PlayerResourceValue);
    }

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    /// <summary>
    /// Reads the cars from the cells' side, so a car that no playable cell points to is missing
    /// from the result.
    /// </summary>
    private static List<(int X, int Z, int Level)> CarsOnTheBoard(Support.GameTestHost game)
    {
        var world = game.World;
        var cars = new List<(int, int, int)>();
        foreach (var cell in game.State.PlayableGridCells)
        {
            int e = cell._placedBaseEntity;
            // An id alone does not prove a car: the entity may be gone, or may still be a spawn
            // without a BaseOfUnit. IsAlive comes first so that the pool is asked only about
            // living entities.
            if (e > 0 && world.IsAlive(e) && world.GetPool<BaseOfUnit>().Has(e))
            {
                cars.Add((cell.XLine, cell.ZLine, world.GetPool<BaseOfUnit>().Get(e).BaseOfUnitLvl));
            }
        }

        // Tuples sort by column, then row, then level, which frees the expected list from the
        // order in which the cells are visited.
        return cars.Order().ToList();
    }
}

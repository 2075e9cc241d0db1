/*
 * Drives the game against a data folder in which the save cannot be written, and checks that play
 * goes on, the player's notice appears and what is already on disk keeps its content. Each test
 * lays out the folder first, then launches a host, steps frames and reads back the log, the posted
 * notices and the files. The obstacle differs per test: a folder at the save path, a plain file
 * where the data folder should be, or a folder without write permission. The host is always
 * disposed before its folder.
 */
using LaneMerge.Engine.Hosting;
using LaneMerge.Engine.Logging;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Tests.Support;

namespace LaneMerge.Game.Tests.Frame;

/// <summary>Saves that cannot be written: the game goes on, the player is told once, the old files stay, the next save point tries again.</summary>
public sealed class SaveFailureTests
{
    private static readonly string Previous = JsonSaver.Serialize(new SavedData { SceneNumber = 2, LevelProgressIndex = 2, PlayerResourceValue = 300, TutorialStage = 20 });

    [Fact]
    public void SavePoint_FolderInTheSaveFilesPlace_NoticeShownOldFileKeptAndTheNextSavePointWritesOnceItIsGone()
    {
        using var folder = new DataFolder();
        folder.Write(JsonSaver.FileName + JsonSaver.PreviousSuffix, Previous);
        // The folder blocks the save path twice over: at launch nothing can be read there, so the
        // previous generation is loaded, and later nothing can be written there until the folder
        // is deleted.
        Directory.CreateDirectory(folder.Save);
        using var game = folder.Launch();
        var notice = game.Scene.FindObjectOfType<SaveNoticeMB>()!;
        game.Step();

        Assert.Equal((true, SaveNotices.RestoredFromPrevious), (notice.IsShowing, notice.Label!.Value));

        // Two failing saves in a row: the log must gain two errors, while Posted gains a single
        // entry for both.
        game.State.Save();
        game.State.Save();
        // Show time in seconds times 60 gives the frame count; two more steps carry past the end
        // of the first notice, so the second is on screen.
        game.Step((int)(SaveNoticeMB.ShowSeconds * 60) + 2);

        const string cannotSave = SaveNotices.CannotSavePrefix + "a folder is in the save file's place";
        Assert.Equal((true, cannotSave), (notice.IsShowing, notice.Label.Value));
        Assert.Equal(2, game.Log.Entries.Count(e => e.Level == LogLevel.Error && e.Message.StartsWith(cannotSave, StringComparison.Ordinal)));
        Assert.Equal([SaveNotices.RestoredFromPrevious, cannotSave], game.App.GetService<SaveNotices>().Posted);
        // The "Save" entry marks a completed write, so it is absent after both failures and
        // present after the later success.
        Assert.False(game.Log.Contains("Save"));
        Assert.Equal(Previous, File.ReadAllText(folder.Previous));

        game.Step((int)(SaveNoticeMB.ShowSeconds * 60) + 2);
        Assert.False(notice.IsShowing);

        // This overload deletes only an empty folder, so it also fails if a save had left
        // something inside.
        Directory.Delete(folder.Save);
        game.State.PlayerResourceValue = 333;
        game.State.Save();

        Assert.Contains("\"PlayerResourceValue\":333", File.ReadAllText(folder.Save), StringComparison.Ordinal);
        Assert.True(game.Log.Contains("Save"));
        Assert.Equal(Previous, File.ReadAllText(folder.Previous));
    }

    [Fact]
    public void Launch_AFileInTheDataFoldersPlace_TheGamePlaysAndEverySaveFailureIsReported()
    {
        using var folder = new DataFolder();
        string notAFolder = folder.File("data");
        File.WriteAllText(notAFolder, "the player's file");

        using var game = new GameTestHost(dataDirectory: notAFolder, level: 1);
        game.Step(60);
        game.App.Quit();

        Assert.Equal(1, game.State.SceneNumber);
        Assert.Equal("the player's file", File.ReadAllText(notAFolder));
        Assert.Contains(game.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith("Data folder ", StringComparison.Ordinal));
        Assert.Contains(game.App.GetService<SaveNotices>().Posted, n => n.StartsWith(SaveNotices.CannotSavePrefix, StringComparison.Ordinal));
    }

    [SkippableFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void SavePoint_ReadOnlyDataFolder_GameRunsOnAndTheSaveIsUntouched()
    {
        Skip.If(OperatingSystem.IsWindows() || Environment.IsPrivilegedProcess, "permissions do not bind here (root ignores them)");
        using var folder = new DataFolder();
        string save = JsonSaver.Serialize(new SavedData { SceneNumber = 3, LevelProgressIndex = 3, PlayerResourceValue = 400, TutorialStage = 20 });
        folder.Write(JsonSaver.FileName, save);
        // Read and execute still let the game open the save, but without write permission on the
        // folder no file in it can be created, renamed or deleted. The save therefore has to be
        // written before this line.
        File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            using var game = folder.Launch();
            game.State.PlayerResourceValue = 999;
            game.State.Save();
            game.Step(60);
            game.App.Quit();

            Assert.Equal(400, SavedPlayerResource(File.ReadAllText(folder.Save)));
            Assert.Contains(SaveNotices.CannotSavePrefix + "the data folder is not writable", game.App.GetService<SaveNotices>().Posted);
        }
        finally
        {
            // Runs even when an assertion throws; otherwise the files inside could not be removed
            // afterwards.
            File.SetUnixFileMode(folder.Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    private static int SavedPlayerResource(string text) =>
        System.Text.Json.JsonDocument.Parse(text).RootElement.GetProperty("PlayerResourceValue").GetInt32();
}

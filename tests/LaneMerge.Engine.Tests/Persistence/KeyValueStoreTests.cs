/*
 * Checks the preferences store, which keeps integers and strings by key in one JSON file in the
 * data directory. Most tests start an Application on a prepared directory, since that loads the
 * file, and a second one on the same directory shows what reached the disk. A file that cannot be
 * understood is moved aside under a numbered name, and the store starts empty. Failures to read or
 * write are logged, not thrown.
 */
using System.Text;
using LaneMerge.Engine.Logging;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Engine.Tests.Persistence;

public sealed class KeyValueStoreTests
{
    [Fact]
    public void Values_SetInOneApplication_ReadByNextOnSameDirectory()
    {
        using var dir = new TempDirectory();
        var first = new Application(dir.Path);
        first.Prefs.SetInt("SaveDataVersion", 10);
        first.Prefs.SetString("UUID", "abc-123");
        first.Prefs.SetInt("switched", 1);
        // Setting a key with the other type replaces the old value, so GetInt later falls back to
        // 0 for it.
        first.Prefs.SetString("switched", "now text");
        first.Prefs.SetInt("gone", 5);
        first.Prefs.DeleteKey("gone");

        // Save is never called, so each change must have reached the disk by itself.
        var second = new Application(dir.Path);

        Assert.Equal(10, second.Prefs.GetInt("SaveDataVersion"));
        Assert.Equal("abc-123", second.Prefs.GetString("UUID"));
        Assert.Equal("now text", second.Prefs.GetString("switched"));
        Assert.Equal(0, second.Prefs.GetInt("switched"));
        Assert.False(second.Prefs.HasKey("gone"));
        Assert.Equal(7, second.Prefs.GetInt("absent", 7));
        // An ordinary load logs nothing.
        Assert.Empty(second.Log.Entries);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Ints\": {\"a\": \"text\"}}")]
    [InlineData("[1, 2]")]
    [InlineData("null")]
    [InlineData("")]
    [InlineData("{\"Ints\": {\"a\": 1}, \"Strings\": {\"b\": \"\u00ff\"}}", true)]
    public void Load_UnreadableFile_KeptAsideUnderANewNumberStartsEmpty(string contents, bool invalidUtf8 = false)
    {
        using var dir = new TempDirectory();
        var path = dir.File(KeyValueStore.FileName);
        var bytes = Encoding.UTF8.GetBytes(contents);
        if (invalidUtf8)
        {
            // The two bytes of "\u00ff" become one lone continuation byte: not UTF-8 at all.
            bytes = bytes.Where(b => b != 0xC3).ToArray();
        }

        // Number 1 is taken, so the bad file must become number 2 and leave the earlier one alone.
        File.WriteAllText(path + ".1.corrupt", "an earlier one");
        File.WriteAllBytes(path, bytes);

        var app = new Application(dir.Path);

        Assert.Equal("an earlier one", File.ReadAllText(path + ".1.corrupt"));
        // Compared as bytes, because one case is not valid text and must still be kept exactly.
        Assert.Equal(bytes, File.ReadAllBytes(path + ".2.corrupt"));
        // One case holds a readable "a" next to a broken string; the file is rejected as a whole,
        // not salvaged in part.
        Assert.False(app.Prefs.HasKey("a"));
        Assert.Single(app.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("kept as", StringComparison.Ordinal));

        app.Prefs.SetInt("SaveDataVersion", 10);
        // The store stays usable afterwards: a new value is written under the normal name and read
        // by the next application.
        Assert.Equal(10, new Application(dir.Path).Prefs.GetInt("SaveDataVersion"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Load_PipeOrFolderInThePlaceOfTheFile_StartsEmptyWithoutOpeningIt(bool pipe)
    {
        using var dir = new TempDirectory();
        var path = dir.File(KeyValueStore.FileName);
        if (pipe)
        {
            // Opening a pipe for reading would wait for a writer that never comes.
            SmallFileTests.MakePipe(path);
        }
        else
        {
            Directory.CreateDirectory(path);
        }

        var app = new Application(dir.Path);

        Assert.False(app.Prefs.HasKey("SaveDataVersion"));
        Assert.Contains(app.Log.Entries, e => e.Level == LogLevel.Error && e.Message.StartsWith($"Preferences file {path} could not be read", StringComparison.Ordinal));
        // The pipe is moved aside like an unreadable file. File.Exists is false for folders, so
        // the other case only says that no file has that name.
        Assert.Equal(pipe, File.Exists(path + ".1.corrupt"));
    }

    [Fact]
    public void GoldenFile_ReadAndWrittenBack_ByteForByte()
    {
        using var dir = new TempDirectory();
        // Read from the test's output folder, so the golden file must be copied there by the
        // build.
        var golden = File.ReadAllBytes(System.IO.Path.Combine(AppContext.BaseDirectory, "Persistence", "Golden", KeyValueStore.FileName));
        File.WriteAllBytes(dir.File(KeyValueStore.FileName), golden);

        var app = new Application(dir.Path);

        Assert.Equal((10, 1), (app.Prefs.GetInt("SaveDataVersion"), app.Prefs.GetInt("Launches")));
        // Accents, angle brackets, ampersands and quotes are characters that JSON writers may
        // escape in different ways.
        Assert.Equal("café <&> \"q\"", app.Prefs.GetString("Note"));
        Assert.True(app.Prefs.Save());
        // Any change in key order, escaping or layout of the saved file fails here, even if the
        // values still load.
        Assert.Equal(golden, File.ReadAllBytes(dir.File(KeyValueStore.FileName)));
    }

    [Fact]
    public void Save_FileCannotBeWritten_ErrorLoggedValueKeptInMemory()
    {
        using var dir = new TempDirectory();
        // A folder under the file's name blocks the write.
        Directory.CreateDirectory(dir.File(KeyValueStore.FileName));
        var log = new Log();
        var store = new KeyValueStore(dir.Path, log);

        store.SetInt("SaveDataVersion", 10);

        // The value stays readable in this session although it was never stored.
        Assert.Equal(10, store.GetInt("SaveDataVersion"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
    }
}

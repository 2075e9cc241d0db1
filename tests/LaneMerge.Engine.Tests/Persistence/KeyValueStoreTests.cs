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
        first.Prefs.SetString("switched", "now text");
        first.Prefs.SetInt("gone", 5);
        first.Prefs.DeleteKey("gone");

        var second = new Application(dir.Path);

        Assert.Equal(10, second.Prefs.GetInt("SaveDataVersion"));
        Assert.Equal("abc-123", second.Prefs.GetString("UUID"));
        Assert.Equal("now text", second.Prefs.GetString("switched"));
        Assert.Equal(0, second.Prefs.GetInt("switched"));
        Assert.False(second.Prefs.HasKey("gone"));
        Assert.Equal(7, second.Prefs.GetInt("absent", 7));
        Assert.Empty(second.Log.Entries);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"Ints\": {\"a\": \"text\"}}")]
    [InlineData("[1, 2]")]
    public void Load_CorruptFile_KeptAsCorruptErrorLoggedStartsEmpty(string contents)
    {
        using var dir = new TempDirectory();
        var path = dir.File(KeyValueStore.FileName);
        File.WriteAllText(path, contents);

        var app = new Application(dir.Path);

        Assert.Equal(contents, File.ReadAllText(path + ".corrupt"));
        Assert.False(app.Prefs.HasKey("a"));
        Assert.Single(app.Log.Entries, e => e.Level == LogLevel.Error);

        app.Prefs.SetInt("SaveDataVersion", 10);
        Assert.Equal(10, new Application(dir.Path).Prefs.GetInt("SaveDataVersion"));
    }

    [Fact]
    public void Save_FileCannotBeWritten_ErrorLoggedValueKeptInMemory()
    {
        using var dir = new TempDirectory();
        Directory.CreateDirectory(dir.File(KeyValueStore.FileName));
        var log = new Log();
        var store = new KeyValueStore(dir.Path, log);

        store.SetInt("SaveDataVersion", 10);

        Assert.Equal(10, store.GetInt("SaveDataVersion"));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error);
    }
}

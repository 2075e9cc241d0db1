using LaneMerge.Game.Autoplay;

namespace LaneMerge.Game.Tests.Frame;

/// <summary>A data folder that refuses every save: the next level still starts from the progress the player made.</summary>
public sealed class UnsavedProgressTests
{
    private sealed record LevelStart(int Money, int Progress, int Lesson, string Cars);

    [Fact]
    public void WinThenNext_EverySaveRefused_TheNextLevelStartsWithTheWonLevelsMoneyCarsProgressAndLesson()
    {
        var writable = PlayLevelsOneAndTwo(refuseSaves: false, out _);
        var refused = PlayLevelsOneAndTwo(refuseSaves: true, out var notices);

        Assert.Contains(notices, n => n.StartsWith(SaveNotices.CannotSavePrefix + "a folder is in the save file's place", StringComparison.Ordinal));
        Assert.Equal(writable, refused);

        // Not a first launch again: the level-1 win and lesson are in the state.
        Assert.Equal(2, refused.Progress);
        Assert.True(refused.Money > new SavedData().PlayerResourceValue, $"money {refused.Money}");
        Assert.True(refused.Lesson > 0, $"lesson {refused.Lesson}");
        Assert.NotEqual(string.Empty, refused.Cars);
    }

    private static LevelStart PlayLevelsOneAndTwo(bool refuseSaves, out List<string> notices)
    {
        using var folder = new DataFolder();
        if (refuseSaves)
        {
            // Root ignores permissions: a folder in the save's place refuses the write for everyone.
            Directory.CreateDirectory(folder.Save);
        }

        LevelStart? second = null;
        var posted = new List<string>();
        var results = AutoplayRunner.PlayLevels(new AutoplayGame(TutorialPolicy.PolicyName, 1, 3)
        {
            LastLevel = 2,
            DataDirectory = folder.Path,
            AfterFrame = app =>
            {
                if (second is null && GameState.Get(app) is { Scene.BuildIndex: 2 } s)
                {
                    var cars = string.Join(" ", s.SavedBaseOfUnitData.Where(c => c.y > 0).Select(c => $"{c.x},{c.y},{c.z}"));
                    second = new LevelStart(s.PlayerResourceValue, s.LevelProgressIndex, s.TutorialStage, cars);
                }

                posted = app.GetService<SaveNotices>().Posted;
            },
        });

        Assert.Equal(AutoplayOutcome.Won, results[0].Outcome);
        notices = posted;
        return second ?? throw new InvalidOperationException("level 2 never started");
    }
}

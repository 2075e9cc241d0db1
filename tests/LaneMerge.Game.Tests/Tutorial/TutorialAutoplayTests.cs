using LaneMerge.Game.Autoplay;

namespace LaneMerge.Game.Tests.Tutorial;

/// <summary>
/// Whole campaigns from the first launch played by a newcomer who does only what the hand shows, with the
/// board checker looking after every frame.
/// </summary>
public sealed class TutorialAutoplayTests
{
    /// <summary>Every stage the run reached, in order of first sight, and the save file as last read.</summary>
    private sealed class Watch
    {
        public List<int> Stages { get; } = new();

        public string Save { get; set; } = string.Empty;

        private DateTime _written;

        public void AfterFrame(Engine.Application app)
        {
            if (GameState.Get(app) is not { } state)
            {
                return;
            }

            if (!Stages.Contains(state.TutorialStage))
            {
                Stages.Add(state.TutorialStage);
            }

            // Read on every write: the last save of a run may come only a few frames before it ends.
            string path = new JsonSaver(app).GetPath();
            if (File.Exists(path) && File.GetLastWriteTimeUtc(path) is var written && written != _written)
            {
                _written = written;
                Save = File.ReadAllText(path);
            }
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void FreshSave_TutorialPolicy_LevelsOneToTen_GoesThroughEveryStageToEnd(int seed)
    {
        var watch = new Watch();
        var results = AutoplayRunner.PlayLevels(new AutoplayGame(TutorialPolicy.PolicyName, 1, seed) { LastLevel = 10, AfterFrame = watch.AfterFrame });

        Assert.All(results, r => Assert.Null(r.Break));
        Assert.Equal(Enumerable.Range(0, 21), watch.Stages);
        Assert.Contains("\"TutorialStage\":20", watch.Save);

        // One save, levels in order: each level is won before the next one starts.
        var won = results.Where(r => r.Outcome == AutoplayOutcome.Won).Select(r => r.Level).ToList();
        Assert.Equal(Enumerable.Range(1, 10), won);
        Assert.All(results, r => Assert.Contains(r.Outcome, new[] { AutoplayOutcome.Won, AutoplayOutcome.Lost }));
    }
}

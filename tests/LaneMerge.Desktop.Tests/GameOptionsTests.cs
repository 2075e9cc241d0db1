/*
 * Feeds argument arrays to GameOptions.Parse in process, covering plain play, headless runs,
 * autoplay, balance runs, replays and the analytics report. Success means an options object with a
 * null error, failure a null object with a message. The cases fix three things: how single values
 * are read, which options may be combined, and what defaults apply when something is left out. One
 * test also closes the circle with AutoplayReport, whose replay arguments must parse back to the
 * same game.
 */
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Desktop.Tests;

public sealed class GameOptionsTests
{
    [Fact]
    public void Parse_AllOptions_AreRead()
    {
        // A single dash does not make a value an option: -7 is read as the seed, while a word such
        // as --headless in a value's place is refused below.
        var c = GameOptions.Parse(
            ["--data-dir", "d", "--content", "c", "--level", "3", "--seed", "-7", "--frames", "90", "--screenshot", "s.png", "--fullscreen"],
            out string? error);

        Assert.Null(error);
        Assert.NotNull(c);
        // One tuple comparison covers all the fields, so a value stored under the wrong option
        // shows up at once.
        Assert.Equal(("d", "c", 3, -7, 90, "s.png", true, false), (c.DataDirectory, c.ContentDirectory, c.Level, c.Seed, c.Frames, c.ScreenshotPath, c.Fullscreen, c.Headless));
    }

    /// <summary>
    /// The cases fall into groups: malformed values, words that belong to no option, and options
    /// that do not go together. Flags take no value, so in "--headless true" the word true is
    /// itself unknown, and "--" is not accepted as an end-of-options mark. For --shard, 3/2 fails
    /// because K exceeds N, 0/2 because K is below 1, and 1 because there is no N.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--level" }, "--level needs a value")]
    [InlineData(new[] { "--level", "x" }, "--level needs a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value")]
    [InlineData(new[] { "--content", "--bogus" }, "--content needs a value")]
    [InlineData(new[] { "--level", "3", "4" }, "unknown option '4'")]
    [InlineData(new[] { "--headless", "true", "--frames", "5" }, "unknown option 'true'")]
    [InlineData(new[] { "--version" }, "unknown option '--version'")]
    [InlineData(new[] { "[diagram]", "--help" }, "unknown option '[diagram]'")]
    [InlineData(new[] { "--", "--help" }, "unknown option '--'")]
    [InlineData(new[] { "--balance", "--merge", "a.txt", "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--headless", "--autoplay", "greedy", "--probes", "p.json" }, "--probes lists what a played window shows; it needs a window")]
    [InlineData(new[] { "--replay", "r.lmreplay", "--probes", "p.json" }, "--probes lists what a played window shows; it needs a window and no --replay")]
    [InlineData(new[] { "--headless", "--autoplay", "lazy" }, "--autoplay: unknown policy 'lazy' (choose greedy or monkey or tutorial or newcomer)")]
    [InlineData(new[] { "--headless", "--autoplay", "greedy", "--dead-ends" }, "--dead-ends only goes with --autoplay newcomer or --autoplay tutorial")]
    [InlineData(new[] { "--autoplay", "greedy" }, "--autoplay needs --headless")]
    [InlineData(new[] { "--headless", "--autoplay", "greedy", "--levels", "5-2" }, "--levels needs a level or a range")]
    [InlineData(new[] { "--headless", "--autoplay", "greedy", "--levels", "0" }, "--levels needs a level or a range")]
    [InlineData(new[] { "--headless", "--autoplay", "greedy", "--levels", "1-x" }, "--levels needs a level or a range")]
    [InlineData(new[] { "--headless", "--autoplay", "greedy", "--seeds", "0" }, "--seeds needs a whole number of at least 1")]
    [InlineData(new[] { "--headless", "--autoplay", "greedy", "--level", "2" }, "--autoplay takes its levels from --levels")]
    [InlineData(new[] { "--headless", "--autoplay", "greedy", "--frames", "60" }, "cannot be combined with --frames")]
    [InlineData(new[] { "--headless", "--frames", "5", "--seeds", "3" }, "--seeds only goes with --autoplay")]
    [InlineData(new[] { "--campaign" }, "--campaign only goes with --balance")]
    [InlineData(new[] { "--balance", "--policy", "lazy" }, "--policy: unknown policy 'lazy'")]
    [InlineData(new[] { "--balance", "--threads", "0" }, "--threads needs a whole number of at least 1")]
    [InlineData(new[] { "--balance", "--level", "3" }, "--balance takes its levels from --levels")]
    [InlineData(new[] { "--balance", "--headless", "--autoplay", "greedy" }, "--balance and --autoplay are two different runs")]
    [InlineData(new[] { "--fps", "-1" }, "--fps needs a whole number of at least 0")]
    [InlineData(new[] { "--balance", "--shard", "3/2" }, "--shard needs K/N with 1 <= K <= N, got '3/2'")]
    [InlineData(new[] { "--balance", "--shard", "0/2" }, "--shard needs K/N")]
    [InlineData(new[] { "--balance", "--shard", "1" }, "--shard needs K/N")]
    [InlineData(new[] { "--balance", "--merge", "--campaign" }, "--merge needs the shard files")]
    [InlineData(new[] { "--balance", "--shard", "1/2", "--tune" }, "--shard, --merge and --tune are different runs")]
    [InlineData(new[] { "--balance", "--budget", "5" }, "--budget only goes with --tune")]
    [InlineData(new[] { "--balance", "--tune", "--budget", "0" }, "--budget needs a whole number of at least 1")]
    [InlineData(new[] { "--shard", "1/2" }, "--shard only goes with --balance")]
    [InlineData(new[] { "--tune" }, "--tune only goes with --balance")]
    [InlineData(new[] { "--replay", "a", "--record", "b" }, "--replay plays a recording; it records nothing")]
    [InlineData(new[] { "--replay", "a", "--level", "2" }, "--level does not apply")]
    [InlineData(new[] { "--headless", "--autoplay", "greedy", "--replay", "a" }, "--replay plays one recorded game")]
    [InlineData(new[] { "--headless", "--autoplay", "greedy", "--levels", "1-2", "--record", "a" }, "--record with --autoplay records one game")]
    [InlineData(new[] { "--record", "a", "--no-record" }, "contradict")]
    [InlineData(new[] { "--balance", "--record", "a" }, "--record records one game")]
    public void Parse_BadArguments_ReportWhatIsWrong(string[] args, string expected)
    {
        Assert.Null(GameOptions.Parse(args, out string? error));
        // Several cases expect only a fragment, so the rest of the message, such as advice on what
        // to use instead, is not fixed here.
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("3-7", 3, 7)]
    [InlineData("5", 5, 5)]
    [InlineData("1-20", 1, 20)]
    public void Parse_Autoplay_ReadsPolicyLevelsAndSeeds(string levels, int first, int last)
    {
        // A range gives both ends, inclusive, and a lone number serves as both: "3-7" becomes 3
        // and 7, "5" becomes 5 and 5. The seed count (--seeds 4) and the seed itself (--seed 9)
        // are separate values.
        var c = GameOptions.Parse(["--headless", "--autoplay", "monkey", "--levels", levels, "--seeds", "4", "--seed", "9"], out string? error);

        Assert.Null(error);
        Assert.Equal(("monkey", first, last, 4, 9, true), (c!.Autoplay, c.FirstLevel, c.LastLevel, c.Seeds, c.Seed, c.Headless));
    }

    [Fact]
    public void Parse_Autoplay_NeedsNoFramesAndPlaysOneSeedOfLevelOneByDefault()
    {
        // Plain headless play is refused without --frames; an autoplay run is not, and giving it
        // --frames is an error.
        var c = GameOptions.Parse(["--headless", "--autoplay", "greedy"], out string? error);

        Assert.Null(error);
        // In order: first level, last level, number of seeds, starting seed.
        Assert.Equal((1, 1, 1, 0), (c!.FirstLevel, c.LastLevel, c.Seeds, c.Seed));
    }

    [Fact]
    public void ReplayCommand_ParsesBackToExactlyThatGame()
    {
        // A lost game of level 7 with seed -3 that also carries a board break. The negative seed
        // and the space in the folder name below are the values most likely to be damaged on the
        // way through a command line.
        var broken = new AutoplayResult(7, -3, "monkey", AutoplayOutcome.Lost, 900, 15, 40, 2, new BoardBreak(BoardRules.CarOnCell, "cell (1,0) names 0", 455, 7));

        var c = GameOptions.Parse(AutoplayReport.ReplayArguments(broken, "my content"), out string? error);

        Assert.Null(error);
        // The level comes back as a range of one and the seed count as 1, so the arguments replay
        // this game and no other.
        Assert.Equal(("monkey", 7, 7, 1, -3, "my content"), (c!.Autoplay, c.FirstLevel, c.LastLevel, c.Seeds, c.Seed, c.ContentDirectory));
        // ReplayArguments gives a list in which the space needs no quoting; ReplayCommand is a
        // single line of text, so the folder has to be quoted there.
        Assert.Contains("\"my content\"", AutoplayReport.ReplayCommand(broken, "my content"));
    }

    [Fact]
    public void Parse_Balance_DefaultsToTwentySeedsOfEveryLevelOnAllCoresIntoDocs()
    {
        var all = GameOptions.Parse(["--balance"], out _)!;
        Assert.True(all.Balance);
        // Records whether --levels was typed, so a default range can be told apart from one that
        // was asked for.
        Assert.False(all.LevelsGiven);
        // The thread count follows the machine running the test, hence the comparison with
        // ProcessorCount instead of a number.
        Assert.Equal((20, "greedy", Environment.ProcessorCount, Path.Combine("docs", "balance")), (all.Seeds, all.Policy, all.Threads, all.OutDirectory));

        var some = GameOptions.Parse(["--balance", "--campaign", "--levels", "2-4", "--seeds", "3", "--seed", "1000", "--threads", "1", "--out", "x"], out _)!;
        Assert.Equal((true, true, 2, 4, 3, 1000, 1, "x"), (some.Campaign, some.LevelsGiven, some.FirstLevel, some.LastLevel, some.Seeds, some.Seed, some.Threads, some.OutDirectory));

        // The shard is kept as the text that was typed, "2/3", once its form has been checked.
        var shard = GameOptions.Parse(["--balance", "--shard", "2/3"], out _)!;
        // --merge takes every name up to the next option, so a.txt and b.txt are the files and
        // --out starts anew. With an option straight after it, there are no files and the line is
        // refused.
        var merge = GameOptions.Parse(["--balance", "--merge", "a.txt", "b.txt", "--out", "y"], out _)!;
        var tune = GameOptions.Parse(["--balance", "--tune", "--levels", "3-9", "--budget", "12"], out _)!;
        // A shard run must leave the two other kinds of run switched off: no files to merge and no
        // tuning.
        Assert.Equal(("2/3", 0, false), (shard.Shard, shard.MergeFiles.Count, shard.Tune));
        Assert.Equal(["a.txt", "b.txt"], merge.MergeFiles);
        Assert.Equal("y", merge.OutDirectory);
        Assert.Equal((true, 12, 3, 9), (tune.Tune, tune.Budget, tune.FirstLevel, tune.LastLevel));
    }

    /// <summary>
    /// Null, for no --fps at all, must stay distinct from an explicit 0.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--fps", "0" }, 0)]
    [InlineData(new[] { "--fps", "144" }, 144)]
    public void Parse_FrameCap_IsOptionalAndZeroMeansSyncOnly(string[] args, int? expected) =>
        Assert.Equal(expected, GameOptions.Parse(args, out _)!.FrameCap);

    [Fact]
    public void Parse_Values_AreTakenAsWritten()
    {
        // An @ path is a file name, not a list of more arguments; a repeated option keeps its last value.
        var c = GameOptions.Parse(["--replay", "@run.replay", "--level", "2", "--level", "5", "--seed", "-3", "-h"], out string? error);
        // A replay refuses --level, so this line parses only because -h sets such checks aside.
        Assert.Null(error);
        Assert.True(c!.ShowHelp);

        // The same values again without -h and --level, so that this time they have to pass the
        // checks on combinations; --seed is allowed beside --replay.
        c = GameOptions.Parse(["--replay", "@run.replay", "--data-dir", "@d", "--seed", "4", "--seed", "-3"], out error);
        Assert.Null(error);
        Assert.Equal(("@run.replay", "@d", -3), (c!.ReplayPath, c.DataDirectory, c.Seed));
        // Repeating --level is tried without --replay, which would not accept it.
        Assert.Equal(5, GameOptions.Parse(["--level", "2", "--level", "5"], out _)!.Level);
    }

    [Fact]
    public void Parse_Help_WinsOverOtherChecks()
    {
        // Help overrides the rule that --headless needs --frames, but not an unknown word:
        // "[diagram] --help" is still an error in the cases above.
        var c = GameOptions.Parse(["--headless", "--help"], out string? error);
        Assert.Null(error);
        Assert.True(c!.ShowHelp);
    }

    [Fact]
    public void Parse_AnalyticsReport_NeedsNoWindowAndKeepsTheDataFolder()
    {
        // Neither --headless nor --frames is given, and the parser must not ask for them.
        var c = GameOptions.Parse(["--analytics-report", "--data-dir", "d"], out string? error);

        Assert.Null(error);
        Assert.True(c!.AnalyticsReport);
        Assert.Equal("d", c.DataDirectory);
    }
}

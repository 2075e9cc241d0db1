/*
 * Feeds argument arrays to CommandLine.Parse in process and checks both of its results: the
 * options object, and the error text handed out beside it. A good line gives an object and a null
 * error, a bad one gives null and a message.
 */
namespace LaneMerge.Desktop.Tests;

public sealed class CommandLineTests
{
    [Fact]
    public void Parse_AllOptions_AreRead()
    {
        // The value -7 starts with a dash yet is read as the seed, whereas --headless after
        // --data-dir is refused as a missing value in the cases below.
        var c = CommandLine.Parse(
            ["--data-dir", "d", "--content", "c", "--level", "3", "--seed", "-7", "--frames", "90", "--screenshot", "s.png", "--fullscreen"],
            out string? error);

        Assert.Null(error);
        Assert.NotNull(c);
        Assert.Equal(("d", "c", 3, -7, 90, "s.png", true, false), (c.DataDirectory, c.ContentDirectory, c.Level, c.Seed, c.Frames, c.ScreenshotPath, c.Fullscreen, c.Headless));
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--level" }, "--level needs a value")]
    [InlineData(new[] { "--level", "x" }, "--level needs a whole number")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number of at least 1")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value")]
    [InlineData(new[] { "--headless" }, "--headless needs --frames")]
    [InlineData(new[] { "--headless", "--frames", "5", "--screenshot", "a.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--fps", "-1" }, "--fps needs a whole number of at least 0")]
    public void Parse_BadArguments_ReportWhatIsWrong(string[] args, string expected)
    {
        Assert.Null(CommandLine.Parse(args, out string? error));
        // Only a part of the message is matched, so wording around it can change freely.
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// Null means the option was not given, which callers must be able to tell from an explicit 0.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--fps", "0" }, 0)]
    [InlineData(new[] { "--fps", "144" }, 144)]
    public void Parse_FrameCap_IsOptionalAndZeroMeansSyncOnly(string[] args, int? expected) =>
        Assert.Equal(expected, CommandLine.Parse(args, out _)!.FrameCap);

    [Fact]
    public void Parse_Help_WinsOverOtherChecks()
    {
        // On its own --headless is refused for lacking --frames; asking for help has to suppress
        // that check.
        var c = CommandLine.Parse(["--headless", "--help"], out string? error);
        Assert.Null(error);
        Assert.True(c!.ShowHelp);
    }
}

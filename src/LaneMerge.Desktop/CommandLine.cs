using System.Globalization;

namespace LaneMerge.Desktop;

/// <summary>The desktop game's options, parsed from the command line.</summary>
public sealed class CommandLine
{
    public const string Usage = """
        Usage: LaneMerge.Desktop [options]
          --data-dir DIR      folder for the save file, preferences and log (default: the platform's data folder)
          --content DIR       folder of the JSON content (default: Content next to the program)
          --level N           start level scene N instead of the loading scene
          --seed N            seed of the game's random numbers (default 0)
          --frames N          run N frames, then quit as if the window was closed
          --screenshot FILE   save the last frame as a PNG file
          --headless          run without a window (needs --frames)
          --fullscreen        start in full screen
          --fps N             cap the frame rate at N frames a second (0: no cap beyond vertical sync)
          --script FILE       tool for demos and screenshots: play FILE's steps as a player would
                              (wait N | tap BUTTON | screenshot FILE, one per line, # comments)
          --help              show this text
        """;

    public string? DataDirectory { get; private init; }

    public string? ContentDirectory { get; private init; }

    public int? Level { get; private init; }

    public int Seed { get; private init; }

    public int? Frames { get; private init; }

    public string? ScreenshotPath { get; private init; }

    public bool Headless { get; private init; }

    public bool Fullscreen { get; private init; }

    public string? ScriptPath { get; private init; }

    /// <summary>Frame cap asked for on the command line; null: the game's own target (60).</summary>
    public int? FrameCap { get; private init; }

    public bool ShowHelp { get; private init; }

    /// <summary>Parses the arguments; on failure returns null and a message saying what was wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        string? dataDir = null, content = null, screenshot = null, script = null;
        int? level = null, frames = null, frameCap = null;
        int seed = 0;
        bool headless = false, fullscreen = false, help = false;
        error = null;

        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--help" or "-h":
                    help = true;
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--fullscreen":
                    fullscreen = true;
                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, a, out dataDir, out error))
                    {
                        return null;
                    }

                    break;
                case "--content":
                    if (!TakeValue(args, ref i, a, out content, out error))
                    {
                        return null;
                    }

                    break;
                case "--script":
                    if (!TakeValue(args, ref i, a, out script, out error))
                    {
                        return null;
                    }

                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, a, out screenshot, out error))
                    {
                        return null;
                    }

                    break;
                case "--level":
                    if (!TakeInt(args, ref i, a, 0, out int lv, out error))
                    {
                        return null;
                    }

                    level = lv;
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, a, 1, out int fr, out error))
                    {
                        return null;
                    }

                    frames = fr;
                    break;
                case "--fps":
                    if (!TakeInt(args, ref i, a, 0, out int fps, out error))
                    {
                        return null;
                    }

                    frameCap = fps;
                    break;
                case "--seed":
                    if (!TakeInt(args, ref i, a, int.MinValue, out seed, out error))
                    {
                        return null;
                    }

                    break;
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }

        if (help)
        {
            return new CommandLine { ShowHelp = true };
        }

        if (headless && frames is null)
        {
            error = "--headless needs --frames N (a run without a window must know when to stop)";
            return null;
        }

        if (headless && screenshot is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return null;
        }

        if (headless && script is not null)
        {
            error = "--script needs a window; it cannot be combined with --headless";
            return null;
        }

        return new CommandLine
        {
            ScriptPath = script,
            FrameCap = frameCap,
            DataDirectory = dataDir,
            ContentDirectory = content,
            Level = level,
            Seed = seed,
            Frames = frames,
            ScreenshotPath = screenshot,
            Headless = headless,
            Fullscreen = fullscreen,
        };
    }

    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string option, out string? value, out string? error)
    {
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = null;
            error = $"{option} needs a value";
            return false;
        }

        value = args[++i];
        error = null;
        return true;
    }

    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string option, int min, out int value, out string? error)
    {
        value = 0;
        if (!TakeValue(args, ref i, option, out string? text, out error))
        {
            return false;
        }

        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min)
        {
            error = min == int.MinValue
                ? $"{option} needs a whole number, got '{text}'"
                : $"{option} needs a whole number of at least {min}, got '{text}'";
            return false;
        }

        return true;
    }
}

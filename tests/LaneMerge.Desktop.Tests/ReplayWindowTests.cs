using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using LaneMerge.Desktop.Replay;
using LaneMerge.Engine.Replay;
using LaneMerge.Game;
using LaneMerge.Game.Autoplay;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Frame.Enums;

namespace LaneMerge.Desktop.Tests;

/// <summary>
/// A game played in the real window with real X input (xdotool), recorded, then replayed without a window.
/// The points to press come from the same level laid out headless at the window's size.
/// </summary>
public sealed class ReplayWindowTests
{
    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(':')
            .Select(d => d.Length > 0 ? Path.Combine(d, program) : string.Empty).FirstOrDefault(File.Exists);

    // Window point (top-left origin) of an engine point (bottom-left origin).
    private static string Window(Vector2 p) =>
        string.Create(CultureInfo.InvariantCulture, $"{(int)p.X} {(int)(WindowSetup.DefaultHeight - p.Y)}");

    /// <summary>A player past the lessons with coins for two cars, at level 1.</summary>
    private static string Save()
    {
        var content = ContentLoader.Load(ContentLoader.DefaultDirectory, out _)!;
        var save = JsonNode.Parse(ArrivalSave.For(content, 1)!)!;
        save["PlayerResourceValue"] = 400;
        return save.ToJsonString();
    }

    /// <summary>The xdotool steps of buy, buy, merge, fight, win, next, found by playing them headless at the window's size.</summary>
    private static (List<string> Steps, int AfterFight) Plan(string save)
    {
        var steps = new List<string>();
        using var host = new HeadlessHost();
        File.WriteAllText(Path.Combine(host.DataDirectory, JsonSaver.FileName), save);
        host.Application.Screen.SetSize(WindowSetup.DefaultWidth, WindowSetup.DefaultHeight);
        Assert.Null(GameBoot.Boot(host.Application, null, 1));
        host.Step(10);
        AutoplayView View() => AutoplayView.Capture(host.Application);
        void Tap(string button)
        {
            var b = View().Pressable(button);
            Assert.True(b is not null, $"{button} is not pressable");
            steps.Add($"xdotool mousemove --window \"$window\" {Window(b.Centre)} click 1; sleep 0.8");
            host.Tap(b.Centre);
            host.Step(40);
        }

        void CloseNewCarPanel()
        {
            if (View().Pressable("UpgradeCloseButton") is not null)
            {
                Tap("UpgradeCloseButton");
            }
        }

        Tap("BuyBase1");
        CloseNewCarPanel();
        Tap("BuyBase1");
        CloseNewCarPanel();

        var cars = View().Cars.Where(c => c.Cell is not null).ToList();
        Assert.Equal(2, cars.Count);
        var (from, to) = (cars[0].Cell!.Centre, cars[1].Cell!.Centre);
        var drag = new List<string> { $"xdotool mousemove --window \"$window\" {Window(from)} mousedown 1; sleep 0.2" };
        for (int i = 1; i <= 8; i++)
        {
            drag.Add($"xdotool mousemove --window \"$window\" {Window(Vector2.Lerp(from, to, i / 8f))}; sleep 0.05");
        }

        drag.Add("sleep 0.2; xdotool mouseup 1; sleep 0.8");
        steps.AddRange(drag);
        host.Drag(from, to);
        host.Step(40);
        Assert.Equal(2, Assert.Single(View().Cars, c => c.Cell is not null).Level);
        CloseNewCarPanel();

        Tap("FightButton");
        int afterFight = steps.Count;
        int fightFrame = host.FrameCount;
        Assert.True(host.RunUntil(() => View().Pressable("NextButton") is not null, 60 * 180), "level 1 is not won by one car of level 2");

        // The window plays at real time: wait the fight out with time to spare, then Next.
        // The victory panel comes in with a short animation; Next is pressed where it comes to rest.
        host.Step(120);
        steps.Add(string.Create(CultureInfo.InvariantCulture, $"sleep {((host.FrameCount - fightFrame) / 60.0) + 4:F1}"));
        Tap("NextButton");
        return (steps, afterFight);
    }

    /// <summary>Plays the steps in the real window; <paramref name="replay"/> null leaves the window to its default recording.</summary>
    private static (int Code, string Output) PlayInWindow(string dir, string? replay, IEnumerable<string> steps, string end)
    {
        string? xvfbRun = OperatingSystem.IsLinux() ? OnPath("xvfb-run") : null;
        Skip.If(xvfbRun is null || OnPath("xdotool") is null || OnPath("bash") is null, "needs xvfb-run, xdotool and bash");
        string script = $"""
            dotnet '{DesktopProcess.DllPath}' --level 1 --data-dir '{dir}' {(replay is null ? string.Empty : $"--record '{replay}'")} &
            game=$!
            window=$(xdotool search --sync --pid $game --name '{WindowSetup.Title}' | head -1)
            until grep -qs 'SlideValue' '{Path.Combine(dir, LogFile.FileName)}'; do kill -0 $game || exit 1; sleep 0.1; done
            sleep 0.5
            {string.Join("\n", steps)}
            {end}
            wait $game
            """;
        var (code, stdout, stderr) = DesktopProcess.RunCommand(xvfbRun!, ["-a", "-s", "-screen 0 1280x1024x24", "bash", "-c", script], timeoutMs: 300_000);
        return (code, stdout + stderr);
    }

    [SkippableFact]
    public void AWindowGamePlayedWithTheMouse_ReplayedWithoutAWindow_MatchesWithTheSameSave()
    {
        string save = Save();
        var (steps, _) = Plan(save);
        string dir = DesktopProcess.NewTempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, JsonSaver.FileName), save);
            string replay = Path.Combine(dir, "game" + ReplayFolder.Extension);
            var (code, output) = PlayInWindow(dir, replay, steps, "sleep 1; kill -TERM $game");
            Assert.True(code == 0, $"exit {code}\n{output}");

            // The game was won and moved on: the save is at level 2.
            var saved = JsonNode.Parse(File.ReadAllText(Path.Combine(dir, JsonSaver.FileName)))!;
            Assert.Equal(2, saved["SceneNumber"]!.GetValue<int>());

            var replayed = DesktopProcess.Run(["--headless", "--replay", replay]);
            Assert.True(replayed.ExitCode == 0, replayed.Stdout + replayed.Stderr);
            Assert.Contains("replay matched", replayed.Stdout);

            // The recording's end holds the window's final save, byte for byte, and the replay ended with the same.
            var recording = ReplayReader.ReadFile(replay, out string? error);
            Assert.True(recording is not null, error);
            Assert.Equal(File.ReadAllBytes(Path.Combine(dir, JsonSaver.FileName)), recording.Ending!.Single(e => e.Name == GameReplay.SaveEntry).Data);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [SkippableFact]
    public void AWindowGameKilledMidFight_LeavesItsOwnRecordingThatPlaysToItsLastRecordedFrame()
    {
        string save = Save();
        var (steps, afterFight) = Plan(save);
        string dir = DesktopProcess.NewTempDir();
        try
        {
            File.WriteAllText(Path.Combine(dir, JsonSaver.FileName), save);
            var (code, output) = PlayInWindow(dir, null, steps.Take(afterFight), "sleep 3; kill -KILL $game");
            Assert.True(code == 128 + 9, $"exit {code}\n{output}");

            // The window recorded by itself, into the data folder.
            string replay = Assert.Single(Directory.GetFiles(Path.Combine(dir, ReplayFolder.FolderName), "*" + ReplayFolder.Extension));

            var recording = ReplayReader.ReadFile(replay, out string? error);
            Assert.True(recording is not null, error);
            Assert.Null(recording.Ending);

            var replayed = DesktopProcess.Run(["--headless", "--replay", replay]);
            Assert.True(replayed.ExitCode == 0, replayed.Stdout + replayed.Stderr);
            Assert.Contains($"replay played {recording.Frames} frames to the end of the recording: the recording stops", replayed.Stdout);

            // Killed in the fight: the recording holds the fight's first seconds.
            var fight = recording.Checkpoints.Last();
            Assert.Equal((long)GameMode.play, fight[2]);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

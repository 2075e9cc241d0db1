/*
 * Tests the problem report and the clearing of old replays. The first test plays a headless game
 * up to the pause panel, presses the report button and opens the archive whose path the panel
 * shows. Its order matters: the save, the recorder and the reporter service are in place before
 * the game boots. The second test fills a replay folder with files of known size and age and
 * checks which of them NewRun leaves.
 */
using System.IO.Compression;
using System.Text.Json.Nodes;
using LaneMerge.Desktop.Replay;
using LaneMerge.Engine.Replay;
using LaneMerge.Game;
using LaneMerge.Game.Autoplay;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Replay;

namespace LaneMerge.Desktop.Tests;

public sealed class ProblemReportTests
{
    [Fact]
    public void ReportAProblem_FromThePausePanel_WritesOneArchiveWithTheRunAndShowsItsPath()
    {
        using var host = new HeadlessHost();
        var app = host.Application;
        var content = ContentLoader.Load(ContentLoader.DefaultDirectory, out _)!;
        File.WriteAllText(Path.Combine(host.DataDirectory, JsonSaver.FileName), ArrivalSave.For(content, 2)!);
        string log = Path.Combine(host.DataDirectory, LogFile.FileName);
        // The log is written by hand, so that the archive has a log to pack.
        File.WriteAllText(log, "a line of the log\n");
        string replay = Path.Combine(host.DataDirectory, ReplayFolder.FolderName, "run" + ReplayFolder.Extension);
        // Recording starts before Boot, so the frames that lead into the fight are in the replay
        // too.
        using var recorder = GameReplay.Record(app, replay, GameReplay.Header(app, null, 2, sdk: false, interactive: false, "test"));
        app.SetService<IProblemReporter>(new ProblemReport(app, log, () => recorder));
        Assert.Null(GameBoot.Boot(app, null, 2));
        host.Step(10);

        void Tap(string name)
        {
            // The button is looked up afresh at each tap and must be pressable at that moment. The
            // ten frames afterwards let the game react before the next lookup.
            var b = AutoplayView.Capture(app).Pressable(name);
            Assert.True(b is not null, $"{name} is not pressable");
            host.Tap(b.Centre);
            host.Step(10);
        }

        Tap("FightButton");
        Tap(PausePanelBehaviourMB.PauseButtonName);
        Tap(PausePanelBehaviourMB.ReportButtonName);

        var label = host.Scene.FindObjectOfType<PausePanelBehaviourMB>(includeInactive: true)!.ReportLabel!;
        Assert.StartsWith(PausePanelBehaviourMB.ReportSavedPrefix, label.Value);
        // The label is a fixed prefix followed by the path, so cutting the prefix leaves the
        // archive's full path.
        string archive = label.Value[PausePanelBehaviourMB.ReportSavedPrefix.Length..];
        Assert.Equal(host.DataDirectory, Path.GetDirectoryName(archive));
        Assert.Single(Directory.GetFiles(host.DataDirectory, ProblemReport.FilePrefix + "*.zip"));

        using var zip = ZipFile.OpenRead(archive);
        // The whole list is compared, so a missing or an extra entry fails. Ordinal order puts the
        // capital S names first.
        Assert.Equal(
            ["SaveSettings.json", "SaveSettings.json.bak", "analytics-rows.txt", "lanemerge.log", "prefs.json", "run.lmreplay"],
            zip.Entries.Select(e => e.FullName).Order(StringComparer.Ordinal));

        // The replay in the archive holds the run up to the press, the fight already going.
        using var packed = new MemoryStream();
        using (var entry = zip.GetEntry("run.lmreplay")!.Open())
        {
            entry.CopyTo(packed);
        }

        var recording = ReplayReader.Read(packed.ToArray(), out string? error);
        Assert.True(recording is not null, error);
        // Ten frames after booting and ten after each of the first two taps make at least 30
        // before the report is pressed.
        Assert.InRange(recording.Frames, 30, host.FrameCount);
        // Both saves are parsed and written out again, so differences in spacing do not count.
        Assert.Equal(JsonNode.Parse(File.ReadAllText(Path.Combine(host.DataDirectory, JsonSaver.FileName)))!.ToJsonString(), JsonNode.Parse(zip.GetEntry(JsonSaver.FileName)!.Open())!.ToJsonString());
    }

    [Fact]
    public void NewRun_KeepsTheNewestReplaysWithinCountAndSize_AndRemovesTheOldest()
    {
        string dir = DesktopProcess.NewTempDir();
        try
        {
            string folder = Path.Combine(dir, ReplayFolder.FolderName);
            Directory.CreateDirectory(folder);
            var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);

            // Six old runs, the third newest far too big to keep beside room for the next run.
            for (int i = 0; i < 6; i++)
            {
                string f = Path.Combine(folder, $"replay-{i}{ReplayFolder.Extension}");
                // Replay-3 fills the whole allowance that remains beside the next run, so with the
                // 200 bytes of replay-5 and replay-4 it goes over and is dropped.
                File.WriteAllBytes(f, new byte[i == 3 ? ReplayFolder.CapBytes - ReplayFolder.RunBytes : 100]);
                // Age is told by write time, one minute apart, so a higher number means a newer
                // run.
                File.SetLastWriteTimeUtc(f, start.AddMinutes(i));
            }

            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a replay");

            string next = ReplayFolder.NewRun(dir, DateTimeOffset.UnixEpoch, _ => { });

            // Replay-2 and replay-1 stay although the larger, newer replay-3 goes. Replay-0 goes
            // as the oldest, which leaves four runs, and the text file is not touched.
            Assert.Equal(
                ["notes.txt", $"replay-5{ReplayFolder.Extension}", $"replay-4{ReplayFolder.Extension}", $"replay-2{ReplayFolder.Extension}", $"replay-1{ReplayFolder.Extension}"],
                Directory.GetFiles(folder).Select(Path.GetFileName).OrderBy(n => n == "notes.txt" ? 0 : 1).ThenByDescending(n => File.GetLastWriteTimeUtc(Path.Combine(folder, n!))));
            // NewRun returns a path for the next replay and does not create the file.
            Assert.False(File.Exists(next));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

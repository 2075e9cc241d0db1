/*
 * Records autoplay games in memory and checks what happens when the recordings are played again,
 * altered or damaged. PlayRecorded plays a game and reads its replay back from bytes, and
 * ReplayPlayback.Start then either returns a playback or returns null with a reason. A test that
 * disturbs the game sets AfterFrame between Start and Finish, since Finish runs the playback and
 * returns its one-line verdict. The last test goes through ReplayCommand with files on disk
 * instead.
 */
using LaneMerge.Desktop.Replay;
using LaneMerge.Engine;
using LaneMerge.Engine.Replay;
using LaneMerge.Game;
using LaneMerge.Game.Autoplay;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Frame.Components;

namespace LaneMerge.Desktop.Tests;

/// <summary>Autoplay games recorded as the autoplay command records them, then played back in this process.</summary>
public sealed class ReplayPlaybackTests
{
    /// <summary>
    /// Reading the bytes back, instead of keeping the recorder's objects, puts the written format
    /// under test too. An unreadable replay fails here with the reader's own message.
    /// </summary>
    private static (AutoplayResult Result, ReplayRecording Recording) PlayRecorded(AutoplayGame game)
    {
        var result = AutoplayRunner.Play(AutoplayReplays.Recorded(game, out var replay));
        var recording = ReplayReader.Read(replay.Bytes(), out string? error);
        Assert.True(recording is not null, error);
        return (result, recording);
    }

    // A fault planted in the game: the first car of level 2 on the board is forgotten by its cell, once.
    private static Action<Application> ForgetFirstLevel2Car()
    {
        // The flag belongs to one call of this method, so each returned action plants its fault
        // once. The game and its playback therefore need an action each.
        bool done = false;
        return app =>
        {
            // It runs after every frame, also before the world and the cells exist. Until they do,
            // it returns and tries again on the next frame.
            if (done || GameState.Get(app) is not { } s || s.World.IsDestroyed || s.PlayableGridCells is null)
            {
                return;
            }

            var bases = s.World.GetPool<BaseOfUnit>();
            foreach (GridCellMB cell in s.PlayableGridCells)
            {
                int e = cell._placedBaseEntity;
                // The checks run from cheap to specific, and their order matters: the component is
                // read only once the entity is known to be alive and to have one.
                if (e >= 1 && s.World.IsAlive(e) && bases.Has(e) && bases.Get(e).BaseOfUnitLvl == 2)
                {
                    // Only the cell's reference is cleared. The car itself stays in the world, so
                    // the board and the cell no longer agree.
                    cell._placedBaseEntity = GameState.NULL_ENTITY;
                    done = true;
                    return;
                }
            }
        };
    }

    [Fact]
    public void AutoplayBreak_ItsReplayBreaksTheSameRuleAtTheSameFrame()
    {
        var game = new AutoplayGame("greedy", 3, 11) { AfterFrame = ForgetFirstLevel2Car() };
        var (result, recording) = PlayRecorded(game);
        Assert.NotNull(result.Break);

        using var playback = ReplayPlayback.Start(recording, null, new Log(), checkBoard: true, out string? error);
        Assert.True(playback is not null, error);
        // The planted fault is not an input of the game, so the playback needs it planted again to
        // reach the same break.
        playback.AfterFrame = ForgetFirstLevel2Car();
        string line = playback.Finish();

        // If the playback broke no rule, its side of the comparison holds nulls and the assertion
        // fails.
        Assert.Equal((result.Break.Rule, result.Break.Frame, result.Break.Level), (playback.Break?.Rule, playback.Break?.Frame, playback.Break?.Level));
        Assert.StartsWith("replay matched", line);
        Assert.Contains($"board rule {result.Break.Rule} broken at frame {result.Break.Frame}", line);
    }

    [Fact]
    public void AGameThatGoesOtherwise_DivergesAtTheNextCheckpoint_NamingWhatDiffers()
    {
        var (_, recording) = PlayRecorded(new AutoplayGame("greedy", 2, 4));

        using var playback = ReplayPlayback.Start(recording, null, new Log(), checkBoard: false, out _);
        playback!.AfterFrame = app =>
        {
            // The change comes after the first checkpoint, which still matches, so the second one
            // is the first that can see the 7 extra coins.
            if (app.Time.FrameCount == 100 && GameState.Get(app) is { } s)
            {
                s.PlayerResourceValue += 7;
            }
        };
        string line = playback.Finish();

        Assert.StartsWith($"replay diverged at frame {ReplayRecorder.FramesPerCheckpoint * 2}: currency is", line);
    }

    [Fact]
    public void AReplayOfOtherContentOrAnotherBuild_IsRefusedWithItsReason()
    {
        var (_, recording) = PlayRecorded(new AutoplayGame("greedy", 1, 1) { MaxSecondsPerLevel = 2 });
        string content = DesktopProcess.NewTempDir();
        try
        {
            foreach (string f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Content")))
            {
                File.Copy(f, Path.Combine(content, Path.GetFileName(f)));
            }

            // One added newline leaves the JSON's meaning as it was but changes the file's bytes,
            // which is enough for the content hash to differ.
            File.AppendAllText(Path.Combine(content, "GameConfig.json"), "\n");
            Assert.Null(ReplayPlayback.Start(recording, content, new Log(), true, out string? otherContent));
            Assert.StartsWith("replay was recorded with other content (its content hash differs", otherContent);

            // This playback uses the default content, so the version in the header is what gets
            // the replay refused.
            var foreign = ReplayReader.Read(WithVersion(recording, "0.0.1+other"), out _)!;
            Assert.Null(ReplayPlayback.Start(foreign, null, new Log(), true, out string? otherBuild));
            Assert.StartsWith("replay was recorded by game version 0.0.1+other; this is ", otherBuild);
        }
        finally
        {
            Directory.Delete(content, true);
        }
    }

    private static byte[] WithVersion(ReplayRecording recording, string version)
    {
        var host = new HeadlessHost();
        var stream = new MemoryStream();
        // The recorder is started and disposed at once, which gives a replay without played
        // frames. The header is copied with only its version changed, so no other header field can
        // cause the refusal.
        using (ReplayRecorder.Start(host.Application, stream, recording.Header with { GameVersion = version }))
        {
        }

        host.Dispose();
        // ToArray still works on a closed MemoryStream, so it does not matter whether the recorder
        // closed it.
        return stream.ToArray();
    }

    [Fact]
    public void HostileCopiesOfARealReplay_AreRefusedOrPlayed_EachWithOneLine_NeverAnException()
    {
        var game = AutoplayRunner.Play(AutoplayReplays.Recorded(new AutoplayGame("monkey", 1, 3) { MaxSecondsPerLevel = 4, TailFrames = 0 }, out var replay));
        Assert.Null(game.Break);
        byte[] file = replay.Bytes();
        string dir = DesktopProcess.NewTempDir();
        try
        {
            // The fixed seed makes the same bit flips on every run, so a failing case can be
            // repeated.
            var random = new Random(7);
            // The first 24 cases are cut short: i = 0 gives an empty file, 12 gives half and 23
            // gives 23/24, so the full file is never among them.
            var cases = Enumerable.Range(0, 24).Select(i => file[..(file.Length * i / 24)])
                .Concat(Enumerable.Range(0, 24).Select(_ =>
                {
                    // Each case flips one bit in a fresh copy, so the damage does not add up from
                    // case to case.
                    var flipped = (byte[])file.Clone();
                    flipped[random.Next(flipped.Length)] ^= (byte)(1 << random.Next(8));
                    return flipped;
                }));
            int refused = 0, played = 0;
            foreach (var bytes in cases)
            {
                string path = Path.Combine(dir, "case" + ReplayFolder.Extension);
                File.WriteAllBytes(path, bytes);
                var output = new StringWriter();
                var errors = new StringWriter();

                // The command runs in this process, so an exception that escapes it fails the test
                // directly.
                int code = ReplayCommand.Run(path, null, output, errors);

                if (code == ReplayCommand.ExitRefused)
                {
                    refused++;
                    Assert.Matches(@"^LaneMerge: replay refused: \S[^\n]*\n$", errors.ToString().ReplaceLineEndings("\n"));
                }
                else
                {
                    played++;
                    // Earlier lines of output are allowed, but the last must be the verdict. Line
                    // endings are made equal first, so the pattern holds on Windows too.
                    Assert.Matches(@"\nreplay (matched|played|diverged|stopped)[^\n]*\n$", output.ToString().ReplaceLineEndings("\n"));
                }
            }

            // Both outcomes must occur, or one of the two patterns above would have gone
            // unchecked.
            Assert.True(refused > 0 && played > 0, $"{refused} refused, {played} played");
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}

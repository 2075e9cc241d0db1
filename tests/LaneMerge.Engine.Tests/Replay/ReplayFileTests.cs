/*
 * Checks the replay format from both sides: what ReplayRecorder writes must read back through
 * ReplayReader event for event, and damaged or hand-made files must be refused with a reason or
 * read as cut short. Record drives an Application through a fixed script of input, pause, screen
 * and clock changes and returns the bytes, which the tests then read, cut or alter. A normal run
 * ends in Quit, which closes the recording with its ending, while a stop callback leaves it open.
 * HeaderFile and StartFile go round the recorder and write a header block directly.
 */
using System.Numerics;
using LaneMerge.Engine.Input;
using LaneMerge.Engine.Replay;
using LaneMerge.Engine.Tests.Persistence;
using LaneMerge.Engine.Tests.Scenes;

namespace LaneMerge.Engine.Tests.Replay;

public sealed class ReplayFileTests
{
    /// <summary>
    /// The three zeros stand where screen width, screen height and start clock go.
    /// ReplayRecorder.Start puts the application's own values there, which is why the read-back
    /// test finds 540, 960 and 1700000000.
    /// </summary>
    private static ReplayHeader Header(params ReplayStartFile[] files) =>
        new("1.2.3", [1, 2, 3, 4], -7, 3, true, false, 0, 0, 0, "test", files);

    /// <summary>A recorded application: what the host does between and inside frames, in order.</summary>
    private static (byte[] File, Guid Id) Record(int frames, Action<ReplayRecorder>? stop = null)
    {
        using var dir = new TempDirectory();
        var app = new Application(dir.Path, 5);
        long clock = 1_700_000_000;
        // The lambda reads the captured variable when called, so the later clock += 2 is seen as a
        // jump of the wall clock and recorded as "Clock 2 0".
        app.WallClock = () => DateTimeOffset.FromUnixTimeSeconds(clock);
        app.Screen.SetSize(540, 960);
        var stream = new MemoryStream();
        var recorder = ReplayRecorder.Start(app, stream, Header(new ReplayStartFile("SaveSettings.json", "{\"a\":1}"u8.ToArray())));
        // Checkpoints fall on frames 60 and 120 of a 120-frame run, which gives the values 600 and
        // 1200.
        recorder.SetCheckpoint(v => v.Add(app.Time.FrameCount * 10));
        recorder.SetEnding(() => [new ReplayEndEntry("save", "done"u8.ToArray())]);
        Guid id = Guid.Empty;
        for (int f = 1; f <= frames; f++)
        {
            if (f == 2)
            {
                app.Input.QueuePointer(PointerEventKind.Down, new Vector2(100, 200));
                app.Input.QueuePointer(PointerEventKind.Move, new Vector2(100.25f, 230));
            }

            if (f == 3)
            {
                app.Input.QueuePointer(PointerEventKind.Up, new Vector2(90, 230));
                app.SetPaused(true);
                app.Screen.SetSize(800, 1200);
                clock += 2;
            }

            if (f == 4)
            {
                id = app.NewIdentifier();
                app.Input.SetRawTouches([new Touch(3, new Vector2(1, 2), new Vector2(0.5f, 0), TouchPhase.Moved)]);
            }

            app.Tick(f == 5 ? 0.05f : 1f / 60f);
            if (f == 2)
            {
                // Called after the tick, so the key lands behind frame 2 in the event list and
                // ahead of the input of frame 3.
                recorder.Key(32);
            }

            // Returning here skips Quit, so the bytes are what has reached the stream so far, with
            // no ending and no Quit event.
            if (stop is not null && f == frames)
            {
                stop(recorder);
                return (stream.ToArray(), id);
            }
        }

        app.Quit();
        return (stream.ToArray(), id);
    }

    [Fact]
    public void ReadBack_GivesEveryEventInTheOrderItCame_AndTheHeaderFilesAndEnd()
    {
        var (file, id) = Record(120);

        var rec = ReplayReader.Read(file, out string? error);

        Assert.True(rec is not null, error);
        Assert.Null(rec.StopsEarly);
        Assert.Equal(120, rec.Frames);
        Assert.Equal((540, 960, 1_700_000_000L, -7, 3), (rec.Header.ScreenWidth, rec.Header.ScreenHeight, rec.Header.StartClock, rec.Header.Seed, rec.Header.Level));
        Assert.Equal("{\"a\":1}"u8.ToArray(), Assert.Single(rec.Header.Files).Data);
        Assert.Equal([id], rec.Identifiers);
        Assert.Equal("done"u8.ToArray(), Assert.Single(rec.Ending!).Data);

        // Checkpoint and touch events carry an index in Value; the data itself sits in
        // rec.Checkpoints and rec.Touches.
        string Show(ReplayEvent e) => e.Kind switch
        {
            ReplayEventKind.Pointer => $"{e.Pointer} {e.Position.X} {e.Position.Y}",
            ReplayEventKind.Frame => $"frame {e.Seconds:F3}",
            ReplayEventKind.Checkpoint => $"checkpoint {rec.Checkpoints[(int)e.Value][0]}",
            ReplayEventKind.RawTouches => $"touch {rec.Touches[(int)e.Value][0]}",
            _ => $"{e.Kind} {e.Value} {e.Value2}",
        };
        // The 14 entries cover frames 1 to 6. What happens between two ticks stands before the
        // later frame, and the identifier drawn ahead of frame 4 shows up only in rec.Identifiers.
        Assert.Equal(
            [
                "frame 0.017",
                "Down 100 200", "Move 100.25 230", "frame 0.017", "Key 32 0",
                "Up 90 230", "Pause 0 0", "Screen 800 1200", "Clock 2 0", "frame 0.017",
                "touch Touch { FingerId = 3, Position = <1, 2>, DeltaPosition = <0.5, 0>, Phase = Moved }", "frame 0.017",
                "frame 0.050", "frame 0.017",
            ],
            rec.Events.Take(14).Select(Show));
        Assert.Equal(["checkpoint 600", "checkpoint 1200"], rec.Events.Where(e => e.Kind == ReplayEventKind.Checkpoint).Select(Show));
        Assert.Equal(ReplayEventKind.Quit, rec.Events[^1].Kind);
    }

    [Fact]
    public void ARecordingLeftOpen_AsByAKill_ReadsToItsLastWrittenFrame()
    {
        // 40 frames: two whole blocks of 15 on disk, the last 10 still in the recorder's hands when it dies.
        var (file, _) = Record(40, stop: _ => { });

        var rec = ReplayReader.Read(file, out string? error);

        Assert.True(rec is not null, error);
        Assert.Equal(2 * ReplayRecorder.FramesPerBlock, rec.Frames);
        Assert.Null(rec.Ending);
        Assert.Contains("did not quit", rec.StopsEarly);
    }

    [Fact]
    public void AFrameThatThrows_IsStillRecorded_SoItsReplayReachesTheSameFailure()
    {
        using var s = new SceneHost();
        // Updates already counts the running call when the hook is invoked, so the throw comes
        // inside the third frame.
        s.Add("Breaks").UpdateHook = p =>
        {
            if (p.Updates == 3)
            {
                throw new InvalidOperationException("planted");
            }
        };
        var stream = new MemoryStream();
        var recorder = ReplayRecorder.Start(s.App, stream, Header());
        s.App.Input.QueuePointer(PointerEventKind.Down, new Vector2(5, 5));

        Assert.Throws<InvalidOperationException>(() => s.Host.Step(5));
        // Three frames do not fill a block of 15, so Dispose must come before ToArray to get them
        // into the stream.
        recorder.Dispose();

        var rec = ReplayReader.Read(stream.ToArray(), out string? error);
        Assert.True(rec is not null, error);
        Assert.Equal(3, rec.Frames);
        Assert.Equal([ReplayEventKind.Pointer, ReplayEventKind.Frame, ReplayEventKind.Frame, ReplayEventKind.Frame], rec.Events.Select(e => e.Kind));
    }

    [Fact]
    public void HostileFiles_EveryTruncationAndByteFlip_AreRefusedWithAReasonOrReadAsCutShort()
    {
        // 70 frames span more than four blocks of 15 and include the checkpoint at frame 60, so
        // the damage below falls on several kinds of data.
        var (file, _) = Record(70);
        var reasons = new HashSet<string>();
        var cases = new List<byte[]>();
        // Stops one short of the full length, because the whole file reads without StopsEarly and
        // would fail the check below.
        for (int n = 0; n < file.Length; n++)
        {
            cases.Add(file[..n]);
        }

        // Three passes over the file, with one bit flipped in each copy; the fixed seed makes a
        // failure repeatable.
        var random = new Random(25);
        for (int i = 0; i < file.Length * 3; i++)
        {
            var flipped = (byte[])file.Clone();
            flipped[i % file.Length] ^= (byte)(1 << random.Next(8));
            cases.Add(flipped);
        }

        foreach (var bytes in cases)
        {
            var rec = ReplayReader.Read(bytes, out string? error);
            if (rec is null)
            {
                Assert.False(string.IsNullOrWhiteSpace(error));
                Assert.DoesNotContain('\n', error);
                // Keeps just the first two words, so messages that differ in their details count
                // as one reason.
                reasons.Add(error.Split(' ')[0..2] is var w ? string.Join(' ', w) : error);
            }
            else
            {
                // Whatever is read of a damaged file is a recording that stops early, never one taken as whole.
                Assert.NotNull(rec.StopsEarly);
                Assert.True(rec.Frames <= 70);
            }
        }

        // Shows that the damage reached three separate checks, on the file's start, the header and
        // a later block, and not merely the first of them.
        Assert.Contains("not a", reasons);
        Assert.Contains("replay header", reasons);
        Assert.Contains("replay block", reasons);
    }

    [Theory]
    [InlineData("a start file of 2 GB", 0)]
    [InlineData("a header of 1 GB", 1)]
    [InlineData("format version 2", 2)]
    [InlineData("a path for a start file's name", 3)]
    [InlineData("a screen 100000 pixels wide", 4)]
    public void AbsurdOrForeignHeaders_AreRefusedBeforeAnythingIsMadeOfThem(string what, int kind)
    {
        var (file, _) = Record(3);
        // In case 1 the five length bytes hold seven bits apiece, low bits first, and give
        // 0x3FFFFFFF, or 1073741823, with no data behind them. Case 2 keeps a genuine recording
        // and swaps the version, a single byte after the four of LMRP, so file[5..] is the rest.
        byte[] bytes = kind switch
        {
            0 => HeaderFile(w => StartFile(w, "SaveSettings.json", int.MaxValue)),
            1 => [.. "LMRP"u8, 1, (byte)'H', 0xFF, 0xFF, 0xFF, 0xFF, 0x03],
            2 => [.. "LMRP"u8, 2, .. file[5..]],
            3 => HeaderFile(w => StartFile(w, "../prefs.json", 1)),
            _ => HeaderFile(_ => { }, width: 100_000),
        };

        Assert.Null(ReplayReader.Read(bytes, out string? error));
        Assert.False(string.IsNullOrEmpty(error), what);
    }

    private static void StartFile(BinaryWriter w, string name, int size)
    {
        w.Write(name);
        w.Write7BitEncodedInt(size);
        // Caps the data at four bytes, so a claimed size of int.MaxValue needs no such array here,
        // while a size of 1 gets its full data.
        w.Write(new byte[Math.Min(size, 4)]);
    }

    // A header block made by hand, its checksum right, so that only the reader's limits stand in the way.
    private static byte[] HeaderFile(Action<BinaryWriter> files, int width = 540)
    {
        var payload = new MemoryStream();
        using (var w = new BinaryWriter(payload))
        {
            w.Write("1.2.3");
            w.Write7BitEncodedInt(0);
            w.Write7BitEncodedInt(0);
            w.Write7BitEncodedInt(1);
            w.Write(false);
            w.Write(false);
            w.Write7BitEncodedInt(width);
            w.Write7BitEncodedInt(960);
            w.Write7BitEncodedInt64(0);
            w.Write("test");
            w.Write7BitEncodedInt(1);
            files(w);
        }

        // ToArray still works after the writer has closed the MemoryStream.
        byte[] body = payload.ToArray();
        var file = new MemoryStream();
        using (var w = new BinaryWriter(file))
        {
            // A byte span is written raw, without the length prefix that a string gets.
            w.Write("LMRP"u8);
            w.Write7BitEncodedInt(1);
            w.Write((byte)'H');
            w.Write7BitEncodedInt(body.Length);
            w.Write(body);
            // The checksum is the first four bytes of the body's SHA-256, XORed with a multiple of
            // the block letter, so the same body under another letter needs another checksum. The
            // constant product exceeds 32 bits, which would not build without unchecked.
            w.Write(BitConverter.ToUInt32(System.Security.Cryptography.SHA256.HashData(body)) ^ unchecked('H' * 0x9E3779B1u));
        }

        return file.ToArray();
    }
}

using System.Numerics;
using System.Text;
using LaneMerge.Engine.Input;

namespace LaneMerge.Engine.Replay;

/// <summary>
/// Records one application's game as it is played: everything that comes from outside the game (each
/// frame's real length, pointer events and touches, keys, pause, screen size, the wall clock's second, new
/// identifiers) in the order it came, so a replay feeds the same game the same things. Attach before the game
/// boots. The file is written as the game goes, a block every few frames, so a crash or a kill loses at most
/// the last ones; on quit the end block holds the final state for the replay to compare with.
/// </summary>
public sealed class ReplayRecorder : IDisposable
{
    /// <summary>Frames per block: a killed game loses at most this many.</summary>
    public const int FramesPerBlock = 15;

    /// <summary>Frames between two checkpoints of the game's state.</summary>
    public const int FramesPerCheckpoint = 60;

    private readonly Application _app;
    private readonly Stream _stream;
    private readonly MemoryStream _block = new();
    private readonly BinaryWriter _out;
    private readonly Func<DateTimeOffset> _realClock;
    private readonly Func<Guid> _realIdentifiers;
    private readonly List<long> _checkpoint = new();
    private readonly long _maxBytes;
    private Func<IReadOnlyList<ReplayEndEntry>>? _ending;
    private Action<List<long>>? _readCheckpoint;
    private long _written;
    private long _clockSeconds;
    private float _lastFrameSeconds = float.NaN;
    private float _frameSeconds;
    private Vector2 _lastPointer;
    private int _screenWidth;
    private int _screenHeight;
    private int _framesInBlock;
    private int _frames;
    private bool _inFrame;
    private bool _quitInFrame;
    private bool _closed;

    private ReplayRecorder(Application app, Stream stream, ReplayHeader header, string? path, long maxBytes)
    {
        _app = app;
        _stream = stream;
        Path = path;
        _maxBytes = maxBytes;
        _out = new BinaryWriter(_block, Encoding.UTF8, leaveOpen: true);
        _realClock = app.WallClock;
        _realIdentifiers = app.NewIdentifier;
        header = header with
        {
            StartClock = app.WallClock().ToUnixTimeSeconds(),
            ScreenWidth = app.Screen.Width,
            ScreenHeight = app.Screen.Height,
        };
        Header = header;
        _clockSeconds = header.StartClock;
        _screenWidth = header.ScreenWidth;
        _screenHeight = header.ScreenHeight;
        WriteHeader(header);

        // The game reads the clock's second as it was when the frame began, so a replay can give it the same.
        app.WallClock = () => DateTimeOffset.FromUnixTimeSeconds(_clockSeconds);
        app.NewIdentifier = NewIdentifier;
        app.FrameStarting += OnFrameStarting;
        app.FrameEnded += OnFrameEnded;
        app.PauseChanged += OnPauseChanged;
        app.Quitting += OnQuitting;
        app.Input.PointerQueued += OnPointer;
        app.Input.RawTouchesSet += OnRawTouches;
    }

    /// <summary>The header as written (clock and screen taken from the application).</summary>
    public ReplayHeader Header { get; }

    /// <summary>The file being written, when recording into a file.</summary>
    public string? Path { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => _frames;

    /// <summary>Bytes handed to the stream so far.</summary>
    public long BytesWritten => _written;

    /// <summary>False once the recording stopped (the game quit, the size limit, a write that failed).</summary>
    public bool Recording => !_closed;

    /// <summary>
    /// Starts recording <paramref name="app"/> into <paramref name="stream"/>, which the recorder then owns. The
    /// header's clock and screen are taken from the application.
    /// </summary>
    public static ReplayRecorder Start(Application app, Stream stream, ReplayHeader header, long maxBytes = ReplayFormat.MaxFileBytes) =>
        new(app, stream, header, null, maxBytes);

    /// <summary>Starts recording into a new file (one already there is replaced).</summary>
    public static ReplayRecorder StartFile(Application app, string path, ReplayHeader header, long maxBytes = ReplayFormat.MaxFileBytes)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        try
        {
            return new ReplayRecorder(app, stream, header, System.IO.Path.GetFullPath(path), maxBytes);
        }
        catch
        {
            stream.Dispose();
            throw;
        }
    }

    /// <summary>Reads the files of a data folder that a game starts from; a missing or oversized file is left out.</summary>
    public static List<ReplayStartFile> ReadStartFiles(string directory, IEnumerable<string> names)
    {
        var files = new List<ReplayStartFile>();
        foreach (string name in names)
        {
            string path = System.IO.Path.Combine(directory, name);
            try
            {
                // A pipe or device in a file's place is never opened (it would hold the launch): the game refuses it too.
                var info = new FileInfo(path);
                if (info.Exists && info.Length <= ReplayFormat.MaxStartFileBytes && files.Count < ReplayFormat.MaxStartFiles
                    && Persistence.SmallFile.Look(path).Status == Persistence.SmallFileStatus.Read)
                {
                    files.Add(new ReplayStartFile(name, File.ReadAllBytes(path)));
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // Unreadable now means unreadable for the game too: the replay starts without it as well.
            }
        }

        return files;
    }

    /// <summary>What the end block holds: read when the game quits, after it saved.</summary>
    public void SetEnding(Func<IReadOnlyList<ReplayEndEntry>> ending) => _ending = ending;

    /// <summary>Values of the game's state written every <see cref="FramesPerCheckpoint"/> frames; a replay compares them.</summary>
    public void SetCheckpoint(Action<List<long>> read) => _readCheckpoint = read;

    /// <summary>A key the host acted on outside a frame, by the host's own code.</summary>
    public void Key(int code)
    {
        if (_closed)
        {
            return;
        }

        _out.Write(ReplayFormat.TagKey);
        _out.Write7BitEncodedInt(code);
    }

    /// <summary>Writes what is recorded so far into the file; recording goes on.</summary>
    public void Flush() => FlushBlock();

    /// <summary>Writes what is recorded so far and stops; the file then ends without an end block, as after a kill.</summary>
    public void Dispose()
    {
        if (!_closed)
        {
            FlushBlock();
            Close();
        }

        _out.Dispose();
    }

    private static void WriteString(BinaryWriter w, string s)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(s);
        w.Write7BitEncodedInt(bytes.Length);
        w.Write(bytes);
    }

    private static void WriteBytes(BinaryWriter w, byte[] bytes)
    {
        w.Write7BitEncodedInt(bytes.Length);
        w.Write(bytes);
    }

    private static int ZigZag(int v) => (v << 1) ^ (v >> 31);

    private static long ZigZag(long v) => (v << 1) ^ (v >> 63);

    private void WriteHeader(ReplayHeader h)
    {
        _stream.Write(ReplayFormat.Magic);
        Span<byte> version = stackalloc byte[5];
        int n = 0;
        for (uint v = ReplayFormat.Version; ; v >>= 7)
        {
            version[n++] = (byte)(v < 0x80 ? v : (v & 0x7F) | 0x80);
            if (v < 0x80)
            {
                break;
            }
        }

        _stream.Write(version[..n]);
        _written = ReplayFormat.Magic.Length + n;

        WriteString(_out, h.GameVersion);
        WriteBytes(_out, h.ContentHash);
        _out.Write7BitEncodedInt(ZigZag(h.Seed));
        _out.Write7BitEncodedInt(h.Level);
        _out.Write(h.Sdk);
        _out.Write(h.Interactive);
        _out.Write7BitEncodedInt(h.ScreenWidth);
        _out.Write7BitEncodedInt(h.ScreenHeight);
        _out.Write7BitEncodedInt64(h.StartClock);
        WriteString(_out, h.Mode);
        _out.Write7BitEncodedInt(h.Files.Count);
        foreach (var f in h.Files)
        {
            WriteString(_out, f.Name);
            WriteBytes(_out, f.Data);
        }

        WriteBlock(ReplayFormat.HeaderBlock);
    }

    private void WriteBlock(byte kind)
    {
        _out.Flush();
        var payload = new ReadOnlySpan<byte>(_block.GetBuffer(), 0, (int)_block.Length);
        int size = 1 + 5 + payload.Length + ReplayFormat.ChecksumBytes;
        if (_written + size > _maxBytes)
        {
            _app.Log.Warning($"Replay stopped after frame {_frames}: the recording reached its size limit of {_maxBytes / (1024 * 1024)} MB");
            Close();
            return;
        }

        try
        {
            Span<byte> head = stackalloc byte[6];
            head[0] = kind;
            int n = 1;
            for (uint v = (uint)payload.Length; ; v >>= 7)
            {
                head[n++] = (byte)(v < 0x80 ? v : (v & 0x7F) | 0x80);
                if (v < 0x80)
                {
                    break;
                }
            }

            Span<byte> checksum = stackalloc byte[ReplayFormat.ChecksumBytes];
            BitConverter.TryWriteBytes(checksum, ReplayFormat.Checksum(kind, payload));
            _stream.Write(head[..n]);
            _stream.Write(payload);
            _stream.Write(checksum);

            // Into the operating system's hands: a killed process keeps what was flushed.
            _stream.Flush();
            _written += n + payload.Length + ReplayFormat.ChecksumBytes;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _app.Log.Warning($"Replay stopped after frame {_frames}: {e.Message}");
            Close();
        }

        _block.SetLength(0);
        _framesInBlock = 0;
    }

    private void FlushBlock()
    {
        if (_block.Length > 0 && !_closed)
        {
            WriteBlock(ReplayFormat.FramesBlock);
        }
    }

    private void Close()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        _app.WallClock = _realClock;
        _app.NewIdentifier = _realIdentifiers;
        _app.FrameStarting -= OnFrameStarting;
        _app.FrameEnded -= OnFrameEnded;
        _app.PauseChanged -= OnPauseChanged;
        _app.Quitting -= OnQuitting;
        _app.Input.PointerQueued -= OnPointer;
        _app.Input.RawTouchesSet -= OnRawTouches;
        try
        {
            _stream.Dispose();
        }
        catch (IOException)
        {
            // Nothing more can be kept of it.
        }
    }

    private Guid NewIdentifier()
    {
        var id = _realIdentifiers();
        if (!_closed)
        {
            _out.Write(ReplayFormat.TagIdentifier);
            Span<byte> bytes = stackalloc byte[16];
            id.TryWriteBytes(bytes);
            _out.Write(bytes);
        }

        return id;
    }

    private void NoteScreen()
    {
        var screen = _app.Screen;
        if (screen.Width != _screenWidth || screen.Height != _screenHeight)
        {
            _screenWidth = screen.Width;
            _screenHeight = screen.Height;
            _out.Write(ReplayFormat.TagScreen);
            _out.Write7BitEncodedInt(_screenWidth);
            _out.Write7BitEncodedInt(_screenHeight);
        }
    }

    private void OnFrameStarting(float seconds)
    {
        _inFrame = true;
        _frameSeconds = seconds;
        NoteScreen();
        long now = _realClock().ToUnixTimeSeconds();
        if (now != _clockSeconds)
        {
            _out.Write(ReplayFormat.TagClock);
            _out.Write7BitEncodedInt64(ZigZag(now - _clockSeconds));
            _clockSeconds = now;
        }
    }

    private void OnFrameEnded()
    {
        _inFrame = false;
        if (_closed)
        {
            return;
        }

        float seconds = _frameSeconds;
        if (BitConverter.SingleToInt32Bits(seconds) == BitConverter.SingleToInt32Bits(_lastFrameSeconds))
        {
            _out.Write(ReplayFormat.TagFrameSameLength);
        }
        else
        {
            _out.Write(ReplayFormat.TagFrame);
            _out.Write(seconds);
            _lastFrameSeconds = seconds;
        }

        _frames++;
        if (_readCheckpoint is not null && _frames % FramesPerCheckpoint == 0 && ReadCheckpoint())
        {
            int count = Math.Min(_checkpoint.Count, ReplayFormat.MaxCheckpointValues);
            _out.Write(ReplayFormat.TagCheckpoint);
            _out.Write7BitEncodedInt(count);
            for (int i = 0; i < count; i++)
            {
                _out.Write7BitEncodedInt64(ZigZag(_checkpoint[i]));
            }
        }

        if (_quitInFrame)
        {
            End();
            return;
        }

        if (++_framesInBlock >= FramesPerBlock)
        {
            FlushBlock();
        }
    }

    // A frame that threw may leave the game half-changed; its checkpoint is then left out rather than thrown over it.
    private bool ReadCheckpoint()
    {
        _checkpoint.Clear();
        try
        {
            _readCheckpoint!(_checkpoint);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _app.Log.Warning($"Replay checkpoint after frame {_frames} left out: {e.Message}");
            return false;
        }
    }

    private void OnPauseChanged(bool paused)
    {
        if (_closed)
        {
            return;
        }

        NoteScreen();
        _out.Write(paused ? ReplayFormat.TagPause : ReplayFormat.TagResume);
    }

    private void OnPointer(PointerEventKind kind, Vector2 position)
    {
        if (_closed)
        {
            return;
        }

        // Window pixels are whole numbers nearly always: a step from the last one takes a byte or two.
        var step = position - _lastPointer;
        if (step.X == MathF.Round(step.X) && step.Y == MathF.Round(step.Y) && MathF.Abs(step.X) < 1 << 20 && MathF.Abs(step.Y) < 1 << 20
            && _lastPointer + step == position)
        {
            _out.Write((byte)(ReplayFormat.TagPointerStep + (int)kind));
            _out.Write7BitEncodedInt(ZigZag((int)step.X));
            _out.Write7BitEncodedInt(ZigZag((int)step.Y));
        }
        else
        {
            _out.Write((byte)(ReplayFormat.TagPointerAt + (int)kind));
            _out.Write(position.X);
            _out.Write(position.Y);
        }

        _lastPointer = position;
    }

    private void OnRawTouches(IReadOnlyList<Touch> touches)
    {
        if (_closed)
        {
            return;
        }

        _out.Write(ReplayFormat.TagRawTouches);
        _out.Write7BitEncodedInt(touches.Count);
        foreach (var t in touches)
        {
            _out.Write7BitEncodedInt(ZigZag(t.FingerId));
            _out.Write(t.Position.X);
            _out.Write(t.Position.Y);
            _out.Write(t.DeltaPosition.X);
            _out.Write(t.DeltaPosition.Y);
            _out.Write((byte)t.Phase);
        }
    }

    private void OnQuitting()
    {
        if (_closed)
        {
            return;
        }

        // Quit inside a frame (the game's own Quit): the frame still runs to its end and is recorded first.
        if (_inFrame)
        {
            _quitInFrame = true;
            return;
        }

        End();
    }

    private void End()
    {
        NoteScreen();
        _out.Write(ReplayFormat.TagQuit);
        FlushBlock();
        if (_closed)
        {
            return;
        }

        var entries = _ending?.Invoke() ?? [];
        _out.Write7BitEncodedInt(Math.Min(entries.Count, ReplayFormat.MaxEndEntries));
        foreach (var e in entries.Take(ReplayFormat.MaxEndEntries))
        {
            WriteString(_out, e.Name);
            WriteBytes(_out, e.Data);
        }

        WriteBlock(ReplayFormat.EndBlock);
        Close();
    }
}

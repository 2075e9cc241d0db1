/*
 * Turns the bytes of a recorded game into a ReplayRecording, or into null and a reason. ReadFile
 * vets and loads the file, Read turns a FormatException from the parsing into the reason, and
 * ReadChecked does the work: it checks magic and version, then moves one offset from block to
 * block with NextBlock. A SpanReader decodes each payload, for the header, the events and the
 * ending. Events may lean on earlier ones (the last frame length, the last pointer position), so
 * one StreamState is kept for the whole file and blocks must be read in file order.
 */
using System.Numerics;
using System.Text;
using LaneMerge.Engine.Input;

namespace LaneMerge.Engine.Replay;

/// <summary>
/// Reads replay files strictly: every size is checked against the format's limits before anything is made
/// of it, and every block against its checksum. A file that is not a replay, is damaged or asks for absurd
/// sizes is refused with a one-line reason; one that stops at a block boundary or inside its last block
/// (a killed game) is read up to its last whole block.
/// </summary>
public static class ReplayReader
{
    /// <summary>Reads a replay file; null and the reason when it is refused.</summary>
    public static ReplayRecording? ReadFile(string path, out string? error)
    {
        // Declared outside the try so that parsing runs after it: the catch below words only
        // failures to reach the file, while Read words the refusals of its content.
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists)
            {
                error = $"replay file {path} does not exist";
                return null;
            }

            // Checked before the load, so an oversized file is not brought into memory.
            // ReadChecked tests the limit again for callers that hand Read their own bytes.
            if (info.Length > ReplayFormat.MaxFileBytes)
            {
                error = $"replay file is {info.Length} bytes, more than the {ReplayFormat.MaxFileBytes} a replay may have";
                return null;
            }

            // A pipe named as the replay would hold the run until a writer came.
            if (Persistence.SmallFile.Look(path) is { Status: Persistence.SmallFileStatus.Refused, Reason: var refused })
            {
                error = $"replay file {path} cannot be read: {refused}";
                return null;
            }

            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = $"replay file {path} cannot be read: {e.Message}";
            return null;
        }

        return Read(bytes, out error);
    }

    /// <summary>Reads a replay held in memory; null and the reason when it is refused.</summary>
    public static ReplayRecording? Read(ReadOnlySpan<byte> file, out string? error)
    {
        // A FormatException from any depth of the parsing ends the whole read here, and the partly
        // filled recording is dropped with it.
        try
        {
            return ReadChecked(file, out error);
        }
        catch (FormatException e)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Refuses in two ways: faults in the file's structure return null with an error, faults inside
    /// a payload throw FormatException for Read to catch. A recording that merely stops early is no
    /// refusal: it is returned with a null error and StopsEarly set.
    /// </summary>
    private static ReplayRecording? ReadChecked(ReadOnlySpan<byte> file, out string? error)
    {
        error = null;
        if (file.Length > ReplayFormat.MaxFileBytes)
        {
            error = $"replay is {file.Length} bytes, more than the {ReplayFormat.MaxFileBytes} a replay may have";
            return null;
        }

        // The length is tested first because slicing a file shorter than the magic would throw.
        if (file.Length < ReplayFormat.Magic.Length || !file[..ReplayFormat.Magic.Length].SequenceEqual(ReplayFormat.Magic))
        {
            error = "not a replay file (wrong magic)";
            return null;
        }

        int at = ReplayFormat.Magic.Length;
        if (!TryVarInt(file, ref at, out uint version))
        {
            error = "replay header is cut short";
            return null;
        }

        // Tested before any block is read, since the layout of everything that follows depends on
        // it.
        if (version != ReplayFormat.Version)
        {
            error = $"replay format version {version} cannot be read (this game reads version {ReplayFormat.Version})";
            return null;
        }

        // A whole block has no case and falls through. A cut-short header is refused, unlike a
        // cut-short later block, because without it there is nothing to start a game from.
        switch (NextBlock(file, ref at, ReplayFormat.MaxHeaderBytes, out byte kind, out var header))
        {
            case BlockRead.CutShort:
                error = "replay header is cut short";
                return null;
            case BlockRead.Damaged:
                error = "replay header is damaged (checksum does not match)";
                return null;
            case BlockRead.TooLarge:
                error = $"replay header claims more than {ReplayFormat.MaxHeaderBytes} bytes";
                return null;
        }

        // The checksum is mixed with the kind, so a changed kind byte was already reported as
        // damage. This catches an intact block of another kind in first place.
        if (kind != ReplayFormat.HeaderBlock)
        {
            error = "replay has no header block";
            return null;
        }

        var recording = new ReplayRecording(ReadHeader(header));
        var state = new StreamState();
        while (at < file.Length)
        {
            // NextBlock moves the offset, so the block's start is kept for the messages.
            int blockAt = at;
            var read = NextBlock(file, ref at, ReplayFormat.MaxBlockBytes, out kind, out var payload);
            // Only a block that reaches past the end of the file gets here, so nothing can follow
            // it. The events of the whole blocks before it are kept.
            if (read == BlockRead.CutShort)
            {
                recording.StopsEarly = $"the recording stops inside its last block, after frame {recording.Frames} (the game did not quit)";
                return recording;
            }

            if (read == BlockRead.Damaged)
            {
                error = $"replay block at byte {blockAt} (after frame {recording.Frames}) is damaged (checksum does not match)";
                return null;
            }

            if (read == BlockRead.TooLarge)
            {
                error = $"replay block at byte {blockAt} claims more than {ReplayFormat.MaxBlockBytes} bytes";
                return null;
            }

            // After a quit just one block may come: an end block that finishes exactly at the end
            // of the file. An end block without a quit before it falls to the kind check below and
            // is refused.
            if (state.Quit)
            {
                if (kind != ReplayFormat.EndBlock || at != file.Length)
                {
                    error = $"replay has data after its quit at frame {recording.Frames}";
                    return null;
                }

                recording.Ending = ReadEnding(payload);
                return recording;
            }

            if (kind != ReplayFormat.FramesBlock)
            {
                error = $"replay block at byte {blockAt} is of kind 0x{kind:x2} where frames were expected";
                return null;
            }

            ReadEvents(payload, recording, state);
        }

        // Reached when the file ends exactly at a block boundary without an end block. A file with
        // only a header lands here too, with frame 0.
        recording.StopsEarly = state.Quit
            ? $"the recording quit at frame {recording.Frames} but its end block is missing"
            : $"the recording stops after frame {recording.Frames} (the game did not quit)";
        return recording;
    }

    /// <summary>
    /// How NextBlock fared; its kind and payload are meant for use only after Whole.
    /// </summary>
    private enum BlockRead
    {
        Whole,
        CutShort,
        Damaged,
        TooLarge,
    }

    /// <summary>
    /// Reads a kind byte, a varint length, the payload and its checksum, and moves the offset past
    /// them. A 300-byte payload has the length bytes AC 02, so its block takes 1 + 2 + 300 + 4 =
    /// 307 bytes. The payload is a slice of the file, not a copy.
    /// </summary>
    private static BlockRead NextBlock(ReadOnlySpan<byte> file, ref int at, int maxBytes, out byte kind, out ReadOnlySpan<byte> payload)
    {
        payload = default;
        kind = 0;
        if (at >= file.Length)
        {
            return BlockRead.CutShort;
        }

        kind = file[at++];
        if (!TryVarInt(file, ref at, out uint length))
        {
            return BlockRead.CutShort;
        }

        // Tested before the fit, so an absurd length is reported as too large and not as a killed
        // game's last block. It also keeps the casts to int below in range.
        if (length > maxBytes)
        {
            return BlockRead.TooLarge;
        }

        // Payload and checksum must both be there: a file that lacks only the last checksum byte
        // counts as cut short.
        if ((long)at + length + ReplayFormat.ChecksumBytes > file.Length)
        {
            return BlockRead.CutShort;
        }

        payload = file.Slice(at, (int)length);
        uint checksum = BitConverter.ToUInt32(file.Slice(at + (int)length, ReplayFormat.ChecksumBytes));
        at += (int)length + ReplayFormat.ChecksumBytes;
        return checksum == ReplayFormat.Checksum(kind, payload) ? BlockRead.Whole : BlockRead.Damaged;
    }

    /// <summary>
    /// Decodes seven bits per byte, lowest first; a set high bit means another byte follows. AC 02
    /// gives 0x2C + (2 &lt;&lt; 7) = 44 + 256 = 300. False when the bytes run out or the value does
    /// not fit 32 bits.
    /// </summary>
    private static bool TryVarInt(ReadOnlySpan<byte> s, ref int at, out uint value)
    {
        value = 0;
        for (int shift = 0; shift < 35; shift += 7)
        {
            if (at >= s.Length)
            {
                return false;
            }

            byte b = s[at++];
            value |= (uint)(b & 0x7F) << shift;
            if (b < 0x80)
            {
                // The fifth byte lands at shift 28, where only four bits of a uint are left, so
                // anything above 0x0F would lose bits and is refused.
                return shift < 28 || b <= 0x0F;
            }
        }

        return false;
    }

    /// <summary>
    /// The fields carry no tags, so their order and encodings must match ReplayRecorder.WriteHeader
    /// exactly; a change to one needs the same change in the other.
    /// </summary>
    private static ReplayHeader ReadHeader(ReadOnlySpan<byte> header)
    {
        var r = new SpanReader(header, "replay header");
        string gameVersion = r.String();
        byte[] contentHash = r.Bytes(64);
        int seed = r.ZigZag();
        int level = r.Count(10_000, "level");
        bool sdk = r.Bool();
        bool interactive = r.Bool();
        int width = r.Count(ReplayFormat.MaxScreenSide, "screen width");
        int height = r.Count(ReplayFormat.MaxScreenSide, "screen height");
        // Written as plain 64 bits without zigzag, unlike the clock steps in the frame blocks.
        long clock = r.Long();
        string mode = r.String();
        int count = r.Count(ReplayFormat.MaxStartFiles, "start files");
        var files = new List<ReplayStartFile>(count);
        for (int i = 0; i < count; i++)
        {
            string name = r.String();
            // The name must stand for a file directly inside a folder: GetFileName turns "a/b"
            // into "b", which then differs from the name. It leaves "." and ".." as they are, so
            // those are tested by themselves.
            if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or ".." || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            {
                throw new FormatException($"replay header names a start file '{Printable(name)}' that is not a plain file name");
            }

            files.Add(new ReplayStartFile(name, r.Bytes(ReplayFormat.MaxStartFileBytes)));
        }

        r.End();
        return new ReplayHeader(gameVersion, contentHash, seed, level, sdk, interactive, width, height, clock, mode, files);
    }

    private static IReadOnlyList<ReplayEndEntry> ReadEnding(ReadOnlySpan<byte> payload)
    {
        var r = new SpanReader(payload, "replay end block");
        int count = r.Count(ReplayFormat.MaxEndEntries, "end entries");
        var entries = new List<ReplayEndEntry>(count);
        for (int i = 0; i < count; i++)
        {
            // Arguments are evaluated left to right, so the name is read before the data, as the
            // recorder writes them.
            entries.Add(new ReplayEndEntry(r.String(), r.Bytes(ReplayFormat.MaxBlockBytes)));
        }

        r.End();
        return entries;
    }

    /// <summary>
    /// Appends one frames block to the recording. A frame's event comes after the input that
    /// belongs to it, which is why messages about such input name frame Frames + 1.
    /// </summary>
    private static void ReadEvents(ReadOnlySpan<byte> payload, ReplayRecording rec, StreamState state)
    {
        var r = new SpanReader(payload, "replay frames");
        while (!r.AtEnd)
        {
            // Catches events behind the quit in the same block; ReadChecked handles blocks that
            // come after it.
            if (state.Quit)
            {
                throw new FormatException($"replay has events after its quit at frame {rec.Frames}");
            }

            if (rec.Events.Count >= ReplayFormat.MaxEvents)
            {
                throw new FormatException($"replay holds more than {ReplayFormat.MaxEvents} events");
            }

            byte tag = r.Byte();
            ReplayEvent e;
            switch (tag)
            {
                // Repeats the last length in a single byte. Until a full frame has set one it is
                // NaN, the guard fails and the tag ends in the default case as unknown.
                case ReplayFormat.TagFrameSameLength when !float.IsNaN(state.FrameSeconds):
                    e = new ReplayEvent(ReplayEventKind.Frame, default, default, state.FrameSeconds, 0, 0);
                    break;
                case ReplayFormat.TagFrame:
                    float seconds = r.Float();
                    // Written as a negated range so that NaN, for which both comparisons are
                    // false, is refused too. 0 and 10 themselves pass.
                    if (!(seconds >= 0f && seconds <= 10f))
                    {
                        throw new FormatException($"replay frame {rec.Frames + 1} lasts {seconds} s");
                    }

                    state.FrameSeconds = seconds;
                    e = new ReplayEvent(ReplayEventKind.Frame, default, default, seconds, 0, 0);
                    break;
                // The tag carries the pointer kind: 0x12 - 0x10 gives kind 2. A fourth value,
                // 0x13, matches no case and is refused.
                case >= ReplayFormat.TagPointerAt and < ReplayFormat.TagPointerAt + 3:
                    state.Pointer = new Vector2(r.Float(), r.Float());
                    if (!float.IsFinite(state.Pointer.X) || !float.IsFinite(state.Pointer.Y))
                    {
                        throw new FormatException($"replay pointer event in frame {rec.Frames + 1} is at no point");
                    }

                    e = new ReplayEvent(ReplayEventKind.Pointer, (PointerEventKind)(tag - ReplayFormat.TagPointerAt), state.Pointer, 0, 0, 0);
                    break;
                case >= ReplayFormat.TagPointerStep and < ReplayFormat.TagPointerStep + 3:
                    // Steps count from the last position, whichever form gave it, starting at (0,
                    // 0) like the recorder's. From (100, 200), the bytes 06 03 mean +3 and -2, so
                    // the pointer is at (103, 198).
                    state.Pointer += new Vector2(r.ZigZag(), r.ZigZag());
                    e = new ReplayEvent(ReplayEventKind.Pointer, (PointerEventKind)(tag - ReplayFormat.TagPointerStep), state.Pointer, 0, 0, 0);
                    break;
                case ReplayFormat.TagPause:
                    e = new ReplayEvent(ReplayEventKind.Pause, default, default, 0, 0, 0);
                    break;
                case ReplayFormat.TagResume:
                    e = new ReplayEvent(ReplayEventKind.Resume, default, default, 0, 0, 0);
                    break;
                case ReplayFormat.TagScreen:
                    int w = r.Count(ReplayFormat.MaxScreenSide, "screen width");
                    int h = r.Count(ReplayFormat.MaxScreenSide, "screen height");
                    e = new ReplayEvent(ReplayEventKind.Screen, default, default, 0, w, h);
                    break;
                case ReplayFormat.TagClock:
                    long step = r.ZigZagLong();
                    state.Clock = checked(state.Clock + step);
                    // The event holds the step in seconds since the previous clock value, not the
                    // time itself.
                    e = new ReplayEvent(ReplayEventKind.Clock, default, default, 0, step, 0);
                    break;
                case ReplayFormat.TagKey:
                    e = new ReplayEvent(ReplayEventKind.Key, default, default, 0, r.Count(int.MaxValue, "key"), 0);
                    break;
                case ReplayFormat.TagIdentifier:
                    if (rec.Identifiers.Count >= ReplayFormat.MaxIdentifiers)
                    {
                        throw new FormatException($"replay holds more than {ReplayFormat.MaxIdentifiers} identifiers");
                    }

                    // Identifiers go to their own list, in order, and make no event; the continue
                    // skips the frame and event counting below, so they have their own limit
                    // above.
                    rec.Identifiers.Add(new Guid(r.Span(16)));
                    continue;
                case ReplayFormat.TagRawTouches:
                    int count = r.Count(16, "touches");
                    var touches = new Touch[count];
                    for (int i = 0; i < count; i++)
                    {
                        int id = r.ZigZag();
                        var position = new Vector2(r.Float(), r.Float());
                        var delta = new Vector2(r.Float(), r.Float());
                        byte phase = r.Byte();
                        // One NaN or infinity among the four numbers makes the sum non-finite, so
                        // a single test covers them.
                        if (phase > (byte)TouchPhase.Canceled || !float.IsFinite(position.X + position.Y + delta.X + delta.Y))
                        {
                            throw new FormatException($"replay touch in frame {rec.Frames + 1} is not a touch");
                        }

                        touches[i] = new Touch(id, position, delta, (TouchPhase)phase);
                    }

                    // The index is taken before the list grows, so the first set of touches gets
                    // 0; adding first would point each event one too far. Checkpoints below do the
                    // same.
                    e = new ReplayEvent(ReplayEventKind.RawTouches, default, default, 0, rec.Touches.Count, 0);
                    rec.Touches.Add(touches);
                    break;
                case ReplayFormat.TagCheckpoint:
                    int n = r.Count(ReplayFormat.MaxCheckpointValues, "checkpoint values");
                    var values = new long[n];
                    for (int i = 0; i < n; i++)
                    {
                        values[i] = r.ZigZagLong();
                    }

                    e = new ReplayEvent(ReplayEventKind.Checkpoint, default, default, 0, rec.Checkpoints.Count, 0);
                    rec.Checkpoints.Add(values);
                    break;
                case ReplayFormat.TagQuit:
                    state.Quit = true;
                    e = new ReplayEvent(ReplayEventKind.Quit, default, default, 0, 0, 0);
                    break;
                default:
                    throw new FormatException($"replay has an unknown event 0x{tag:x2} in frame {rec.Frames + 1}");
            }

            // A frame event closes its frame and restarts the count. Up to 4096 other events pass
            // and the next is refused. A checkpoint is written after its frame's event, so it
            // counts towards the following frame.
            if (e.Kind == ReplayEventKind.Frame)
            {
                rec.Frames++;
                state.EventsThisFrame = 0;
            }
            else if (++state.EventsThisFrame > ReplayFormat.MaxEventsPerFrame)
            {
                throw new FormatException($"replay frame {rec.Frames + 1} holds more than {ReplayFormat.MaxEventsPerFrame} events");
            }

            rec.Events.Add(e);
        }
    }

    /// <summary>
    /// Keeps a name from the file fit for a one-line message: at most 40 characters, with control
    /// characters such as line breaks shown as '?'.
    /// </summary>
    private static string Printable(string s) =>
        new(s.Take(40).Select(c => char.IsControl(c) ? '?' : c).ToArray());

    /// <summary>
    /// A class, so that what ReadEvents changes is seen by ReadChecked and by the next block.
    /// </summary>
    private sealed class StreamState
    {
        /// <summary>
        /// NaN means that no frame has given a length yet.
        /// </summary>
        public float FrameSeconds = float.NaN;
        public Vector2 Pointer;
        public long Clock;
        /// <summary>
        /// Kept across blocks, because the recorder's Flush can end a block in the middle of a
        /// frame.
        /// </summary>
        public int EventsThisFrame;
        public bool Quit;
    }

    /// <summary>Reads values from one block; anything out of its limits or past its end is a <see cref="FormatException"/>.</summary>
    private ref struct SpanReader
    {
        private readonly ReadOnlySpan<byte> _s;
        private readonly string _what;
        /// <summary>
        /// Next unread byte; stays between 0 and the length of the span, where Span is the only
        /// method that moves it.
        /// </summary>
        private int _at;

        public SpanReader(ReadOnlySpan<byte> s, string what)
        {
            _s = s;
            _what = what;
            _at = 0;
        }

        public readonly bool AtEnd => _at >= _s.Length;

        /// <summary>
        /// Called once all fields are read: bytes left over mean the payload does not have the
        /// expected layout.
        /// </summary>
        public readonly void End()
        {
            if (_at != _s.Length)
            {
                throw new FormatException($"{_what} has {_s.Length - _at} bytes too many");
            }
        }

        public byte Byte() => Span(1)[0];

        public bool Bool() => Byte() switch
        {
            0 => false,
            1 => true,
            _ => throw new FormatException($"{_what} holds a flag that is neither true nor false"),
        };

        /// <summary>
        /// NaN and infinity pass through here; the callers test for them.
        /// </summary>
        public float Float() => BitConverter.ToSingle(Span(4));

        public ReadOnlySpan<byte> Span(int n)
        {
            // Compared with what is left rather than adding n to the position, a sum that could
            // overflow for a large n. A size of 0 is fine even at the end.
            if (n < 0 || n > _s.Length - _at)
            {
                throw new FormatException($"{_what} is cut short");
            }

            var part = _s.Slice(_at, n);
            _at += n;
            return part;
        }

        /// <summary>
        /// The limit is compared in 64 bits before the cast, so a huge number cannot wrap into a
        /// small count.
        /// </summary>
        public int Count(int max, string name)
        {
            ulong v = ULong();
            if (v > (ulong)max)
            {
                throw new FormatException($"{_what}: {name} {v} is more than {max}");
            }

            return (int)v;
        }

        /// <summary>
        /// Undoes zigzag, which keeps small negative numbers short: 0, 1, 2, 3 stand for 0, -1, 1,
        /// -2. For 5, 5 &gt;&gt; 1 is 2 and the odd bit flips all bits, giving -3.
        /// </summary>
        public int ZigZag()
        {
            ulong v = ULong();
            if (v > uint.MaxValue)
            {
                throw new FormatException($"{_what} holds a number out of range");
            }

            uint u = (uint)v;
            return (int)(u >> 1) ^ -(int)(u & 1);
        }

        public long ZigZagLong()
        {
            ulong u = ULong();
            return (long)(u >> 1) ^ -(long)(u & 1);
        }

        public long Long() => (long)ULong();

        public string String()
        {
            int n = Count(ReplayFormat.MaxStringBytes, "text length");
            try
            {
                // The second argument makes invalid bytes throw instead of turning into
                // replacement characters. The length before the text counts bytes, not characters.
                return new UTF8Encoding(false, true).GetString(Span(n));
            }
            catch (DecoderFallbackException)
            {
                throw new FormatException($"{_what} holds text that is not UTF-8");
            }
        }

        /// <summary>
        /// Both the limit and the bytes' presence are checked before ToArray allocates, so a false
        /// size costs no memory.
        /// </summary>
        public byte[] Bytes(int max) => Span(Count(max, "size")).ToArray();

        /// <summary>
        /// The same encoding as TryVarInt but for 64 bits: nine bytes carry 63 bits and a tenth, at
        /// shift 63, the last one. Running out of bytes throws from Span.
        /// </summary>
        private ulong ULong()
        {
            ulong value = 0;
            for (int shift = 0; shift < 70; shift += 7)
            {
                byte b = Byte();
                value |= (ulong)(b & 0x7F) << shift;
                if (b < 0x80)
                {
                    return value;
                }
            }

            throw new FormatException($"{_what} holds a number longer than ten bytes");
        }
    }
}

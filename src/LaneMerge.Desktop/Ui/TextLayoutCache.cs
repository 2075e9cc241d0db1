using LaneMerge.Engine.Ui;

namespace LaneMerge.Desktop.Ui;

/// <summary>
/// Wrapped lines and their widths per interface text, kept until the text, its box or its size changes.
/// Nothing here allocates once warm, at 60 frames a second: a line is a range of characters (of the text
/// itself when it fits on one line, else of the entry's own buffer), entries come from a pool made up front,
/// and the entries of texts that left the scene go back to it.
/// </summary>
public sealed class TextLayoutCache
{
    /// <summary>Room for every text of a busy screen and its panels.</summary>
    private const int PoolSize = 256;

    private readonly Dictionary<Text, Entry> _entries = new(PoolSize * 2, ReferenceEqualityComparer.Instance);
    private readonly Stack<Entry> _free = new(PoolSize);

    public TextLayoutCache()
    {
        for (int i = 0; i < PoolSize; i++)
        {
            _free.Push(new Entry());
        }
    }

    public Entry Get(Text text, float maxWidth, float size, UiFont font)
    {
        string value = text.Value;
        if (_entries.TryGetValue(text, out var e))
        {
            if (ReferenceEquals(e.Value, value) || string.Equals(e.Value, value, StringComparison.Ordinal))
            {
                if (e.MaxWidth == maxWidth && e.Size == size)
                {
                    return e;
                }
            }
        }
        else
        {
            e = Rent();
            _entries[text] = e;
        }

        e.Value = value;
        e.MaxWidth = maxWidth;
        e.Size = size;
        e.Clear();
        if (value.AsSpan().IndexOfAny('\n', '\r') < 0 && font.Measure(value, size).X is var w && w <= maxWidth)
        {
            e.AddLine(0, value.Length, w, inBuffer: false);
            return e;
        }

        Wrap(e, font);
        return e;
    }

    /// <summary>
    /// Greedy word wrap, the same lines as <see cref="TextWrap.Wrap"/>: carriage returns dropped, paragraphs at
    /// line feeds, words at runs of spaces, joined by one space; each line is built in the entry's buffer.
    /// </summary>
    private static void Wrap(Entry e, UiFont font)
    {
        var text = e.Value.AsSpan();
        e.EnsureBuffer(text.Length + 1);
        var buffer = e.Buffer;
        int end = 0, lineStart = 0, i = 0;
        while (true)
        {
            // One paragraph: up to the next line feed.
            while (i < text.Length && text[i] != '\n')
            {
                if (text[i] == ' ' || text[i] == '\r')
                {
                    i++;
                    continue;
                }

                // A word: up to the next space or line feed, carriage returns dropped.
                bool hadLine = end > lineStart;
                if (hadLine)
                {
                    buffer[end++] = ' ';
                }

                int wordStart = end;
                for (; i < text.Length && text[i] != ' ' && text[i] != '\n'; i++)
                {
                    if (text[i] != '\r')
                    {
                        buffer[end++] = text[i];
                    }
                }

                if (hadLine && font.Measure(buffer.AsSpan(lineStart, end - lineStart), e.Size).X > e.MaxWidth)
                {
                    // Too wide with the word: the line closes before it, and the word starts the next.
                    int close = wordStart - 1;
                    e.AddLine(lineStart, close - lineStart, font.Measure(buffer.AsSpan(lineStart, close - lineStart), e.Size).X, inBuffer: true);
                    buffer.AsSpan(wordStart, end - wordStart).CopyTo(buffer.AsSpan(close));
                    end -= 1;
                    lineStart = close;
                }
            }

            e.AddLine(lineStart, end - lineStart, font.Measure(buffer.AsSpan(lineStart, end - lineStart), e.Size).X, inBuffer: true);
            lineStart = end;
            if (i >= text.Length)
            {
                return;
            }

            i++;
        }
    }

    private Entry Rent()
    {
        if (_free.Count == 0)
        {
            // Texts whose parts went away (a scene unloaded, a tag removed) give their entries back.
            foreach (var (text, entry) in _entries)
            {
                if (!text.IsAttached)
                {
                    _entries.Remove(text);
                    _free.Push(entry);
                }
            }
        }

        return _free.Count > 0 ? _free.Pop() : new Entry();
    }

    public sealed class Entry
    {
        private int[] _starts = new int[4];
        private int[] _lengths = new int[4];
        private bool[] _inBuffer = new bool[4];
        private float[] _widths = new float[4];

        public string Value { get; set; } = string.Empty;

        public float MaxWidth { get; set; }

        public float Size { get; set; }

        public int LineCount { get; private set; }

        internal char[] Buffer { get; private set; } = new char[128];

        public ReadOnlySpan<char> Line(int i) =>
            _inBuffer[i] ? Buffer.AsSpan(_starts[i], _lengths[i]) : Value.AsSpan(_starts[i], _lengths[i]);

        public float Width(int i) => _widths[i];

        internal void Clear() => LineCount = 0;

        internal void EnsureBuffer(int length)
        {
            if (Buffer.Length < length)
            {
                Buffer = new char[Math.Max(length, Buffer.Length * 2)];
            }
        }

        internal void AddLine(int start, int length, float width, bool inBuffer)
        {
            if (LineCount == _starts.Length)
            {
                int n = LineCount * 2;
                Array.Resize(ref _starts, n);
                Array.Resize(ref _lengths, n);
                Array.Resize(ref _inBuffer, n);
                Array.Resize(ref _widths, n);
            }

            _starts[LineCount] = start;
            _lengths[LineCount] = length;
            _inBuffer[LineCount] = inBuffer;
            _widths[LineCount] = width;
            LineCount++;
        }
    }
}

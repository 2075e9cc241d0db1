using LaneMerge.Engine.Ui;

namespace LaneMerge.Desktop.Ui;

/// <summary>
/// Wrapped lines and their widths per interface text, kept until the text, its box or its size changes:
/// laying out every label anew each frame would allocate strings and lists at 60 frames a second. A label
/// that fits on one line (the money, prices) is re-laid in place, so even a changing number costs nothing.
/// </summary>
public sealed class TextLayoutCache
{
    private readonly Dictionary<Text, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    public Entry Get(Text text, float maxWidth, float size, UiFont font)
    {
        string value = text.Value;
        if (_entries.TryGetValue(text, out var e))
        {
            if (string.Equals(e.Value, value, StringComparison.Ordinal) && e.MaxWidth == maxWidth && e.Size == size)
            {
                return e;
            }
        }
        else
        {
            // A text whose part went away (a scene unloaded) would otherwise be held here for good.
            if (_entries.Count > 4096)
            {
                _entries.Clear();
            }

            e = new Entry();
            _entries[text] = e;
        }

        e.Value = value;
        e.MaxWidth = maxWidth;
        e.Size = size;
        e.Lines.Clear();
        if (value.AsSpan().IndexOfAny('\n', '\r') < 0 && font.Measure(value, size).X is var w && w <= maxWidth)
        {
            e.Lines.Add(value);
            e.SetWidth(0, w);
            return e;
        }

        Wrap(e, font);
        return e;
    }

    // Apart from Get: a lambda capturing parameters makes its closure on entry to the method, hit or miss.
    private static void Wrap(Entry e, UiFont font)
    {
        float size = e.Size;
        e.Lines.AddRange(TextWrap.Wrap(e.Value, e.MaxWidth, s => font.Measure(s, size).X));
        for (int i = 0; i < e.Lines.Count; i++)
        {
            e.SetWidth(i, font.Measure(e.Lines[i], size).X);
        }
    }

    public sealed class Entry
    {
        private float[] _widths = new float[1];

        public string Value { get; set; } = string.Empty;

        public float MaxWidth { get; set; }

        public float Size { get; set; }

        public List<string> Lines { get; } = new(1);

        public IReadOnlyList<float> Widths => _widths;

        public void SetWidth(int i, float w)
        {
            if (i >= _widths.Length)
            {
                Array.Resize(ref _widths, Math.Max(i + 1, _widths.Length * 2));
            }

            _widths[i] = w;
        }
    }
}

using System.Numerics;
using Raylib_cs;

namespace LaneMerge.Desktop.Ui;

/// <summary>A TrueType font loaded once (big atlas, bilinear) with raylib's built-in font as fall-back.</summary>
public sealed unsafe class UiFont : IDisposable
{
    private const int AtlasPixels = 96;

    // raylib's own padding around each glyph in the atlas, as its LoadFontEx uses.
    private const int GlyphPadding = 4;

    // ASCII plus the few symbols captions use.
    private static readonly int[] Codepoints = [.. Enumerable.Range(32, 95), 0x00D7, 0x2605, 0x00A0, 0x2022, 0x00E9, 0x00B7];

    /// <summary>Loads at once; the window must be open.</summary>
    public UiFont(string? ttfPath)
        : this(Rasterise(ttfPath))
    {
    }

    private UiFont(Glyphs? glyphs)
    {
        Font f = default;
        if (glyphs is { } g)
        {
            // The same steps as raylib's LoadFontEx, less its per-glyph image copies, which only CPU-side
            // image drawing reads: the atlas texture, the rectangles and the glyph metrics draw the text.
            f = new Font
            {
                BaseSize = AtlasPixels,
                GlyphCount = g.Count,
                GlyphPadding = GlyphPadding,
                Texture = Raylib.LoadTextureFromImage(g.Atlas),
                Recs = g.Recs,
                Glyphs = g.Info,
            };
            Raylib.UnloadImage(g.Atlas);
        }

        IsTrueType = Raylib.IsFontValid(f);
        if (IsTrueType)
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }
        else if (glyphs is not null)
        {
            Raylib.UnloadFont(f);
        }

        Font = IsTrueType ? f : Raylib.GetFontDefault();
        Path = IsTrueType ? glyphs?.Path : null;
    }

    public Font Font { get; }

    public bool IsTrueType { get; }

    public string? Path { get; }

    /// <summary>
    /// Starts rasterising the glyphs on a thread of their own, which needs no window; the function returned
    /// makes the font on the window's thread once the window is open (only the atlas upload needs it).
    /// </summary>
    public static Func<UiFont> BeginLoading(string? ttfPath)
    {
        var glyphs = Task.Factory.StartNew(() => Rasterise(ttfPath), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        return () => new UiFont(glyphs.Result);
    }

    public float Spacing(float size) => IsTrueType ? size / 48f : size / 10f;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, Color color) =>
        Raylib.DrawTextEx(Font, text, topLeft, size, Spacing(size), color);

    /// <summary>As <see cref="Measure(string, float)"/> for characters that need not be a string of their own.</summary>
    public Vector2 Measure(ReadOnlySpan<char> text, float size)
    {
        Span<byte> utf8 = stackalloc byte[Utf8Capacity(text)];
        fixed (byte* p = Terminated(text, utf8))
        {
            return Raylib.MeasureTextEx(Font, (sbyte*)p, size, Spacing(size));
        }
    }

    /// <summary>As <see cref="Draw(string, Vector2, float, Color)"/> for characters that need not be a string of their own.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        Span<byte> utf8 = stackalloc byte[Utf8Capacity(text)];
        fixed (byte* p = Terminated(text, utf8))
        {
            Raylib.DrawTextEx(Font, (sbyte*)p, topLeft, size, Spacing(size), color);
        }
    }

    // Interface texts are short; a longer one is cut rather than taking the stack.
    private static int Utf8Capacity(ReadOnlySpan<char> text) => Math.Min(MaxUtf8Bytes, (text.Length * 3) + 1);

    private const int MaxUtf8Bytes = 4096;

    /// <summary>The text as UTF-8 with a closing zero, in <paramref name="buffer"/>.</summary>
    private static Span<byte> Terminated(ReadOnlySpan<char> text, Span<byte> buffer)
    {
        System.Text.Unicode.Utf8.FromUtf16(text, buffer[..^1], out _, out int written, replaceInvalidSequences: true, isFinalBlock: true);
        buffer[written] = 0;
        return buffer[..(written + 1)];
    }

    public void Dispose()
    {
        // The built-in font belongs to raylib.
        if (IsTrueType)
        {
            Raylib.UnloadFont(Font);
        }
    }

    /// <summary>The glyphs and their atlas image in raylib's memory, or null when the file gives none.</summary>
    private static Glyphs? Rasterise(string? ttfPath)
    {
        if (ttfPath is null || !File.Exists(ttfPath))
        {
            return null;
        }

        int size = 0;
        byte* data = Raylib.LoadFileData(ttfPath, ref size);
        if (data is null)
        {
            return null;
        }

        try
        {
            GlyphInfo* info;
            fixed (int* codepoints = Codepoints)
            {
                info = Raylib.LoadFontData(data, size, AtlasPixels, codepoints, Codepoints.Length, FontType.Default);
            }

            if (info is null)
            {
                return null;
            }

            Rectangle* recs = null;
            var atlas = Raylib.GenImageFontAtlas(info, &recs, Codepoints.Length, AtlasPixels, GlyphPadding, 0);
            return new Glyphs(ttfPath, info, recs, Codepoints.Length, atlas);
        }
        finally
        {
            Raylib.UnloadFileData(data);
        }
    }

    private sealed class Glyphs(string path, GlyphInfo* info, Rectangle* recs, int count, Image atlas)
    {
        public string Path { get; } = path;

        public GlyphInfo* Info { get; } = info;

        public Rectangle* Recs { get; } = recs;

        public int Count { get; } = count;

        public Image Atlas { get; } = atlas;
    }
}

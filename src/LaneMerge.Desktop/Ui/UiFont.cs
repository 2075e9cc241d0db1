using System.Numerics;
using Raylib_cs;

namespace LaneMerge.Desktop.Ui;

/// <summary>A TrueType font loaded once (big atlas, bilinear) with raylib's built-in font as fall-back.</summary>
public sealed class UiFont : IDisposable
{
    private const int AtlasPixels = 96;

    public UiFont(string? ttfPath)
    {
        // ASCII plus the few symbols captions use.
        int[] codepoints = [.. Enumerable.Range(32, 95), 0x00D7, 0x2605, 0x00A0, 0x2022, 0x00E9];
        Font f = ttfPath is not null && File.Exists(ttfPath) ? Raylib.LoadFontEx(ttfPath, AtlasPixels, codepoints, codepoints.Length) : default;
        IsTrueType = Raylib.IsFontValid(f);
        if (IsTrueType)
        {
            Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }

        Font = IsTrueType ? f : Raylib.GetFontDefault();
        Path = IsTrueType ? ttfPath : null;
    }

    public Font Font { get; }

    public bool IsTrueType { get; }

    public string? Path { get; }

    public float Spacing(float size) => IsTrueType ? size / 48f : size / 10f;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, Color color) =>
        Raylib.DrawTextEx(Font, text, topLeft, size, Spacing(size), color);

    public void Dispose()
    {
        // The built-in font belongs to raylib.
        if (IsTrueType)
        {
            Raylib.UnloadFont(Font);
        }
    }
}

/*
 * Fit computes a uniform scale and centring offsets, which ToWindow and ToCanvas then apply in
 * opposite directions.
 */
using System.Numerics;

namespace LaneMerge.Desktop.Ui;

/// <summary>Where a fixed-size reference canvas lands when scaled to fit a window, keeping its aspect.</summary>
public readonly record struct Letterbox(float OffsetX, float OffsetY, float Scale)
{
    public static Letterbox Fit(float referenceWidth, float referenceHeight, float windowWidth, float windowHeight)
    {
        // The smaller ratio keeps both sides inside: a 100 by 200 canvas in a 400 by 400 window
        // gets scale 2 and OffsetX 100.
        float s = MathF.Min(windowWidth / referenceWidth, windowHeight / referenceHeight);
        return new Letterbox((windowWidth - (referenceWidth * s)) / 2f, (windowHeight - (referenceHeight * s)) / 2f, s);
    }

    public Vector2 ToWindow(Vector2 canvasPoint) => new(OffsetX + (canvasPoint.X * Scale), OffsetY + (canvasPoint.Y * Scale));

    public Vector2 ToCanvas(Vector2 windowPoint) => new((windowPoint.X - OffsetX) / Scale, (windowPoint.Y - OffsetY) / Scale);
}

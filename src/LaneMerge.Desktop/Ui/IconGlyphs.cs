/*
 * Draws small pictures from raylib shapes, choosing one by words found inside the sprite name.
 * TryDraw tests the words in a fixed order, draws at once into the given rectangle and returns
 * true; false means nothing was drawn. Sizes are fractions of the rectangle, so pictures scale
 * with it. The tint multiplies most fixed colours through Mul, while the car body and the hand's
 * skin take it directly. No state is kept between calls, but a raylib drawing pass must be open.
 */
using System.Numerics;
using Raylib_cs;

namespace LaneMerge.Desktop.Ui;

/// <summary>Simple vector drawings for sprite names, since the game ships no bitmaps: cars, coins, mines, barricades, and on/off marks.</summary>
public static class IconGlyphs
{
    public static bool IsRounded(string? sprite) => sprite is not null && sprite.Contains("round", StringComparison.OrdinalIgnoreCase);

    public static bool TryDraw(string? sprite, Rectangle r, Color c)
    {
        if (string.IsNullOrEmpty(sprite))
        {
            return false;
        }

        // Compared without case rather than lowered: a mixed-case name would make a new string every frame.
        string s = sprite;
        // The first match wins, so the order of these tests matters: "car_coin" draws a car, not a
        // coin.
        if (s.Contains("car", StringComparison.OrdinalIgnoreCase) || s.Contains("base", StringComparison.OrdinalIgnoreCase))
        {
            Car(r, c);
            return true;
        }

        if (s.Contains("coin", StringComparison.OrdinalIgnoreCase) || s.Contains("money", StringComparison.OrdinalIgnoreCase))
        {
            var centre = Centre(r);
            // The shorter side sets the radius, so the coin stays round and inside a rectangle of
            // any shape.
            float rad = MathF.Min(r.Width, r.Height) * 0.45f;
            Raylib.DrawCircleV(centre, rad, Mul(c, new Color(255, 200, 40, 255)));
            // The smaller, lighter disc must come second; it leaves a darker rim 30 % of the
            // radius wide.
            Raylib.DrawCircleV(centre, rad * 0.7f, Mul(c, new Color(255, 225, 90, 255)));
            return true;
        }

        if (s.Contains("mine", StringComparison.OrdinalIgnoreCase))
        {
            var centre = Centre(r);
            float rad = MathF.Min(r.Width, r.Height) * 0.4f;
            Raylib.DrawCircleV(centre, rad, Mul(c, new Color(60, 60, 60, 255)));
            Raylib.DrawCircleV(centre, rad * 0.35f, Mul(c, new Color(230, 60, 40, 255)));
            return true;
        }

        if (s.Contains("barricade", StringComparison.OrdinalIgnoreCase))
        {
            float bh = r.Height * 0.18f;
            var wood = Mul(c, new Color(170, 120, 60, 255));
            // Two horizontal planks first, then two uprights over them, which reach 10 % of the
            // height above the upper plank.
            Raylib.DrawRectangleRec(new Rectangle(r.X + (r.Width * 0.1f), r.Y + (r.Height * 0.3f), r.Width * 0.8f, bh), wood);
            Raylib.DrawRectangleRec(new Rectangle(r.X + (r.Width * 0.1f), r.Y + (r.Height * 0.55f), r.Width * 0.8f, bh), wood);
            Raylib.DrawRectangleRec(new Rectangle(r.X + (r.Width * 0.2f), r.Y + (r.Height * 0.2f), r.Width * 0.1f, r.Height * 0.65f), wood);
            Raylib.DrawRectangleRec(new Rectangle(r.X + (r.Width * 0.7f), r.Y + (r.Height * 0.2f), r.Width * 0.1f, r.Height * 0.65f), wood);
            return true;
        }

        if (s.Contains("hand", StringComparison.Ordinal))
        {
            Hand(r, c);
            return true;
        }

        return false;
    }

    /// <summary>
    /// A pointing hand, index finger up, its tip at 30 % of the width on the top edge (the pointer's pivot).
    /// A dark outline keeps it readable over the bright field and the panels alike.
    /// </summary>
    private static void Hand(Rectangle r, Color c)
    {
        // Grows with the icon but stays at least 2 units: a width of 100 gives 3.5, while 40 would
        // give 1.4 and is raised to 2.
        float o = MathF.Max(2f, r.Width * 0.035f);
        // Only the tint's alpha is used here, so the outline stays dark under any tint yet fades
        // with the hand.
        var outline = new Color(25, 28, 40, (int)c.A);
        var sleeve = Mul(c, new Color(60, 120, 235, 255));
        // The enlarged dark shape goes first; the normal one then covers all but a rim of width o.
        // Swapped, the outline would hide the hand.
        HandShape(r, o, outline, outline);
        HandShape(r, 0f, c, sleeve);
    }

    private static void HandShape(Rectangle r, float grow, Color skin, Color sleeve)
    {
        // Turns fractions of the rectangle into a drawing rectangle widened by grow on each side.
        // With r at 0, a width of 100 and grow 3.5, the span 0.2 to 0.4 starts at 16.5 and is 27
        // wide.
        Rectangle Part(float x0, float y0, float x1, float y1) =>
            new(r.X + (r.Width * x0) - grow, r.Y + (r.Height * y0) - grow, (r.Width * (x1 - x0)) + (2f * grow), (r.Height * (y1 - y0)) + (2f * grow));

        // The index finger spans 0.2 to 0.4, which puts its tip at 0.3 on the top edge. Moving it
        // would shift the tip off the pivot.
        Raylib.DrawRectangleRounded(Part(0.2f, 0f, 0.4f, 0.62f), 1f, 10, skin);
        Raylib.DrawRectangleRounded(Part(0.39f, 0.36f, 0.57f, 0.62f), 1f, 10, skin);
        Raylib.DrawRectangleRounded(Part(0.56f, 0.39f, 0.74f, 0.64f), 1f, 10, skin);
        Raylib.DrawRectangleRounded(Part(0.73f, 0.43f, 0.9f, 0.67f), 1f, 10, skin);
        // The palm starts above the fingers' lower ends, so their rounded bottoms vanish into it.
        Raylib.DrawRectangleRounded(Part(0.16f, 0.48f, 0.9f, 0.88f), 0.45f, 10, skin);

        // The thumb leans out to the left of the palm.
        var a = new Vector2(r.X + (r.Width * 0.26f), r.Y + (r.Height * 0.76f));
        var b = new Vector2(r.X + (r.Width * 0.06f), r.Y + (r.Height * 0.55f));
        // This is a full thickness, hence twice grow, matching the rim of the other parts. The
        // line has flat ends: the circle rounds the outer one and the palm covers the inner one.
        float t = (r.Width * 0.17f) + (2f * grow);
        Raylib.DrawLineEx(a, b, t, skin);
        Raylib.DrawCircleV(b, t / 2f, skin);
        Raylib.DrawRectangleRounded(Part(0.22f, 0.86f, 0.86f, 1f), 0.3f, 6, sleeve);
    }

    private static Vector2 Centre(Rectangle r) => new(r.X + (r.Width / 2f), r.Y + (r.Height / 2f));

    /// <summary>
    /// Multiplies per channel, with 255 as one, so a white tint leaves c unchanged; 128 and 200
    /// give 100. The products are computed as int and cannot overflow a byte before the division.
    /// </summary>
    private static Color Mul(Color tint, Color c) => new((byte)(tint.R * c.R / 255), (byte)(tint.G * c.G / 255), (byte)(tint.B * c.B / 255), (byte)(tint.A * c.A / 255));

    /// <summary>A side view of a small car inside the rectangle, in the tint's colour.</summary>
    private static void Car(Rectangle r, Color c)
    {
        // Fits the largest 1.4 to 1 box and centres it: a 200 by 100 rectangle gives s = 140, h =
        // 100 and a left margin of 30.
        float s = MathF.Min(r.Width, r.Height * 1.4f);
        float x = r.X + ((r.Width - s) / 2f), y = r.Y + ((r.Height - (s / 1.4f)) / 2f);
        float h = s / 1.4f;
        var body = c;
        // Wheels get a third of the tint's brightness but its full alpha, so they stay distinct
        // from the body and fade with it.
        var dark = new Color((byte)(c.R / 3), (byte)(c.G / 3), (byte)(c.B / 3), c.A);
        Raylib.DrawRectangleRounded(new Rectangle(x + (s * 0.05f), y + (h * 0.4f), s * 0.9f, h * 0.32f), 0.4f, 6, body);
        Raylib.DrawRectangleRounded(new Rectangle(x + (s * 0.25f), y + (h * 0.18f), s * 0.45f, h * 0.3f), 0.4f, 6, body);
        Raylib.DrawRectangleRec(new Rectangle(x + (s * 0.31f), y + (h * 0.25f), s * 0.15f, h * 0.16f), new Color(200, 230, 255, (int)c.A));
        Raylib.DrawRectangleRec(new Rectangle(x + (s * 0.5f), y + (h * 0.25f), s * 0.14f, h * 0.16f), new Color(200, 230, 255, (int)c.A));
        Raylib.DrawCircleV(new Vector2(x + (s * 0.27f), y + (h * 0.74f)), h * 0.13f, dark);
        Raylib.DrawCircleV(new Vector2(x + (s * 0.73f), y + (h * 0.74f)), h * 0.13f, dark);
    }
}

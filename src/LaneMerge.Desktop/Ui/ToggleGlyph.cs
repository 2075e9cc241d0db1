/*
 * Draws an on/off switch whose icon and state are both read from the sprite name. TryDraw first
 * calls TryParse and draws nothing if the name does not fit; otherwise it paints back to front:
 * shadow, pill, knob, icon, strike and word. Measurements derive from the rectangle's height, and
 * its width only sets how far the knob travels and the room for the word.
 */
using System.Numerics;
using Raylib_cs;

namespace LaneMerge.Desktop.Ui;

/// <summary>
/// The settings switches ("round_music_on", "round_sound_off", ...): a pill that is green with its knob on
/// the right when on, grey with the knob on the left when off, the word ON or OFF, and the switch's icon
/// in the knob, struck through when off. Colour alone would not tell a colour-blind player.
/// </summary>
public static class ToggleGlyph
{
    /// <summary>
    /// Check the result before using the out values: "round_other_on" returns false although on is
    /// already true.
    /// </summary>
    public static bool TryParse(string? sprite, out string icon, out bool on)
    {
        icon = string.Empty;
        on = false;
        if (sprite is null || !sprite.StartsWith("round_", StringComparison.Ordinal))
        {
            return false;
        }

        if (sprite.EndsWith("_on", StringComparison.Ordinal))
        {
            on = true;
        }
        else if (!sprite.EndsWith("_off", StringComparison.Ordinal))
        {
            return false;
        }

        icon = sprite.Contains("music", StringComparison.Ordinal) ? "music"
            : sprite.Contains("sound", StringComparison.Ordinal) ? "sound"
            : sprite.Contains("vibro", StringComparison.Ordinal) ? "vibro"
            : string.Empty;
        return icon.Length > 0;
    }

    public static bool TryDraw(string? sprite, Rectangle r, Color c, UiFont font)
    {
        if (!TryParse(sprite, out string icon, out bool on))
        {
            return false;
        }

        float h = r.Height;
        // The shadow is the same pill moved down by 6 % of the height at 30 % of the alpha, so it
        // must be drawn before the pill.
        Raylib.DrawRectangleRounded(r with { Y = r.Y + (h * 0.06f) }, 1f, 16, new Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.3f)));
        // The pill takes the caller's colour as it is; the state does not change it here.
        Raylib.DrawRectangleRounded(r, 1f, 16, c);

        float knobR = h * 0.4f;
        // The centre sits half a height from the end and the radius is 0.4 of the height, leaving
        // an even margin of 0.1 around the knob.
        var knob = new Vector2(on ? r.X + r.Width - (h / 2f) : r.X + (h / 2f), r.Y + (h / 2f));
        Raylib.DrawCircleV(knob, knobR, new Color((byte)255, (byte)255, (byte)255, c.A));
        var ink = on ? new Color((byte)30, (byte)120, (byte)60, c.A) : new Color((byte)90, (byte)90, (byte)100, c.A);
        Icon(icon, knob, knobR * 0.62f, ink);
        if (!on)
        {
            // Y grows downwards, so this points up and right; the strike runs from lower left to
            // upper right and ends inside the knob's edge.
            var d = new Vector2(knobR * 0.6f, -knobR * 0.6f);
            Raylib.DrawLineEx(knob - d, knob + d, knobR * 0.18f, new Color((byte)215, (byte)60, (byte)50, c.A));
        }

        string word = on ? "ON" : "OFF";
        float size = h * 0.36f;
        var m = font.Measure(word, size);
        // The knob occupies a square of side h, and the word is centred in the rest. At 200 by 80,
        // 120 remain, so a word 40 wide starts at 40 when on and at 120 when off.
        float free = r.Width - h;
        float x = (on ? r.X : r.X + h) + ((free - m.X) / 2f);
        font.Draw(word, new Vector2(x, r.Y + ((h - m.Y) / 2f)), size, new Color((byte)255, (byte)255, (byte)255, c.A));
        return true;
    }

    /// <summary>
    /// Here c is the icon's centre and s roughly its half size, so offsets are signed fractions of
    /// s.
    /// </summary>
    private static void Icon(string icon, Vector2 c, float s, Color ink)
    {
        switch (icon)
        {
            case "music":
                // A quaver: head, stem, flag.
                Raylib.DrawCircleV(c + new Vector2(-s * 0.35f, s * 0.55f), s * 0.38f, ink);
                Raylib.DrawLineEx(c + new Vector2(s * 0.0f, s * 0.55f), c + new Vector2(s * 0.0f, -s * 0.85f), s * 0.2f, ink);
                Raylib.DrawLineEx(c + new Vector2(s * 0.0f, -s * 0.85f), c + new Vector2(s * 0.6f, -s * 0.45f), s * 0.2f, ink);
                break;
            case "sound":
                // A speaker and two waves.
                Raylib.DrawRectangleRec(new Rectangle(c.X - (s * 0.85f), c.Y - (s * 0.3f), s * 0.4f, s * 0.6f), ink);
                // The two triangles form the speaker's cone. Their corners run counter-clockwise
                // on screen, as raylib requires; reversed, they would be culled.
                Raylib.DrawTriangle(c + new Vector2(-s * 0.5f, -s * 0.3f), c + new Vector2(-s * 0.5f, s * 0.3f), c + new Vector2(s * 0.05f, s * 0.75f), ink);
                Raylib.DrawTriangle(c + new Vector2(-s * 0.5f, -s * 0.3f), c + new Vector2(s * 0.05f, s * 0.75f), c + new Vector2(s * 0.05f, -s * 0.75f), ink);
                // Zero degrees points right, so −50 to 50 gives an arc opening away from the
                // speaker.
                Raylib.DrawRing(c + new Vector2(s * 0.05f, 0f), s * 0.35f, s * 0.5f, -50f, 50f, 10, ink);
                Raylib.DrawRing(c + new Vector2(s * 0.05f, 0f), s * 0.7f, s * 0.85f, -50f, 50f, 10, ink);
                break;
            // Reached for "vibro", the one other icon name TryParse lets through.
            default:
                // A phone with shake marks.
                Raylib.DrawRectangleRounded(new Rectangle(c.X - (s * 0.35f), c.Y - (s * 0.7f), s * 0.7f, s * 1.4f), 0.3f, 6, ink);
                Raylib.DrawLineEx(c + new Vector2(-s * 0.65f, -s * 0.4f), c + new Vector2(-s * 0.65f, s * 0.4f), s * 0.14f, ink);
                Raylib.DrawLineEx(c + new Vector2(s * 0.65f, -s * 0.4f), c + new Vector2(s * 0.65f, s * 0.4f), s * 0.14f, ink);
                break;
        }
    }
}

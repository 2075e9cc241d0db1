/*
 * Draws flat 2D marks over the battle, using the camera the scene renderer last used so that they
 * line up with the 3D picture. Draw is the entry point: it works out one scale factor from the
 * window size, walks the visible marks and hands each to the routine for its kind, then draws the
 * floating rewards on top. World positions go through Project, which gives a pixel position and
 * says whether the point may be drawn. Nothing is kept between frames except a scratch buffer for
 * shot trails; ages, trails and health are read from the scene's marks.
 */
using System.Globalization;
using System.Numerics;
using LaneMerge.Desktop.Ui;
using Raylib_cs;
using EngineCamera = LaneMerge.Engine.Rendering.Camera;
using MarkKind = LaneMerge.Engine.Rendering.MarkKind;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// Flat marks drawn over the battle after the 3D pass: each car's level badge and health bar, each bunker's
/// health bar, frost over frozen cars, glowing shots with a short trail, and "+N" where currency was earned.
/// Sizes follow the window so they read the same at phone size and full screen.
/// </summary>
public sealed class BattleOverlay
{
    private static readonly Color Outline = new(12, 16, 30, 230);

    private readonly UiFont _font;
    private readonly SceneRenderer _scene;
    /// <summary>
    /// Scratch space for one shot's projected trail, reused so that drawing allocates nothing per
    /// shot. Only the first n entries written by the current DrawShot call mean anything; the rest
    /// are left over from earlier shots.
    /// </summary>
    private readonly Vector2[] _trail = new Vector2[BattleMark.TrailLength];

    public BattleOverlay(Application app, UiFont font, SceneRenderer scene)
    {
        _ = app;
        _font = font;
        _scene = scene;
    }

    /// <summary>Bar colour by the share of health left: green, through yellow, to red.</summary>
    public static Color HealthColor(float full)
    {
        // Both ramps meet at yellow at 0.5, so the colour does not jump there: 0.75 gives a blend
        // halfway between yellow and green, 0.25 one halfway between red and yellow.
        full = Math.Clamp(full, 0f, 1f);
        return full >= 0.5f
            ? Raylib.ColorLerp(new Color(250, 210, 50, 255), new Color(80, 220, 90, 255), (full - 0.5f) * 2f)
            : Raylib.ColorLerp(new Color(235, 60, 50, 255), new Color(250, 210, 50, 255), full * 2f);
    }

    public void Draw()
    {
        // Until the scene has a camera there is nothing to project with, so no marks are drawn,
        // not even the rewards fixed to the screen.
        if (_scene.LastCamera is not { } cam)
        {
            return;
        }

        float sw = Raylib.GetScreenWidth(), sh = Raylib.GetScreenHeight();
        // One unit of k is a pixel in a 540 by 960 window. The tighter side decides, so a 1080 by
        // 1920 window gives 2 and a 1920 by 1080 one gives 1.125; the floor of 0.5 keeps marks
        // legible in tiny windows.
        float k = MathF.Max(0.5f, MathF.Min(sw / 540f, sh / 960f));
        var marks = _scene.Marks.Visible;
        for (int i = 0; i < marks.Count; i++)
        {
            var m = marks[i];
            switch (m.Kind)
            {
                case MarkKind.Projectile:
                    DrawShot(cam, m, sw, sh, k);
                    break;
                case MarkKind.FriendlyBase:
                    DrawCarLabel(cam, m, sw, sh, k);
                    break;
                case MarkKind.EnemyBase:
                    if (Project(cam, m.Root.Transform.Position + new Vector3(0f, 1.5f, 0f), sw, sh, out var p))
                    {
                        // Empty is the share of health lost, so the bar takes its complement.
                        DrawBar(p, 54f * k, 8f * k, 1f - m.Empty);
                    }

                    break;
            }
        }

        DrawRewards(cam, sw, sh, k);
    }

    /// <summary>
    /// Flips y, because the camera counts it up from the bottom while raylib draws from the top.
    /// The result is false for a point not in front of the camera; screen is still filled in then,
    /// but must not be used.
    /// </summary>
    private static bool Project(EngineCamera cam, Vector3 world, float sw, float sh, out Vector2 screen)
    {
        var p = cam.WorldToScreenPoint(world, sw, sh);
        screen = new Vector2(p.X, sh - p.Y);
        return p.Z > 0f;
    }

    private static void DrawBar(Vector2 centre, float w, float h, float full)
    {
        // The backing sticks out two pixels on each side whatever the scale. At zero health it is
        // drawn alone, as an empty bar.
        var back = new Rectangle(centre.X - (w / 2f) - 2f, centre.Y - (h / 2f) - 2f, w + 4f, h + 4f);
        Raylib.DrawRectangleRounded(back, 0.5f, 4, Outline);
        if (full > 0f)
        {
            Raylib.DrawRectangleRounded(new Rectangle(centre.X - (w / 2f), centre.Y - (h / 2f), w * full, h), 0.5f, 4, HealthColor(full));
        }
    }

    private void DrawCarLabel(EngineCamera cam, BattleMark m, float sw, float sh, float k)
    {
        var at = m.Root.Transform.Position;
        float lift = BattleMarks.Lift(m.SinceArrival);
        // Returning here also skips the frost and cracks below, so a car whose label point is
        // behind the camera gets no marks at all.
        if (!Project(cam, at + new Vector3(0f, 1.1f + lift, 0f), sw, sh, out var p))
        {
            return;
        }

        // Badge on the left, bar to its right, the pair centred over the car.
        float r = 10f * k, barW = 34f * k, barH = 7f * k;
        // With k = 1 the badge centre is 19 pixels left of p and the bar runs from 11 left to 23
        // right. The bar's start lies under the badge's edge, so the badge must be drawn after it.
        var badge = new Vector2(p.X - (barW / 2f) - 2f, p.Y);
        DrawBar(new Vector2(badge.X + r + (barW / 2f) - 2f, p.Y), barW, barH, 1f - m.Empty);
        Raylib.DrawCircleV(badge, r + (2f * k), Outline);
        Raylib.DrawCircleV(badge, r, LevelColor(m.Level));
        if (m.Level > 0)
        {
            // Eleven characters hold any int, sign included, so the formatting cannot run out of
            // room.
            Span<char> digits = stackalloc char[11];
            m.Level.TryFormat(digits, out int n, provider: CultureInfo.InvariantCulture);
            ReadOnlySpan<char> text = digits[..n];
            float size = 15f * k;
            var measured = _font.Measure(text, size);
            _font.Draw(text, badge - (measured / 2f), size, Color.White);
        }

        if (m.IsFrozen && Project(cam, at + new Vector3(0f, 0.55f, 0f), sw, sh, out var flake))
        {
            Snowflake(flake, 15f * k);
            if (m.Cracks is > 0 and int cracks)
            {
                Cracks(flake, 22f * k, cracks);
            }
        }
    }

    /// <summary>Badge colour by level: the friendly blues, with gold for the top levels.</summary>
    private static Color LevelColor(int level) => level switch
    {
        <= 1 => new Color(90, 160, 240, 255),
        2 => new Color(60, 120, 230, 255),
        3 => new Color(40, 90, 210, 255),
        4 => new Color(110, 70, 220, 255),
        5 => new Color(160, 60, 210, 255),
        6 => new Color(220, 130, 30, 255),
        _ => new Color(235, 175, 20, 255),
    };

    // Three jagged cracks across the ice, each a polyline in units of the crack radius, drawn one per step.
    private static readonly Vector2[][] CrackLines =
    [
        [new(-1.1f, -0.5f), new(-0.4f, -0.15f), new(-0.1f, -0.55f), new(0.5f, -0.3f), new(1.1f, -0.7f)],
        [new(-0.9f, 0.7f), new(-0.35f, 0.25f), new(0.15f, 0.45f), new(0.6f, 0.05f), new(1.05f, 0.3f)],
        [new(-0.2f, -1.0f), new(0.05f, -0.4f), new(-0.25f, 0.1f), new(0.15f, 0.6f), new(-0.05f, 1.05f)],
    ];

    /// <summary>
    /// Steps beyond the number of crack lines add nothing. Each segment is a dark stroke with a
    /// thinner light one over it.
    /// </summary>
    private static void Cracks(Vector2 c, float r, int steps)
    {
        for (int i = 0; i < steps && i < CrackLines.Length; i++)
        {
            var line = CrackLines[i];
            for (int j = 1; j < line.Length; j++)
            {
                var a = c + (line[j - 1] * r);
                var b = c + (line[j] * r);
                Raylib.DrawLineEx(a, b, r * 0.16f, new Color(20, 40, 80, 235));
                Raylib.DrawLineEx(a, b, r * 0.07f, new Color(240, 250, 255, 255));
            }
        }
    }

    /// <summary>
    /// Three lines through the centre, 60 degrees apart, make six points.
    /// </summary>
    private static void Snowflake(Vector2 c, float r)
    {
        for (int arm = 0; arm < 3; arm++)
        {
            float a = arm * MathF.PI / 3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            Raylib.DrawLineEx(c - d, c + d, r * 0.42f, new Color(30, 80, 140, 220));
        }

        // A second pass, so that no arm's dark edge covers the light core of another where they
        // cross.
        for (int arm = 0; arm < 3; arm++)
        {
            float a = arm * MathF.PI / 3f;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
            Raylib.DrawLineEx(c - d, c + d, r * 0.2f, new Color(235, 250, 255, 255));
        }
    }

    private void DrawShot(EngineCamera cam, BattleMark m, float sw, float sh, float k)
    {
        int n = 0;
        for (int i = 0; i < m.TrailCount; i++)
        {
            // Points behind the camera are dropped and the rest closed up, so the line joins the
            // neighbours on either side of a gap.
            if (Project(cam, m.Trail[i], sw, sh, out var p))
            {
                _trail[n++] = p;
            }
        }

        if (n == 0)
        {
            return;
        }

        var tint = m.Tint;
        var glow = new Color((byte)(tint.X * 255f), (byte)(tint.Y * 255f), (byte)(tint.Z * 255f), (byte)255);
        for (int i = 1; i < n; i++)
        {
            // Entry 0 is the bright head, and the trail thins and fades away from it. With n = 4
            // the segments have u = 0.25, 0.5 and 0.75, giving alpha 150, 100 and 50.
            float u = i / (float)n;
            var c = glow with { A = (byte)(200 * (1f - u)) };
            Raylib.DrawLineEx(_trail[i - 1], _trail[i], MathF.Max(1f, 7f * k * (1f - u)), c);
        }

        Raylib.DrawCircleV(_trail[0], 7f * k, glow with { A = 150 });
        Raylib.DrawCircleV(_trail[0], 3.5f * k, new Color(255, 255, 235, 255));
    }

    private void DrawRewards(EngineCamera cam, float sw, float sh, float k)
    {
        var rewards = _scene.Marks.Rewards;

        // "+N", formatted on the stack: amounts are too many to keep a string for each.
        Span<char> chars = stackalloc char[12];
        for (int i = 0; i < rewards.Count; i++)
        {
            var r = rewards[i];
            // Runs from 0 when the reward appears to 1 at the end of its life, and drives both
            // movement and fading.
            float u = r.Age / BattleMarks.RewardSeconds;
            Vector2 p;
            if (r.OnScreen)
            {
                // Under the money display, where the total changes.
                p = new Vector2(sw / 2f, (125f * k) + (u * 30f * k));
            }
            else if (!Project(cam, r.Where + new Vector3(0f, u * 1.3f, 0f), sw, sh, out p))
            {
                continue;
            }

            // Fully opaque for the first 70% of its life, then a straight fade to nothing: u =
            // 0.85 gives 0.5.
            float fade = Math.Clamp((1f - u) / 0.3f, 0f, 1f);
            byte a = (byte)(255f * fade);
            chars[0] = '+';
            r.Amount.TryFormat(chars[1..], out int n, provider: CultureInfo.InvariantCulture);
            ReadOnlySpan<char> text = chars[..(n + 1)];
            float size = (r.OnScreen ? 36f : 28f) * k;
            var measured = _font.Measure(text, size);

            // A coin before the number says what was earned.
            float coin = size * 0.36f;
            // Moving the text right by the coin's radius makes room for the coin on its left,
            // which keeps the pair centred on p to within a pixel or so.
            var topLeft = p - (measured / 2f) + new Vector2(coin, 0f);
            var coinAt = new Vector2(topLeft.X - coin - (2f * k), p.Y);
            Raylib.DrawCircleV(coinAt, coin + (1.5f * k), Outline with { A = (byte)(a * 0.9f) });
            Raylib.DrawCircleV(coinAt, coin, new Color((byte)255, (byte)200, (byte)40, a));
            Raylib.DrawCircleV(coinAt, coin * 0.6f, new Color((byte)255, (byte)230, (byte)110, a));
            float o = MathF.Max(1f, 1.4f * k);
            // The outline goes first as it fades, or the fading text turns muddy over it.
            var shadow = Outline with { A = (byte)(230f * fade * fade * fade) };
            // Four copies shifted along the diagonals form the outline, so the text itself has to
            // come last.
            _font.Draw(text, topLeft + new Vector2(o, o), size, shadow);
            _font.Draw(text, topLeft + new Vector2(-o, o), size, shadow);
            _font.Draw(text, topLeft + new Vector2(o, -o), size, shadow);
            _font.Draw(text, topLeft - new Vector2(o, o), size, shadow);
            _font.Draw(text, topLeft, size, new Color((byte)255, (byte)244, (byte)130, a));
        }
    }
}

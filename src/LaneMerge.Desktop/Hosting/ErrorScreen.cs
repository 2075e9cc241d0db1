using System.Numerics;
using LaneMerge.Desktop.Commands;
using LaneMerge.Desktop.Ui;
using Raylib_cs;

namespace LaneMerge.Desktop.Hosting;

/// <summary>Shows a start-up problem in the window for a few seconds (or until closed), so a player sees why the game will not start.</summary>
public static class ErrorScreen
{
    public const double ShowSeconds = 5.0;

    /// <summary>Opens a window of its own for the message (no game runs), shows it, closes it again.</summary>
    public static void ShowAlone(string heading, string message, GameOptions options)
    {
        var font = UiFont.BeginLoading(FontLocator.Find());
        WindowSetup.Open(false);
        using (var uiFont = font())
        {
            Show(message, options, uiFont, heading);
        }

        Raylib.CloseWindow();
    }

    /// <summary>Shows it in the open window (the game's, opened while the game booted); the caller closes it.</summary>
    public static void Show(string message, GameOptions options, UiFont font, string heading = "The game cannot start:")
    {
        Raylib.SetTargetFPS(30);
        double until = Raylib.GetTime() + ShowSeconds;
        int frames = 0;
        while (!Raylib.WindowShouldClose() && Raylib.GetTime() < until && (options.Frames is null || frames < options.Frames))
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(40, 16, 20, 255));
            float w = Raylib.GetScreenWidth();
            float size = MathF.Max(14f, w / 26f);
            float y = size * 2f;
            foreach (string line in TextWrap.Wrap(heading, w - (size * 2f), s => font.Measure(s, size * 1.2f).X))
            {
                font.Draw(line, new Vector2(size, y), size * 1.2f, Color.White);
                y += size * 1.5f;
            }

            y += size * 0.7f;
            foreach (string line in TextWrap.Wrap(message, w - (size * 2f), s => font.Measure(s, size).X))
            {
                font.Draw(line, new Vector2(size, y), size, new Color(255, 210, 200, 255));
                y += size * 1.3f;
            }

            Raylib.EndDrawing();
            frames++;
        }

        if (options.ScreenshotPath is not null)
        {
            Screenshot.Save(options.ScreenshotPath);
        }
    }
}

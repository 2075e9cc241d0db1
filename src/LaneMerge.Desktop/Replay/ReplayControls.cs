using System.Globalization;
using System.Numerics;
using LaneMerge.Desktop.Ui;
using Raylib_cs;

namespace LaneMerge.Desktop.Replay;

/// <summary>
/// The window's replay controls and badge: the replay plays at 1× (the recorded frames at their recorded pace), Right (or F) doubles the speed up to 16×,
/// Left halves it, Space pauses and goes on. The small badge in the corner says it is a replay, its speed and
/// frame, and at the end how the replay went.
/// </summary>
public sealed class ReplayControls
{
    public const int MaxSpeed = 16;

    private readonly UiFont _font;

    public ReplayControls(UiFont font) => _font = font;

    public int Speed { get; private set; } = 1;

    public bool Paused { get; private set; }

    /// <summary>Recorded seconds to play for a drawn frame that took <paramref name="realSeconds"/>; a stall is not caught up.</summary>
    public float SecondsThisTurn(float realSeconds) => Paused ? 0f : MathF.Min(realSeconds, 0.1f) * Speed;

    public void ReadKeys()
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            switch ((KeyboardKey)k)
            {
                case KeyboardKey.Space:
                    Paused = !Paused;
                    break;
                case KeyboardKey.Right or KeyboardKey.F or KeyboardKey.Equal or KeyboardKey.KpAdd:
                    Speed = Math.Min(MaxSpeed, Speed * 2);
                    break;
                case KeyboardKey.Left or KeyboardKey.Minus or KeyboardKey.KpSubtract:
                    Speed = Math.Max(1, Speed / 2);
                    break;
            }
        }
    }

    public void DrawBadge(int frame, int frames, string? result)
    {
        string text = result ?? string.Create(CultureInfo.InvariantCulture, $"replay {(Paused ? "paused" : Speed + "×")}  {frame}/{frames}");
        float size = 22f;
        var measured = _font.Measure(text, size);
        var at = new Vector2(10f, 10f);
        Raylib.DrawRectangleRounded(new Rectangle(at.X - 6f, at.Y - 4f, measured.X + 12f, measured.Y + 8f), 0.4f, 6, new Color(0, 0, 0, 170));
        _font.Draw(text, at, size, result is null ? new Color(255, 220, 90, 255) : Color.White);
    }
}

using System.Numerics;
using LaneMerge.Engine.Input;

namespace LaneMerge.Game.Autoplay;

/// <summary>
/// What a finger does over the next frames: one list of pointer events per frame, queued before that frame
/// runs. An empty frame is a pause with the finger where it was.
/// </summary>
public sealed class Gesture
{
    private readonly List<PointerStep[]> _frames;

    private Gesture(string name, List<PointerStep[]> frames)
    {
        Name = name;
        _frames = frames;
    }

    /// <summary>A short description for logs and failure reports.</summary>
    public string Name { get; }

    public IReadOnlyList<PointerStep[]> Frames => _frames;

    /// <summary>Nothing for a number of frames.</summary>
    public static Gesture Wait(int frames)
    {
        var pauses = new List<PointerStep[]>(Math.Max(1, frames));
        for (int i = 0; i < pauses.Capacity; i++)
        {
            pauses.Add([]);
        }

        return new Gesture("wait", pauses);
    }

    /// <summary>Press, hold for <paramref name="holdFrames"/> frames, release at the same point.</summary>
    public static Gesture Tap(string name, Vector2 point, int holdFrames = 1)
    {
        var frames = new List<PointerStep[]> { new[] { Down(point) } };
        for (int i = 1; i < holdFrames; i++)
        {
            frames.Add(Array.Empty<PointerStep>());
        }

        frames.Add(new[] { Up(point) });
        return new Gesture(name, frames);
    }

    /// <summary>Press and release between two frames, as a touchpad tap gives.</summary>
    public static Gesture QuickTap(string name, Vector2 point) => new(name, [[Down(point), Up(point)]]);

    /// <summary>Press at one point, move there in <paramref name="moveFrames"/> steps, release; one event per frame.</summary>
    public static Gesture Drag(string name, Vector2 from, Vector2 to, int moveFrames = 10)
    {
        var frames = new List<PointerStep[]> { new[] { Down(from) } };
        int n = Math.Max(1, moveFrames);
        for (int i = 1; i <= n; i++)
        {
            frames.Add([Move(Vector2.Lerp(from, to, i / (float)n))]);
        }

        frames.Add([Up(to)]);
        return new Gesture(name, frames);
    }

    /// <summary>Any events, one array per frame.</summary>
    public static Gesture Of(string name, IEnumerable<PointerStep[]> frames) => new(name, frames.ToList());

    private static PointerStep Down(Vector2 p) => new(PointerEventKind.Down, p);

    private static PointerStep Up(Vector2 p) => new(PointerEventKind.Up, p);

    private static PointerStep Move(Vector2 p) => new(PointerEventKind.Move, p);
}

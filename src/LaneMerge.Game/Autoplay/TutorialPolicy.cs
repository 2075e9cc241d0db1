using System.Numerics;

namespace LaneMerge.Game.Autoplay;

/// <summary>
/// A player who does what the tutorial's hand shows: it watches the hand for a little over a second,
/// then taps where a pulsing hand stands, taps again and again where it pulses fast, or drags along the path
/// a gliding hand takes. Where no hand shows it plays by another policy (the greedy rules unless told
/// otherwise). Always a campaign from the first launch: the lessons run across the levels on one save.
/// </summary>
public sealed class TutorialPolicy : IAutoplayPolicy
{
    public const string PolicyName = "tutorial";

    /// <summary>A little more than one glide (one second) and one slow pulse.</summary>
    public const int WatchFrames = 70;

    /// <summary>A pulse shorter than this many frames asks for quick taps.</summary>
    public const int QuickPulseFrames = 24;

    private const int HoldFrames = 2;
    private const int DragMoveFrames = 20;

    private readonly IAutoplayPolicy _elsewhere;
    private readonly List<Vector2> _positions = new();
    private readonly List<float> _scales = new();
    private string? _watchedText;
    private HandAction? _quickTaps;

    private enum HandKind
    {
        Tap,
        QuickTap,
        Drag,
    }

    public TutorialPolicy()
        : this(PolicyName, new GreedyPolicy())
    {
    }

    /// <param name="name">The name it plays under.</param>
    /// <param name="elsewhere">What it does while no hand shows.</param>
    public TutorialPolicy(string name, IAutoplayPolicy elsewhere)
    {
        Name = name;
        _elsewhere = elsewhere;
    }

    public string Name { get; }

    /// <summary>Hints followed so far, for reports.</summary>
    public int HintsFollowed { get; private set; }

    public Gesture? Next(AutoplayView view, Random random)
    {
        if (view.Hint is not { Fingertip: { } tip } hint)
        {
            Forget();
            return _elsewhere.Next(view, random);
        }

        if (hint.Text != _watchedText)
        {
            Forget();
            _watchedText = hint.Text;
        }

        // Quick taps go on until the hint changes.
        if (_quickTaps is { } quick)
        {
            return Gesture.QuickTap("tutorial: quick tap", quick.From);
        }

        _positions.Add(tip);
        _scales.Add(hint.HandScale);
        if (_positions.Count < WatchFrames)
        {
            return Gesture.Wait(1);
        }

        var action = Read();
        _positions.Clear();
        _scales.Clear();
        HintsFollowed++;
        switch (action.Kind)
        {
            case HandKind.Drag:
                return Gesture.Drag($"tutorial: drag for \"{hint.Text}\"", action.From, action.To, DragMoveFrames);
            case HandKind.QuickTap:
                _quickTaps = action;
                return Gesture.QuickTap("tutorial: quick tap", action.From);
            default:
                return Gesture.Tap($"tutorial: tap for \"{hint.Text}\"", action.From, HoldFrames);
        }
    }

    /// <summary>True when the hand came back to a point it had left: it glides a drag path over and over.</summary>
    public static bool ComesBack(List<Vector2> positions)
    {
        for (int i = 0; i < positions.Count; i++)
        {
            bool left = false;
            for (int j = i + 1; j < positions.Count; j++)
            {
                float d = Vector2.Distance(positions[i], positions[j]);
                left |= d > 20f;
                if (left && d < 2f)
                {
                    return true;
                }
            }
        }

        return false;
    }

    private void Forget()
    {
        _positions.Clear();
        _scales.Clear();
        _watchedText = null;
        _quickTaps = null;
    }

    /// <summary>What the watched hand showed.</summary>
    private HandAction Read()
    {
        // A glide jumps back to its start: the biggest step goes from its end to its start. A hand that rides a
        // panel sliding in also moves, but never comes back to where it was.
        int jump = 0;
        float biggest = 0f;
        for (int i = 1; i < _positions.Count; i++)
        {
            float d = Vector2.Distance(_positions[i - 1], _positions[i]);
            if (d > biggest)
            {
                biggest = d;
                jump = i;
            }
        }

        if (biggest > 2f && ComesBack(_positions))
        {
            return new HandAction(HandKind.Drag, _positions[jump], _positions[jump - 1]);
        }

        // One pulse grows the hand and shrinks it back: the frames between two peaks tell its pace.
        var peaks = new List<int>();
        for (int i = 1; i < _scales.Count - 1; i++)
        {
            if (_scales[i] > 1.2f && _scales[i] > _scales[i - 1] && _scales[i] >= _scales[i + 1])
            {
                peaks.Add(i);
            }
        }

        bool quick = peaks.Count >= 2 && peaks[1] - peaks[0] < QuickPulseFrames;
        return new HandAction(quick ? HandKind.QuickTap : HandKind.Tap, _positions[^1], _positions[^1]);
    }

    private readonly record struct HandAction(HandKind Kind, Vector2 From, Vector2 To);
}

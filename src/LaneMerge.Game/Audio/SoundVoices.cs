namespace LaneMerge.Game.Audio;

/// <summary>
/// Keeps a busy battle from roaring: at most <see cref="Capacity"/> battle sounds ring at once, each counted
/// for the time its kind rings. A sound asked for while every voice is taken is dropped, not queued: a shot
/// heard late is worse than a shot not heard. The small, frequent sounds leave the last voice free, so a
/// volley of shots never keeps a blast or a freeze from being heard.
/// </summary>
public sealed class SoundVoices
{
    public const int DefaultCapacity = 4;

    private readonly double[] _endsAt;

    public SoundVoices(int capacity = DefaultCapacity) => _endsAt = new double[Math.Max(1, capacity)];

    public int Capacity => _endsAt.Length;

    /// <summary>Voices still ringing at <paramref name="now"/> (seconds of real time).</summary>
    public int Busy(double now)
    {
        int busy = 0;
        foreach (double end in _endsAt)
        {
            busy += end > now ? 1 : 0;
        }

        return busy;
    }

    /// <summary>
    /// Takes a free voice for <paramref name="seconds"/> from <paramref name="now"/>; false when all are ringing,
    /// or for a small sound when only the last one is free.
    /// </summary>
    public bool TryStart(double now, float seconds, bool small = false)
    {
        if (small && Busy(now) >= _endsAt.Length - 1)
        {
            return false;
        }

        for (int i = 0; i < _endsAt.Length; i++)
        {
            if (_endsAt[i] <= now)
            {
                _endsAt[i] = now + Math.Max(0.01f, seconds);
                return true;
            }
        }

        return false;
    }
}

namespace LaneMerge.Desktop.Audio;

/// <summary>
/// Makes a short sound for a clip that has no samples of its own, picked by words in its name so that
/// clicks, shots, explosions, merges, wins and losses are told apart. The same name always sounds the same.
/// </summary>
public static class ClipSynth
{
    public const int SampleRate = 44100;

    public static float[] Synthesise(string name, bool loop = false)
    {
        string n = name.ToLowerInvariant();
        if (loop || n.Contains("music", StringComparison.Ordinal) || n.Contains("theme", StringComparison.Ordinal))
        {
            return Pad(StableHash(n));
        }

        if (Has(n, "click", "button", "tap", "ui"))
        {
            return Tone(1200f, 0.06f, 40f);
        }

        if (Has(n, "explo", "boom", "bomb", "mine", "rocket"))
        {
            return Noise(0.45f, 8f, StableHash(n), lowPass: 0.08f);
        }

        if (Has(n, "shot", "shoot", "fire", "gun", "hit"))
        {
            return Noise(0.09f, 35f, StableHash(n), lowPass: 0.5f);
        }

        if (Has(n, "merge", "upgrade", "buy", "coin", "money", "spawn"))
        {
            return Notes([660f, 880f, 1100f], 0.07f);
        }

        if (Has(n, "win", "victory", "complete"))
        {
            return Notes([523f, 659f, 784f, 1046f], 0.13f);
        }

        if (Has(n, "lose", "fail", "defeat"))
        {
            return Notes([440f, 370f, 311f, 262f], 0.16f);
        }

        // Anything else: a short tone whose pitch comes from the name.
        return Tone(300f + (StableHash(n) % 900), 0.12f, 12f);
    }

    /// <summary>FNV-1a: unlike string.GetHashCode it is the same in every run.</summary>
    public static uint StableHash(string s)
    {
        uint h = 2166136261;
        foreach (char c in s)
        {
            h = (h ^ c) * 16777619;
        }

        return h;
    }

    private static bool Has(string n, params string[] words)
    {
        foreach (string w in words)
        {
            if (n.Contains(w, StringComparison.Ordinal))
            {
                return true;
            }
        }

        return false;
    }

    private static float[] Tone(float hz, float seconds, float decay)
    {
        var s = new float[(int)(SampleRate * seconds)];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = 0.6f * MathF.Exp(-decay * t) * MathF.Sin(2f * MathF.PI * hz * t);
        }

        return s;
    }

    private static float[] Notes(float[] hz, float each)
    {
        int per = (int)(SampleRate * each);
        var s = new float[per * hz.Length];
        for (int k = 0; k < hz.Length; k++)
        {
            for (int i = 0; i < per; i++)
            {
                float t = i / (float)SampleRate;
                float env = MathF.Min(1f, i / 200f) * MathF.Exp(-6f * t);
                s[(k * per) + i] = 0.45f * env * MathF.Sin(2f * MathF.PI * hz[k] * t);
            }
        }

        return s;
    }

    private static float[] Noise(float seconds, float decay, uint seed, float lowPass)
    {
        var s = new float[(int)(SampleRate * seconds)];
        uint x = seed | 1;
        float y = 0;
        for (int i = 0; i < s.Length; i++)
        {
            // xorshift: cheap repeatable noise.
            x ^= x << 13;
            x ^= x >> 17;
            x ^= x << 5;
            float white = ((x & 0xFFFF) / 32768f) - 1f;
            y += lowPass * (white - y);
            s[i] = 0.8f * MathF.Exp(-decay * i / SampleRate) * y;
        }

        return s;
    }

    private static float[] Pad(uint seed)
    {
        float root = 110f * (1f + ((seed % 5) / 12f));
        var s = new float[SampleRate * 4];
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            s[i] = 0.12f * (MathF.Sin(2f * MathF.PI * root * t) + (0.5f * MathF.Sin(2f * MathF.PI * root * 1.5f * t)));
        }

        return s;
    }
}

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
        if (loop || IsMusic(name))
        {
            return MusicLoop();
        }

        string n = name.ToLowerInvariant();
        if (Has(n, "click", "button", "tap", "ui"))
        {
            return Tone(1200f, 0.06f, 40f);
        }

        if (Has(n, "explo", "boom", "bomb", "mine", "rocket"))
        {
            return Noise(0.45f, 8f, StableHash(n), lowPass: 0.08f);
        }

        if (Has(n, "cannon"))
        {
            return Noise(0.2f, 16f, StableHash(n), lowPass: 0.15f);
        }

        if (Has(n, "shot", "shoot", "fire", "gun"))
        {
            return Noise(0.09f, 35f, StableHash(n), lowPass: 0.5f);
        }

        if (Has(n, "hit"))
        {
            return Thud(0.1f);
        }

        if (Has(n, "death", "die", "dead"))
        {
            return Glide(520f, 180f, 0.25f);
        }

        if (Has(n, "thaw", "crack", "shatter", "lost"))
        {
            return Cracks(n.Contains("lost", StringComparison.Ordinal) ? 0.5f : 0.35f, StableHash(n));
        }

        if (Has(n, "buy", "coin", "money"))
        {
            return Notes([988f, 1319f], 0.08f);
        }

        if (Has(n, "merge", "upgrade", "spawn"))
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

        if (Has(n, "freeze", "frost", "ice"))
        {
            return Shimmer(0.55f);
        }

        // Anything else: a short tone whose pitch comes from the name.
        return Tone(300f + (StableHash(n) % 900), 0.12f, 12f);
    }

    /// <summary>Whether the name gets <see cref="MusicLoop"/>.</summary>
    public static bool IsMusic(string name)
    {
        string n = name.ToLowerInvariant();
        return n.Contains("music", StringComparison.Ordinal) || n.Contains("theme", StringComparison.Ordinal);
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

    /// <summary>
    /// Eight seconds that loop seamlessly: four bars at 120 beats a minute over C, G, A minor and F, a bass on
    /// each beat, a plucked arpeggio in eighths and a soft kick, every note ending inside its own slot.
    /// </summary>
    public static float[] MusicLoop()
    {
        const float Beat = 0.5f;
        int[][] chords = [[48, 55, 60, 64], [43, 50, 55, 59], [45, 52, 57, 60], [41, 48, 53, 57]];
        var s = new float[(int)(SampleRate * Beat * 16)];
        int beatSamples = (int)(SampleRate * Beat);
        for (int bar = 0; bar < 4; bar++)
        {
            int[] chord = chords[bar];
            for (int beat = 0; beat < 4; beat++)
            {
                int start = ((bar * 4) + beat) * beatSamples;
                Note(s, start, beatSamples, Midi(chord[0] - 12), 0.22f, 5f, 2f);
                Kick(s, start, beatSamples / 2, beat % 2 == 0 ? 0.35f : 0.2f);
                for (int eighth = 0; eighth < 2; eighth++)
                {
                    int k = 1 + (((beat * 2) + eighth) % 3);
                    Note(s, start + (eighth * beatSamples / 2), beatSamples / 2, Midi(chord[k] + 12), 0.1f, 9f, 3f);
                }
            }
        }

        return s;
    }

    private static float Midi(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>A note with a little attack, exponential decay and a few harmonics, faded out by the end of its slot.</summary>
    private static void Note(float[] s, int start, int length, float hz, float gain, float decay, float harmonics)
    {
        for (int i = 0; i < length && start + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float env = MathF.Min(1f, i / 120f) * MathF.Exp(-decay * t) * MathF.Min(1f, (length - i) / 400f);
            float w = MathF.Sin(2f * MathF.PI * hz * t) + (MathF.Sin(4f * MathF.PI * hz * t) / harmonics) + (MathF.Sin(6f * MathF.PI * hz * t) / (harmonics * 3f));
            s[start + i] += gain * env * w;
        }
    }

    private static void Kick(float[] s, int start, int length, float gain)
    {
        float phase = 0f;
        for (int i = 0; i < length && start + i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += 2f * MathF.PI * (45f + (90f * MathF.Exp(-30f * t))) / SampleRate;
            s[start + i] += gain * MathF.Exp(-18f * t) * MathF.Sin(phase) * MathF.Min(1f, (length - i) / 400f);
        }
    }

    /// <summary>A low knock whose pitch drops fast: a bullet landing.</summary>
    private static float[] Thud(float seconds)
    {
        var s = new float[(int)(SampleRate * seconds)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            phase += 2f * MathF.PI * (90f + (220f * MathF.Exp(-40f * t))) / SampleRate;
            s[i] = 0.7f * MathF.Exp(-30f * t) * MathF.Sin(phase) * MathF.Min(1f, (s.Length - i) / 200f);
        }

        return s;
    }

    /// <summary>A tone sliding from one pitch to another and fading: a soldier falling.</summary>
    private static float[] Glide(float fromHz, float toHz, float seconds)
    {
        var s = new float[(int)(SampleRate * seconds)];
        float phase = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float hz = fromHz + ((toHz - fromHz) * t / seconds);
            phase += 2f * MathF.PI * hz / SampleRate;
            float env = MathF.Min(1f, i / 150f) * MathF.Exp(-6f * t) * MathF.Min(1f, (s.Length - i) / 300f);
            s[i] = 0.45f * env * (MathF.Sin(phase) + (0.3f * MathF.Sin(2f * phase)));
        }

        return s;
    }

    /// <summary>A run of short bright clicks thinning out: ice cracking off or shattering.</summary>
    private static float[] Cracks(float seconds, uint seed)
    {
        var s = new float[(int)(SampleRate * seconds)];
        uint x = seed | 1;
        int next = 0;
        while (next < s.Length)
        {
            int length = Math.Min(SampleRate / 60, s.Length - next);
            for (int i = 0; i < length; i++)
            {
                x ^= x << 13;
                x ^= x >> 17;
                x ^= x << 5;
                float white = ((x & 0xFFFF) / 32768f) - 1f;
                s[next + i] += 0.7f * white * MathF.Exp(-60f * i / SampleRate);
            }

            // Gaps grow along the sound, so it ends in a few last pieces.
            next += (SampleRate / 40) + (int)(next * 0.35f) + (int)(x % (SampleRate / 50));
        }

        return s;
    }

    /// <summary>Glassy partials gliding down with a quick tremolo: ice forming.</summary>
    private static float[] Shimmer(float seconds)
    {
        var s = new float[(int)(SampleRate * seconds)];
        float p1 = 0f, p2 = 0f, p3 = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float glide = 1f - (0.35f * t / seconds);
            p1 += 2f * MathF.PI * 2093f * glide / SampleRate;
            p2 += 2f * MathF.PI * 2637f * glide / SampleRate;
            p3 += 2f * MathF.PI * 3136f * glide / SampleRate;
            float tremolo = 0.6f + (0.4f * MathF.Sin(2f * MathF.PI * 18f * t));
            float env = MathF.Min(1f, i / 300f) * MathF.Exp(-5f * t);
            s[i] = 0.3f * env * tremolo * (MathF.Sin(p1) + (0.7f * MathF.Sin(p2)) + (0.5f * MathF.Sin(p3)));
        }

        return s;
    }
}

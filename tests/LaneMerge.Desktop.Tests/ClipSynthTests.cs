/*
 * Checks the sounds that ClipSynth computes from a name, working directly on the returned float
 * samples without playing them. Short effects and the looping music have separate length limits,
 * and both must stay within -1 to 1 and be loud enough to hear. A last test makes sure that names
 * with different meanings do not end up with the same sound.
 */
using LaneMerge.Desktop.Audio;

namespace LaneMerge.Desktop.Tests;

public sealed class ClipSynthTests
{
    [Theory]
    [InlineData("ClickSound")]
    [InlineData("Explosion")]
    [InlineData("Shoot")]
    [InlineData("Merge")]
    [InlineData("Win")]
    [InlineData("Lose")]
    [InlineData("Whatever")]
    [InlineData("freeze")]
    [InlineData("thaw")]
    [InlineData("hit")]
    [InlineData("death")]
    [InlineData("cannon_shot")]
    [InlineData("buy")]
    [InlineData("car_lost")]
    public void Synthesise_AnyName_GivesShortAudibleRepeatableSamples(string name)
    {
        // Two separate calls with one name: the arrays are compared element by element, so any
        // unseeded randomness in the synthesis would fail here.
        float[] a = ClipSynth.Synthesise(name);
        float[] b = ClipSynth.Synthesise(name);

        Assert.Equal(a, b);
        // Sample counts divided by the rate give seconds, so the limits are 20 ms and 5 s.
        Assert.InRange(a.Length, ClipSynth.SampleRate / 50, ClipSynth.SampleRate * 5);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        Assert.True(a.Max(MathF.Abs) > 0.05f, "audible");
    }

    [Fact]
    public void Synthesise_Music_IsALoopOfSeveralSecondsThatMeetsItselfWithoutAClick()
    {
        float[] music = ClipSynth.Synthesise("music");

        Assert.InRange(music.Length, ClipSynth.SampleRate * 4, ClipSynth.SampleRate * 12);
        Assert.All(music, s => Assert.InRange(s, -1f, 1f));
        Assert.True(music.Max(MathF.Abs) > 0.1f, "audible");

        // Both ends near silence, so the restart of the loop does not pop.
        Assert.InRange(music[0], -0.01f, 0.01f);
        Assert.InRange(music[^1], -0.01f, 0.01f);
    }

    [Fact]
    public void Synthesise_DifferentKinds_SoundDifferent()
    {
        Assert.NotEqual(ClipSynth.Synthesise("Click").Length, ClipSynth.Synthesise("Explosion").Length);
        // Whole arrays are compared from here on, so a pair passes if either the length or a
        // single sample differs.
        Assert.NotEqual(ClipSynth.Synthesise("Win"), ClipSynth.Synthesise("Lose"));
        Assert.NotEqual(ClipSynth.Synthesise("freeze"), ClipSynth.Synthesise("merge"));
        Assert.NotEqual(ClipSynth.Synthesise("buy"), ClipSynth.Synthesise("merge"));
        Assert.NotEqual(ClipSynth.Synthesise("hit"), ClipSynth.Synthesise("shot"));
        Assert.NotEqual(ClipSynth.Synthesise("thaw"), ClipSynth.Synthesise("freeze"));
    }
}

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
    [InlineData("BackgroundMusic")]
    public void Synthesise_AnyName_GivesShortAudibleRepeatableSamples(string name)
    {
        float[] a = ClipSynth.Synthesise(name);
        float[] b = ClipSynth.Synthesise(name);

        Assert.Equal(a, b);
        Assert.InRange(a.Length, ClipSynth.SampleRate / 50, ClipSynth.SampleRate * 5);
        Assert.All(a, s => Assert.InRange(s, -1f, 1f));
        Assert.True(a.Max(MathF.Abs) > 0.05f, "audible");
    }

    [Fact]
    public void Synthesise_DifferentKinds_SoundDifferent()
    {
        Assert.NotEqual(ClipSynth.Synthesise("Click").Length, ClipSynth.Synthesise("Explosion").Length);
        Assert.NotEqual(ClipSynth.Synthesise("Win"), ClipSynth.Synthesise("Lose"));
    }
}

/*
 * Checks the host that runs an application without a window, stepped by hand. One test runs two
 * hosts side by side and looks for state leaking between them through time, preferences, log,
 * loop, input or random numbers. The others follow a tap through to a behaviour's Update and check
 * that a host removes the data directory it made for itself.
 */
using System.Numerics;
using LaneMerge.Engine.Input;
using LaneMerge.Engine.Persistence;
using LaneMerge.Engine.Tests.Persistence;

namespace LaneMerge.Engine.Tests.Hosting;

public sealed class HeadlessHostTests
{
    [Fact]
    public void TwoHosts_SteppedAlternately_ShareNothing()
    {
        using var dirA = new TempDirectory();
        using var dirB = new TempDirectory();
        using var a = new HeadlessHost(dirA.Path, seed: 1);
        // Both get the same seed, so their first random numbers must match at the end; with a
        // shared generator, drawing for one would advance the other.
        using var b = new HeadlessHost(dirB.Path, seed: 1);
        foreach (var h in new[] { a, b })
        {
            h.Application.Scenes.AddToBuildList(new SceneDefinition("Main", _ => { }));
            h.Application.Scenes.LoadSceneNow(0);
        }

        // Scale 0 stops a's game time but not its frame count, which the assertions check
        // separately.
        a.Application.Time.TimeScale = 0f;
        a.Application.Prefs.SetInt("only-a", 1);
        a.Log.Info("from a");
        int continuedA = 0;
        _ = a.Application.MainLoop.Run(async () =>
        {
            await Task.Yield();
            // b steps first in each round. If the hosts shared a loop, b's step would run this and
            // record a's frame 0 instead of 1.
            continuedA = a.FrameCount;
        });
        a.PointerDown(new Vector2(10, 10));

        // Three rounds give a 3 frames and b 6, and 6 frames at 1/60 second make 0.1 seconds.
        for (int i = 0; i < 3; i++)
        {
            b.Step();
            a.Step();
            b.Step();
        }

        Assert.Equal((3, 6), (a.FrameCount, b.FrameCount));
        Assert.Equal(0.0, a.Application.Time.TimeSinceStart);
        Assert.Equal(6 / 60.0, b.Application.Time.TimeSinceStart, 5);
        Assert.Equal(1, continuedA);
        Assert.False(b.Application.Prefs.HasKey("only-a"));
        // A new store reads b's directory from disk, so a leak through files would show as well as
        // one in memory.
        Assert.False(new KeyValueStore(dirB.Path, b.Log).HasKey("only-a"));
        Assert.True(a.Application.Input.PointerHeld);
        Assert.False(b.Application.Input.PointerHeld);
        Assert.Empty(b.Log.Entries);
        Assert.Equal(a.Application.Random.Next(), b.Application.Random.Next());
    }

    [Fact]
    public void Tap_OnHost_TouchBeganThenEndedOnConsecutiveFrames()
    {
        using var host = new HeadlessHost();
        host.Application.Scenes.AddToBuildList(new SceneDefinition("Main", _ => { }));
        host.Application.Scenes.LoadSceneNow(0);
        var seen = new List<TouchPhase>();
        host.Scene.CreateObject("Reader").AddPart(new TouchReader(seen));

        host.Tap(new Vector2(540, 960));
        host.Step();

        // The reader notes each touch it sees in every Update, so a repeated or stationary phase
        // in between would fail the comparison.
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, seen);
        Assert.Equal((1080, 1920), (host.Application.Screen.Width, host.Application.Screen.Height));
    }

    [Fact]
    public void Dispose_OwnTemporaryDirectory_Removed()
    {
        var host = new HeadlessHost();
        // Setting a value writes the preferences file, so Dispose has to remove a directory that
        // is not empty.
        host.Application.Prefs.SetInt("k", 1);
        Assert.True(Directory.Exists(host.DataDirectory));

        host.Dispose();

        Assert.False(Directory.Exists(host.DataDirectory));
    }

    /// <summary>
    /// Copies the phases seen in each Update into a list that the test owns and reads afterwards.
    /// </summary>
    private sealed class TouchReader : Behaviour
    {
        private readonly List<TouchPhase> _seen;

        public TouchReader(List<TouchPhase> seen) => _seen = seen;

        protected internal override void Update()
        {
            foreach (var t in Application.Input.Touches)
            {
                _seen.Add(t.Phase);
            }
        }
    }
}

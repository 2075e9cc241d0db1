/*
 * Drives particle systems, animators and clip animations through a headless host in fixed steps
 * and checks the state they reach. NewHost supplies a host with an empty scene already loaded; a
 * test adds parts to objects there, sets them up, calls host.Step and then asserts. One step is
 * 1/60 s of unscaled time, so step counts turn straight into seconds: 60 steps make 1 s. Animator
 * parameters set between steps show in the current state only after the next step, so the order
 * set, step, assert matters.
 */
using System.Numerics;
using LaneMerge.Engine.Rendering;

namespace LaneMerge.Engine.Tests.Rendering;

public sealed class AnimationStepTests
{
    /// <summary>
    /// Follows one burst system through its whole life. The counts place the checks on both sides
    /// of the last particle's death: 41 steps are about 0.68 s, past emission but within the last
    /// lifetimes, and 71 steps are about 1.18 s, past the 1 s limit of 0.5 s emission plus 0.5 s
    /// life.
    /// </summary>
    [Fact]
    public void ParticleSystem_NonLooping_StopsItselfOnceParticlesAreDoneAndRaisesStopped()
    {
        using var host = NewHost(out var scene);
        var obj = scene.CreateObject("hit");
        var ps = obj.AddPart<ParticleSystem>();
        ps.Loop = false;
        ps.Duration = 0.5f;
        ps.StartLifetime = 0.5f;
        ps.BurstCount = 4;
        ps.StopAction = ParticleStopAction.Disable;
        int stopped = 0;
        ps.Stopped += _ => stopped++;

        host.Step();
        Assert.True(ps.IsPlaying);
        // A lower bound, because emission by rate may add particles to the burst of 4 in the same
        // step.
        Assert.True(ps.ParticleCount >= 4);

        // Emission ends at 0.5 s; the last particles are born just before and live 0.5 s more.
        host.Step(40);
        Assert.True(ps.IsPlaying);
        Assert.Equal(0, stopped);

        host.Step(30);
        Assert.False(ps.IsPlaying);
        Assert.Equal(0, ps.ParticleCount);
        Assert.Equal(1, stopped);
        // The stop action switches off the object itself, which is how a pooled effect can return
        // without outside code.
        Assert.False(obj.ActiveSelf);
    }

    [Fact]
    public void ParticleSystem_PlayWithChildren_StartsChildrenAndStopEndsEmission()
    {
        using var host = NewHost(out var scene);
        var root = scene.CreateObject("frost");
        var child = scene.CreateObject("sparks", root.Transform);
        var ps = root.AddPart<ParticleSystem>();
        var childPs = child.AddPart<ParticleSystem>();
        ps.PlayOnAwake = false;
        childPs.PlayOnAwake = false;
        host.Step();
        Assert.False(childPs.IsPlaying);

        // Only the root is told to play and to stop; the child system has to follow through the
        // transform hierarchy.
        ps.Play();
        host.Step(10);
        Assert.True(childPs.IsPlaying);
        Assert.True(childPs.ParticleCount > 0);

        ps.Stop();
        // Read after Stop, so the count can only stay or fall as live particles age; a rise would
        // mean the child still emits.
        int count = childPs.ParticleCount;
        host.Step();
        Assert.False(ps.IsPlaying);
        Assert.False(childPs.IsEmitting);
        Assert.True(childPs.ParticleCount <= count);
    }

    /// <summary>
    /// Two hosts run the same number of steps, but only one emits particles. Their next random
    /// numbers match only if both generators start alike and emission draws from some other source;
    /// a draw from the game's generator would shift the sequence.
    /// </summary>
    [Fact]
    public void ParticleSystem_Emitting_LeavesTheGameRandomNumbersAlone()
    {
        using var host = NewHost(out var scene);
        using var reference = new HeadlessHost();
        scene.CreateObject("smoke").AddPart<ParticleSystem>().EmissionRate = 100f;

        host.Step(30);
        reference.Step(30);

        Assert.Equal(reference.Application.Random.Next(), host.Application.Random.Next());
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.Normal, 0f)]
    [InlineData(AnimatorUpdateMode.UnscaledTime, 1f)]
    public void Animator_TimeScaleZero_OnlyUnscaledModeAdvances(AnimatorUpdateMode mode, float expectedSeconds)
    {
        using var host = NewHost(out var scene);
        var animator = scene.CreateObject("unit").AddPart<Animator>();
        animator.AddState("Win", a => a.GetBool("Win")).AddState("Run");
        animator.UpdateMode = mode;
        // Set before the first step, so the switch to Win must happen even in Normal mode with
        // scaled time at zero; only the clock of the state stands still.
        animator.SetBool("Win", true);
        host.Application.Time.TimeScale = 0f;

        host.Step(60);

        Assert.Equal("Win", animator.CurrentStateName);
        Assert.Equal(expectedSeconds, animator.StateTime, 3);
    }

    [Fact]
    public void Animator_BoolsSwitchState_FallbackWhenAllFalseAndTimeRestarts()
    {
        using var host = NewHost(out var scene);
        var animator = scene.CreateObject("unit").AddPart<Animator>();
        // States are tried in the order added, and the one without a condition acts as the
        // fallback, so it comes last.
        animator.AddState("Idle", a => a.GetBool("Idle")).AddState("Shoot", a => a.GetBool("Shoot")).AddState("Run");

        host.Step(30);
        Assert.Equal("Run", animator.CurrentStateName);

        animator.SetBool("Shoot", true);
        host.Step(6);
        Assert.Equal("Shoot", animator.CurrentStateName);
        // Six steps give 6/60 = 0.1 s: the clock restarted on the switch, dropping the 30 steps
        // spent in Run, and the switching step itself counts.
        Assert.Equal(0.1f, animator.StateTime, 3);

        animator.SetBool("Shoot", false);
        host.Step();
        Assert.Equal("Run", animator.CurrentStateName);
    }

    /// <summary>States are checked only after a change; each kind of change must still be seen at the next step.</summary>
    [Fact]
    public void Animator_PlayTriggerAndFloat_EachChangeRecheckedAtTheNextStep()
    {
        using var host = NewHost(out var scene);
        var animator = scene.CreateObject("unit").AddPart<Animator>();
        // Hit stands before Fast so that a trigger wins even while Speed also satisfies Fast.
        animator.AddState("Hit", a => a.GetTrigger("Hit")).AddState("Fast", a => a.GetFloat("Speed") > 2f).AddState("Run");
        host.Step(3);

        // Played by hand: the conditions take over again at the next step.
        animator.Play("Fast");
        host.Step();
        Assert.Equal("Run", animator.CurrentStateName);

        animator.SetFloat("Speed", 3f);
        host.Step();
        Assert.Equal("Fast", animator.CurrentStateName);

        // A trigger holds for one step; the step after, with nothing else changed, it is spent.
        animator.SetTrigger("Hit");
        host.Step();
        Assert.Equal("Hit", animator.CurrentStateName);
        host.Step();
        Assert.Equal("Fast", animator.CurrentStateName);

        // The reset cancels the trigger before a step can see it. Had Hit been entered for the
        // first step, Run would have begun one step later and shown 1/60 s instead of 2/60 s.
        animator.SetTrigger("Hit");
        animator.ResetTrigger("Hit");
        animator.SetFloat("Speed", 1f);
        host.Step(2);
        Assert.Equal("Run", animator.CurrentStateName);
        Assert.Equal(2f / 60f, animator.StateTime, 4);
    }

    [Fact]
    public void Animation_DefaultClipPlaysOnActivation_SamplesPoseAndStopsAtTheEnd()
    {
        using var host = NewHost(out var scene);
        var obj = scene.CreateObject("badge");
        var anim = obj.AddPart<Animation>();
        // The sampler writes scale 1 + t, so the clip time can be read back from the scale: 15
        // steps are 0.25 s and give 1.25.
        anim.AddClip(new AnimationClip("Pop", 0.5f, (o, t) => o.Transform.LocalScale = new Vector3(1 + t)));

        host.Step(15);
        Assert.True(anim.IsPlaying);
        Assert.Equal(1.25f, obj.Transform.LocalScale.X, 3);

        // 35 steps in all are about 0.58 s, beyond the 0.5 s clip. The final pose is sampled at
        // the clip's end, giving 1.5 and not 1.58.
        host.Step(20);
        Assert.False(anim.IsPlaying);
        Assert.Equal(1.5f, obj.Transform.LocalScale.X, 3);

        // Driven by hand in real time while the game is paused.
        host.Application.Time.TimeScale = 0f;
        // Play starts again from time 0, the manual 0.1 s gives scale 1.1, and the following step
        // adds no scaled time, so the pose must survive it.
        anim.Play();
        anim["Pop"]!.Time += 0.1f;
        anim.Sample();
        host.Step();
        Assert.Equal(1.1f, obj.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void AnimationStage_PooledParts_SkippedWhileOffAndBackInCreationOrder()
    {
        using var host = NewHost(out var scene);
        var visits = new List<string>();
        Action? duringA = null;
        // The condition is the spy; touching a parameter has it checked again at every step.
        Animator Unit(string name) => scene.CreateObject(name).AddPart<Animator>().AddState("Look", self =>
        {
            visits.Add(name);
            self.SetFloat("Looks", visits.Count);
            if (name == "a")
            {
                duringA?.Invoke();
            }

            // Never true, so the animator does not enter Look and the condition serves purely as a
            // visit counter.
            return false;
        });
        var a = Unit("a");
        var b = Unit("b");
        var c = Unit("c");

        host.Step();
        Assert.Equal(["a", "b", "c"], visits);

        // Back to the pool: not stepped, its clock stands still; out again, it keeps its place.
        visits.Clear();
        b.SceneObject.SetActive(false);
        float bTime = b.StateTime;
        host.Step(2);
        Assert.Equal(["a", "c", "a", "c"], visits);
        Assert.Equal(bTime, b.StateTime);
        b.SceneObject.SetActive(true);
        visits.Clear();
        host.Step();
        Assert.Equal(["a", "b", "c"], visits);

        // Switched during the pass by an earlier part: off is skipped, on is reached later in the same pass,
        // and a part made during the pass waits for the next frame.
        c.SceneObject.SetActive(false);
        duringA = () =>
        {
            // Cleared first so that the switches happen in one pass only; otherwise the next step
            // would create another d.
            duringA = null;
            b.SceneObject.SetActive(false);
            c.SceneObject.SetActive(true);
            Unit("d");
        };
        visits.Clear();
        host.Step();
        Assert.Equal(["a", "c"], visits);
        visits.Clear();
        host.Step();
        // b is still off, c stays on, and d comes last because it was created last.
        Assert.Equal(["a", "c", "d"], visits);
    }

    /// <summary>
    /// Loads the scene at once, so tests can create objects before their first step. The caller
    /// owns the host and must dispose it.
    /// </summary>
    private static HeadlessHost NewHost(out Scene scene)
    {
        var host = new HeadlessHost();
        host.Application.Scenes.SetBuildList([new SceneDefinition("Test", _ => { })]);
        scene = host.Application.Scenes.LoadSceneNow(0);
        return host;
    }
}

using System.Numerics;
using LaneMerge.Engine.Timing;

namespace LaneMerge.Engine.Rendering;

/// <summary>
/// An effect that emits particles in a cone around its forward axis. The simulation runs headless so
/// that the playing flag and the end of an effect behave the same with or without a window; the desktop
/// draws <see cref="Particles"/>. A non-looping system stops by itself once its duration is over and its
/// last particle has died, then raises <see cref="Stopped"/>.
/// </summary>
public sealed class ParticleSystem : Part, IAnimatedPart
{
    private readonly List<Particle> _particles = new();
    private SceneAnimation? _registry;
    private float _emitDebt;
    private bool _burstPending;
    private bool _runEnding;
    private bool _awakePending;
    private uint _rng = 1;

    /// <summary>Length of one emission cycle, in seconds.</summary>
    public float Duration { get; set; } = 5f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime { get; set; } = 5f;

    public float StartSpeed { get; set; } = 5f;

    public float StartSize { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount { get; set; }

    public int MaxParticles { get; set; } = 1000;

    /// <summary>Half-angle of the emission cone, in degrees.</summary>
    public float ShapeAngle { get; set; } = 25f;

    /// <summary>Multiplier of a downward 9.81 m/s² pull.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Simulate in real time, so the effect runs while the game is paused.</summary>
    public bool UseUnscaledTime { get; set; }

    public ParticleStopAction StopAction { get; set; }

    /// <summary>Playing: emitting, or done emitting in a non-looping run whose particles still live.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsEmitting { get; private set; }

    /// <summary>Anything left to show: playing or with live particles.</summary>
    public bool IsAlive => IsPlaying || _particles.Count > 0;

    /// <summary>Seconds into the current cycle.</summary>
    public float Time { get; private set; }

    public IReadOnlyList<Particle> Particles => _particles;

    public int ParticleCount => _particles.Count;

    /// <summary>Raised once per run, when it has stopped and its last particle died.</summary>
    public event Action<ParticleSystem>? Stopped;

    /// <summary>Starts (or restarts) the effect from the beginning of its cycle; children too unless told otherwise.</summary>
    public void Play(bool withChildren = true)
    {
        if (IsAttached && SceneObject.ActiveInHierarchy)
        {
            _awakePending = false;
            IsPlaying = true;
            IsEmitting = true;
            Time = 0f;
            _emitDebt = 0f;
            _burstPending = true;
            _runEnding = true;

            // Room for the most sparks alive at once, made once instead of by repeated doubling mid-run.
            double most = BurstCount + (Math.Max(0f, EmissionRate) * Math.Max(0f, StartLifetime)) + 1;
            _particles.EnsureCapacity((int)Math.Min(MaxParticles, most));
        }

        if (withChildren)
        {
            ForChildren(static p => p.Play(false));
        }
    }

    /// <summary>Stops emitting; live particles fade out unless <paramref name="clear"/> removes them.</summary>
    public void Stop(bool withChildren = true, bool clear = false)
    {
        IsEmitting = false;
        IsPlaying = false;
        _burstPending = false;
        if (clear)
        {
            _particles.Clear();
        }

        if (withChildren)
        {
            ForChildren(clear ? static p => p.Stop(false, true) : static p => p.Stop(false, false));
        }
    }

    public void Clear(bool withChildren = true)
    {
        _particles.Clear();
        if (withChildren)
        {
            ForChildren(static p => p.Clear(false));
        }
    }

    void IAnimatedPart.Advance(Time time)
    {
        if (!IsAttached || !SceneObject.ActiveInHierarchy)
        {
            return;
        }

        if (_awakePending)
        {
            _awakePending = false;
            if (PlayOnAwake)
            {
                Play(false);
            }
        }

        float dt = UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime;
        Simulate(dt);
    }

    /// <summary>Advances the effect by a time step (also used by the animation stage).</summary>
    public void Simulate(float dt)
    {
        AgeParticles(dt);
        if (IsEmitting)
        {
            Emit(dt);
        }

        if (_runEnding && !IsEmitting && _particles.Count == 0)
        {
            _runEnding = false;
            IsPlaying = false;
            Stopped?.Invoke(this);
            ApplyStopAction();
        }
    }

    protected override void OnAttached()
    {
        _registry = Scene.GetService<SceneAnimation>();
        _registry.Add(this);

        // Own generator: how many sparks an effect throws must not shift the game's random numbers.
        // (HashCode is salted per process, so the mix is spelled out to stay repeatable.)
        uint mix = unchecked(((uint)Application.Seed * 0x9E3779B1u) ^ ((uint)_registry.NextSeed() * 0x85EBCA6Bu));
        mix ^= mix >> 16;
        _rng = unchecked(mix * 0x7FEB352Du) | 1u;

        // Played at the first animation step, so a template can still change the settings.
        _awakePending = SceneObject.ActiveInHierarchy;
    }

    protected internal override void OnDetached()
    {
        _registry?.Remove(this);
        _registry = null;
    }

    protected internal override void OnHierarchyActiveChanged(bool active)
    {
        _registry?.SetActive(this, active);
        if (active)
        {
            _awakePending = true;
            return;
        }

        // A switched-off effect vanishes at once and does not count as having finished.
        _particles.Clear();
        IsPlaying = false;
        IsEmitting = false;
        _runEnding = false;
        _burstPending = false;
    }

    private void AgeParticles(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f) * dt;
        var particles = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_particles);
        int count = particles.Length;
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order does not matter for drawing and this stays allocation-free.
                p = particles[--count];
                continue;
            }

            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
        }

        if (count < particles.Length)
        {
            _particles.RemoveRange(count, particles.Length - count);
        }
    }

    private void Emit(float dt)
    {
        if (_burstPending)
        {
            _burstPending = false;
            EmitCount(BurstCount);
        }

        float remaining = dt;
        float cycleLeft = Duration - Time;
        if (!Loop && remaining > cycleLeft)
        {
            remaining = Math.Max(0f, cycleLeft);
        }

        _emitDebt += EmissionRate * remaining;
        int whole = (int)_emitDebt;
        _emitDebt -= whole;
        EmitCount(whole);

        Time += dt;
        if (Time < Duration)
        {
            return;
        }

        if (Loop && Duration > 0f)
        {
            Time %= Duration;
            EmitCount(BurstCount);
        }
        else
        {
            Time = Duration;
            IsEmitting = false;
        }
    }

    private void EmitCount(int count)
    {
        if (count <= 0)
        {
            return;
        }

        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        float maxAngle = Math.Clamp(ShapeAngle, 0f, 180f) * MathF.PI / 180f;
        for (int i = 0; i < count && _particles.Count < MaxParticles; i++)
        {
            float theta = NextUnit() * maxAngle;
            float phi = NextUnit() * 2f * MathF.PI;
            var local = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Sin(theta) * MathF.Sin(phi), MathF.Cos(theta));
            var dir = Vector3.Transform(local, rotation);
            _particles.Add(new Particle(origin, dir * StartSpeed, 0f, StartLifetime, StartSize, StartColor));
        }
    }

    /// <summary>Xorshift step mapped to [0, 1).</summary>
    private float NextUnit()
    {
        _rng ^= _rng << 13;
        _rng ^= _rng >> 17;
        _rng ^= _rng << 5;
        return (_rng >> 8) * (1f / 16777216f);
    }

    private void ApplyStopAction()
    {
        switch (StopAction)
        {
            case ParticleStopAction.Disable:
                SceneObject.SetActive(false);
                break;
            case ParticleStopAction.Destroy:
                Scene.Destroy(SceneObject);
                break;
        }
    }

    private void ForChildren(Action<ParticleSystem> action)
    {
        if (IsAttached)
        {
            ForDescendants(Transform, action);
        }
    }

    private static void ForDescendants(Transform t, Action<ParticleSystem> action)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            var ps = child.SceneObject.GetPart<ParticleSystem>();
            if (ps is not null)
            {
                action(ps);
            }

            ForDescendants(child, action);
        }
    }
}

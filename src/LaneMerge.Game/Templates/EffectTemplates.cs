namespace LaneMerge.Game.Templates;

/// <summary>One-shot particle bursts for the effect pools. Each switches itself off when its particles are gone.</summary>
public static class EffectTemplates
{
    /// <summary>A burst: how many sparks, how fast, how big, which colour, how long they live, and what the renderer is to make of it.</summary>
    public static Template Burst(string name, int count, float speed, float size, Color color, float lifetime, float gravity = 0f, float angle = 180f, MarkKind mark = MarkKind.None) => new(name, scene =>
    {
        var root = scene.CreateObject(name);
        if (mark != MarkKind.None)
        {
            root.AddPart(new RenderMark(mark));
        }

        var particles = root.AddPart<ParticleSystem>();
        particles.Loop = false;
        particles.PlayOnAwake = true;
        particles.Duration = 0.1f;
        particles.EmissionRate = 0f;
        particles.BurstCount = count;
        particles.StartSpeed = speed;
        particles.StartSize = size;
        particles.StartColor = color;
        particles.StartLifetime = lifetime;
        particles.GravityModifier = gravity;
        particles.ShapeAngle = angle;
        root.AddPart<DeactivateWhenParticlesStopMB>();
        return root;
    });

    /// <summary>The marker on the cell a rocket is aimed at: a slow glow that lasts about the rocket's flight.</summary>
    public static Template TargetMarker() => new("TargetEffect", scene =>
    {
        var root = scene.CreateObject("TargetEffect");
        var particles = root.AddPart<ParticleSystem>();
        particles.Loop = false;
        particles.PlayOnAwake = true;
        particles.Duration = 1.5f;
        particles.EmissionRate = 20f;
        particles.StartSpeed = 0.3f;
        particles.StartSize = 0.35f;
        particles.StartColor = new Color(1f, 0.2f, 0.15f, 0.8f);
        particles.StartLifetime = 0.5f;
        particles.ShapeAngle = 5f;
        root.AddPart<DeactivateWhenParticlesStopMB>();
        return root;
    });
}

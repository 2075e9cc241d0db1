using System.Numerics;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// Simple poses drawn in place of skeletal animation, from the animator's bool parameters "Idle", "Shoot",
/// "Win" and "Defeat" (all false = running). The pose is applied in the object's local space.
/// </summary>
public static class ProceduralPose
{
    public readonly record struct Pose(Vector3 Offset, Quaternion Rotation, Vector3 Scale);

    public enum Kind
    {
        Run,
        Idle,
        Shoot,
        Win,
        Defeat,
    }

    public static Kind FromParameters(Func<string, bool> get) => FromBools(get("Idle"), get("Shoot"), get("Win"), get("Defeat"));

    /// <summary>The same without a delegate, for the draw loop.</summary>
    public static Kind FromAnimator(LaneMerge.Engine.Rendering.Animator a) => FromBools(a.GetBool("Idle"), a.GetBool("Shoot"), a.GetBool("Win"), a.GetBool("Defeat"));

    public static Kind FromBools(bool idle, bool shoot, bool win, bool defeat)
    {
        if (defeat)
        {
            return Kind.Defeat;
        }

        if (win)
        {
            return Kind.Win;
        }

        if (shoot)
        {
            return Kind.Shoot;
        }

        return idle ? Kind.Idle : Kind.Run;
    }

    /// <param name="kind">Which pose.</param>
    /// <param name="time">Seconds the animator has run (its own clock, scaled or not per its mode).</param>
    /// <param name="stateTime">Seconds since the pose last changed, for one-shot motions like falling.</param>
    /// <param name="phase">Per-object offset so a crowd does not move in lock-step.</param>
    public static Pose Evaluate(Kind kind, float time, float stateTime, float phase)
    {
        float t = time + phase;
        switch (kind)
        {
            case Kind.Run:
                {
                    float bob = MathF.Abs(MathF.Sin(t * 12f)) * 0.12f;
                    var sway = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(t * 12f) * 0.12f);
                    return new Pose(new Vector3(0, bob, 0), sway, Vector3.One);
                }

            case Kind.Idle:
                {
                    float breathe = 1f + (MathF.Sin(t * 2.5f) * 0.03f);
                    return new Pose(Vector3.Zero, Quaternion.Identity, new Vector3(1f, breathe, 1f));
                }

            case Kind.Shoot:
                {
                    // Kick back on each shot, recover before the next.
                    float cycle = (t * 2.5f) - MathF.Floor(t * 2.5f);
                    float kick = MathF.Exp(-cycle * 10f) * 0.12f;
                    var tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -kick);
                    return new Pose(new Vector3(0, 0, -kick), tilt, Vector3.One);
                }

            case Kind.Win:
                {
                    float jump = MathF.Abs(MathF.Sin(t * 5f)) * 0.45f;
                    var spin = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 2f);
                    return new Pose(new Vector3(0, jump, 0), spin, Vector3.One);
                }

            default:
                {
                    float k = MathF.Min(1f, stateTime / 0.4f);
                    var fall = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f * k * k);
                    return new Pose(new Vector3(0, -0.1f * k, 0), fall, Vector3.One);
                }
        }
    }
}

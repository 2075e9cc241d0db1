using System.Numerics;

namespace LaneMerge.Game.Combat;

/// <summary>
/// Curve formulas for projectiles and rockets. Every parameter t is clamped to [0, 1] first, so a flight
/// that overshoots its duration lands exactly on its end point.
/// </summary>
public static class Bezier
{
    /// <summary>Quadratic point by repeated interpolation.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        t = Clamp01(t);
        var a = Vector3.Lerp(p0, p1, t);
        var b = Vector3.Lerp(p1, p2, t);
        return Vector3.Lerp(a, b, t);
    }

    /// <summary>Cubic point by repeated interpolation.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Clamp01(t);
        Cubic(p0, p1, p2, p3, t, out var d, out var e);
        return Vector3.Lerp(d, e, t);
    }

    /// <summary>The cubic point; also turns <paramref name="transform"/> to look at it.</summary>
    public static Vector3 GetPoint(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, Transform transform)
    {
        var p = GetPoint(p0, p1, p2, p3, t);
        transform.LookAt(p, Vector3.UnitY);
        return p;
    }

    /// <summary>Tangent of the cubic curve.</summary>
    public static Vector3 GetFirstDerivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        t = Clamp01(t);
        float u = 1f - t;
        return (3f * u * u * (p1 - p0)) + (6f * u * t * (p2 - p1)) + (3f * t * t * (p3 - p2));
    }

    /// <summary>Places the missile on the quadratic curve, nose towards the second interpolation point.</summary>
    public static void BezierFly(Vector3 p0, Vector3 p1, Vector3 p2, float t, Transform missile)
    {
        t = Clamp01(t);
        var a = Vector3.Lerp(p0, p1, t);
        var b = Vector3.Lerp(p1, p2, t);
        missile.Position = Vector3.Lerp(a, b, t);
        missile.LookAt(b, Vector3.UnitY);
    }

    /// <summary>Places the missile on the cubic curve, nose towards the last interpolation point.</summary>
    public static void BezierFly(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, Transform missile)
    {
        t = Clamp01(t);
        Cubic(p0, p1, p2, p3, t, out var d, out var e);
        missile.Position = Vector3.Lerp(d, e, t);
        missile.LookAt(e, Vector3.UnitY);
    }

    /// <summary>
    /// Turns towards a rotation axis by axis (Euler degrees, the short way round) with a critically damped
    /// spring; <paramref name="currentVelocity"/> carries the spring's state between frames.
    /// </summary>
    public static Quaternion SmoothDampQuaternion(Quaternion current, Quaternion target, ref Vector3 currentVelocity, float smoothTime, float deltaTime)
    {
        var c = Transform.ToEuler(current);
        var g = Transform.ToEuler(target);
        float vx = currentVelocity.X;
        float vy = currentVelocity.Y;
        float vz = currentVelocity.Z;
        var result = new Vector3(
            SmoothDamp(c.X, c.X + DeltaAngle(c.X, g.X), ref vx, smoothTime, deltaTime),
            SmoothDamp(c.Y, c.Y + DeltaAngle(c.Y, g.Y), ref vy, smoothTime, deltaTime),
            SmoothDamp(c.Z, c.Z + DeltaAngle(c.Z, g.Z), ref vz, smoothTime, deltaTime));
        currentVelocity = new Vector3(vx, vy, vz);
        return Transform.FromEuler(result);
    }

    /// <summary>Critically damped spring step towards <paramref name="goal"/>, never passing it.</summary>
    public static float SmoothDamp(float value, float goal, ref float velocity, float smoothTime, float deltaTime)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * deltaTime;
        float e = 1f / (1f + x + (0.48f * x * x) + (0.235f * x * x * x));
        float change = value - goal;
        float temp = (velocity + (omega * change)) * deltaTime;
        velocity = (velocity - (omega * temp)) * e;
        float result = goal + ((change + temp) * e);

        // Passing the goal would overshoot: stop on it.
        if ((goal - value > 0f) == (result > goal))
        {
            result = goal;
            velocity = 0f;
        }

        return result;
    }

    private static void Cubic(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, out Vector3 d, out Vector3 e)
    {
        var a = Vector3.Lerp(p0, p1, t);
        var b = Vector3.Lerp(p1, p2, t);
        var c = Vector3.Lerp(p2, p3, t);
        d = Vector3.Lerp(a, b, t);
        e = Vector3.Lerp(b, c, t);
    }

    private static float Clamp01(float t) => t < 0f ? 0f : t > 1f ? 1f : t;

    private static float DeltaAngle(float current, float target)
    {
        float value = target - current;
        float delta = Math.Clamp(value - (MathF.Floor(value / 360f) * 360f), 0f, 360f);
        return delta > 180f ? delta - 360f : delta;
    }
}

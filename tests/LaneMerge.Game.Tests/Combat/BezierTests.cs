/*
 * Checks the curve and smoothing helpers against values found independently: end points,
 * hand-worked midpoints, the Bernstein form and a numeric derivative. P0 to P2 form the quadratic
 * curve, and adding P3 makes the cubic one. Tests of BezierFly need a headless host and a scene,
 * because it writes to a real transform; the others are plain arithmetic.
 */
using System.Numerics;

namespace LaneMerge.Game.Tests.Combat;

public sealed class BezierTests
{
    private static readonly Vector3 P0 = new(0f, 1f, 0f);
    private static readonly Vector3 P1 = new(0f, 3f, 4f);
    private static readonly Vector3 P2 = new(0f, 0.2f, 10f);
    private static readonly Vector3 P3 = new(2f, 5f, 12f);

    /// <summary>
    /// The second value names the expected end: 0 for P0, anything else for P2. Equality is exact,
    /// so a clamped t must land on the end point itself.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0)]
    [InlineData(0f, 0)]
    [InlineData(1f, 2)]
    [InlineData(1.7f, 2)]
    public void BezierFly_TOutsideRange_ClampedToEnds(float t, int end)
    {
        using var host = new HeadlessHost(seed: 0);
        var missile = new Scene(host.Application, "Curves", 0).CreateObject("missile").Transform;

        Bezier.BezierFly(P0, P1, P2, t, missile);

        Assert.Equal(end == 0 ? P0 : P2, missile.Position);
        Assert.Equal(end == 0 ? P0 : P2, Bezier.GetPoint(P0, P1, P2, t));
    }

    [Fact]
    public void BezierFly_Midway_OnCurveFacingAlongIt()
    {
        using var host = new HeadlessHost(seed: 0);
        var missile = new Scene(host.Application, "Curves", 0).CreateObject("missile").Transform;

        Bezier.BezierFly(P0, P1, P2, 0.5f, missile);

        // (A + B) / 2 with A = (0, 2, 2) and B = (0, 1.6, 7).
        AssertClose(new Vector3(0f, 1.8f, 4.5f), missile.Position);
        // The direction is B - A = (0, -0.4, 5). Half of it is used here, which normalising makes
        // irrelevant.
        AssertClose(Vector3.Normalize(new Vector3(0f, -0.2f, 2.5f)), missile.Forward);
    }

    [Theory]
    [InlineData(-1f)]
    [InlineData(2f)]
    public void CubicPoint_TOutsideRange_ClampedToEnds(float t)
    {
        var expected = t < 0f ? P0 : P3;
        Assert.Equal(expected, Bezier.GetPoint(P0, P1, P2, P3, t));
    }

    [Fact]
    public void CubicPoint_Midway_MatchesBernsteinForm()
    {
        var expected = (0.125f * P0) + (0.375f * P1) + (0.375f * P2) + (0.125f * P3);
        AssertClose(expected, Bezier.GetPoint(P0, P1, P2, P3, 0.5f));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-3f)]
    [InlineData(1f)]
    [InlineData(4f)]
    public void FirstDerivative_AtEnds_IsThreeTimesEndSegment(float t)
    {
        // The derivative clamps t as well. At the start it is 3 × (0, 2, 4) = (0, 6, 12) and at
        // the end 3 × (2, 4.8, 2) = (6, 14.4, 6).
        var expected = t <= 0f ? 3f * (P1 - P0) : 3f * (P3 - P2);
        AssertClose(expected, Bezier.GetFirstDerivative(P0, P1, P2, P3, t));
    }

    [Fact]
    public void FirstDerivative_Midway_MatchesFiniteDifference()
    {
        const float h = 1e-3f;
        // A central difference over 0.002. Dividing by so small a step magnifies float rounding,
        // hence a looser tolerance than AssertClose uses.
        var numeric = (Bezier.GetPoint(P0, P1, P2, P3, 0.5f + h) - Bezier.GetPoint(P0, P1, P2, P3, 0.5f - h)) / (2f * h);
        var d = Bezier.GetFirstDerivative(P0, P1, P2, P3, 0.5f);
        Assert.True(Vector3.Distance(numeric, d) < 0.01f, $"{numeric} vs {d}");
    }

    [Fact]
    public void SmoothDampQuaternion_Repeated_ConvergesTheShortWayRound()
    {
        var current = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 350f * MathF.PI / 180f);
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 10f * MathF.PI / 180f);
        var velocity = Vector3.Zero;

        current = Bezier.SmoothDampQuaternion(current, target, ref velocity, 0.2f, 1f / 60f);

        // The short way from 350 is up through 360, never back down through 180.
        Assert.True(velocity.Y > 0f);
        // 300 frames are 5 seconds, or 25 times the smoothing time of 0.2, ample for settling.
        for (int i = 0; i < 300; i++)
        {
            current = Bezier.SmoothDampQuaternion(current, target, ref velocity, 0.2f, 1f / 60f);
        }

        Assert.True(MathF.Abs(Quaternion.Dot(current, target)) > 0.9999f);
    }

    [Fact]
    public void SmoothDamp_FastApproach_StopsOnGoalWithoutOvershoot()
    {
        // At this speed one step of 0.1 would cover 100 units, far past the goal at 10. The result
        // must stop on the goal and the velocity drop to 0, or the next step would carry on beyond
        // it.
        float velocity = 1000f;
        float v = Bezier.SmoothDamp(0f, 10f, ref velocity, 1f, 0.1f);

        Assert.Equal(10f, v);
        Assert.Equal(0f, velocity);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}

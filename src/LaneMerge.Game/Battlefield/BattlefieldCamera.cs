using System.Numerics;

namespace LaneMerge.Game.Battlefield;

/// <summary>
/// Height and tilt of the battle camera: looking down the lines from behind the player's end, pulled back
/// until the whole grid and the enemy bases fit a portrait screen with room for the HUD at top and bottom.
/// </summary>
public static class BattlefieldCamera
{
    public const float PitchDegrees = 56f;
    public const float PortraitWidth = 1080f;
    public const float PortraitHeight = 1920f;

    /// <summary>Screen share kept free at the left/right and at the bottom/top (buy buttons, level bar).</summary>
    public const float SideMargin = 0.03f;
    public const float BottomMargin = 0.24f;
    public const float TopMargin = 0.22f;

    /// <summary>How tall an enemy base stands above its cell, for the fit.</summary>
    public const float BaseHeight = 1.4f;

    /// <summary>Places the camera over a grid of the given size; X is where the grid set-up will centre it.</summary>
    public static void Fit(Camera camera, Vector2Int size, float gridSpace, Vector3 cellSize)
    {
        float centreX = 0.5f * cellSize.X * (size.x - 1);
        float depth = gridSpace * (size.y - 1);
        var target = new Vector3(centreX, 0f, depth * 0.45f);
        var direction = new Vector3(0f, -MathF.Sin(PitchDegrees * MathF.PI / 180f), MathF.Cos(PitchDegrees * MathF.PI / 180f));

        var corners = Corners(size, gridSpace, cellSize);
        for (float distance = 6f; distance < 200f; distance += 0.25f)
        {
            camera.Transform.Position = target - (direction * distance);
            camera.Transform.LookAt(target);
            if (AllInView(camera, corners))
            {
                return;
            }
        }
    }

    /// <summary>True when every point lies in front of the camera inside the margins of a portrait screen.</summary>
    public static bool AllInView(Camera camera, IEnumerable<Vector3> points)
    {
        foreach (var p in points)
        {
            var s = camera.WorldToScreenPoint(p, PortraitWidth, PortraitHeight);
            if (s.Z <= camera.NearClip
                || s.X < PortraitWidth * SideMargin || s.X > PortraitWidth * (1f - SideMargin)
                || s.Y < PortraitHeight * BottomMargin || s.Y > PortraitHeight * (1f - TopMargin))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The outer corners of the grid's cells and the tops of the far row's bases.</summary>
    public static List<Vector3> Corners(Vector2Int size, float gridSpace, Vector3 cellSize)
    {
        float hx = cellSize.X / 2f, hz = cellSize.Z / 2f;
        float right = (gridSpace * (size.x - 1)) + hx, far = (gridSpace * (size.y - 1)) + hz;
        return
        [
            new Vector3(-hx, 0f, -hz),
            new Vector3(right, 0f, -hz),
            new Vector3(-hx, 0f, far),
            new Vector3(right, 0f, far),
            new Vector3(-hx, BaseHeight, far),
            new Vector3(right, BaseHeight, far),
        ];
    }
}

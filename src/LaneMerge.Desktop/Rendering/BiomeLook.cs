using System.Numerics;

namespace LaneMerge.Desktop.Rendering;

/// <summary>
/// Ground and sky of the battlefield, one look per biome the game names (meadow, desert, snow, autumn, dusk),
/// then the cycle starts again.
/// </summary>
public readonly record struct BiomeLook(string Name, Vector4 Ground, Vector4 GroundAlt, Vector4 Sky)
{
    private static readonly BiomeLook[] Looks =
    [
        new("Meadow", Rgb(0.42f, 0.62f, 0.36f), Rgb(0.38f, 0.57f, 0.33f), Rgb(0.55f, 0.77f, 0.93f)),
        new("Desert", Rgb(0.86f, 0.74f, 0.5f), Rgb(0.81f, 0.69f, 0.46f), Rgb(0.96f, 0.85f, 0.66f)),
        new("Snow", Rgb(0.88f, 0.92f, 0.96f), Rgb(0.82f, 0.87f, 0.93f), Rgb(0.7f, 0.8f, 0.9f)),
        new("Autumn", Rgb(0.66f, 0.5f, 0.3f), Rgb(0.6f, 0.45f, 0.27f), Rgb(0.93f, 0.75f, 0.55f)),
        new("Dusk", Rgb(0.3f, 0.36f, 0.42f), Rgb(0.27f, 0.32f, 0.38f), Rgb(0.36f, 0.33f, 0.5f)),
    ];

    public static int Count => Looks.Length;

    /// <summary>The look for a biome number (0 for the first; anything lower counts as the first).</summary>
    public static BiomeLook For(int biome) => Looks[Math.Max(0, biome) % Looks.Length];

    private static Vector4 Rgb(float r, float g, float b) => new(r, g, b, 1f);
}

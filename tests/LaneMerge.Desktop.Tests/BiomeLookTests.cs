/*
 * Pins the biome cycle: five levels per biome, so 1 to 5 give Meadow, 6 starts Desert, 11 Snow,
 * and 26 is back at Meadow. Index 0 also gives Meadow.
 */
using LaneMerge.Desktop.Rendering;

namespace LaneMerge.Desktop.Tests;

public sealed class BiomeLookTests
{
    [Theory]
    [InlineData(0, "Meadow")]
    [InlineData(1, "Meadow")]
    [InlineData(5, "Meadow")]
    [InlineData(6, "Desert")]
    [InlineData(11, "Snow")]
    [InlineData(25, "Dusk")]
    [InlineData(26, "Meadow")]
    public void For_ProgressIndex_ChangesEveryFiveLevelsAndCycles(int progress, string expected) =>
        Assert.Equal(expected, BiomeLook.For(progress).Name);
}

/*
 * Builds one car of each friendly level from its template in a running game and collects its band
 * colour and part names. Two levels that share either one make the test fail.
 */
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Templates;

namespace LaneMerge.Game.Tests.Spawning;

/// <summary>Cars of different levels must not look alike: the numeral alone is too small to read on a phone.</summary>
public sealed class CarLooksTests
{
    [Fact]
    public void EveryCarLevel_HasItsOwnBandColourAndItsOwnSetOfParts()
    {
        using var game = new GameTestHost(level: 1);
        game.Step();

        var looks = new List<(string Parts, Color Band)>();
        for (int level = 1; level <= PoolLayout.FriendlyBaseLevels; level++)
        {
            var car = BaseTemplates.FriendlyCar(level, new BaseOfUnitParameterConfig()).Instantiate(game.Scene);
            var renderers = new List<MeshRenderer>();
            car.GetPartsInChildren(renderers);
            var bands = renderers.Where(r => r.SceneObject.Name == BaseTemplates.BandName).Select(r => r.Material.Color).Distinct().ToList();
            Assert.Single(bands);
            // Names are sorted but repeats are kept, so the order of the children does not matter
            // while a different number of equal parts does.
            looks.Add((string.Join(",", renderers.Select(r => r.SceneObject.Name).Order()), bands[0]));
        }

        // Distinct drops equal entries, so a smaller count means that at least two levels share a
        // colour.
        Assert.Equal(looks.Count, looks.Select(l => l.Band).Distinct().Count());
        Assert.Equal(looks.Count, looks.Select(l => l.Parts).Distinct().Count());
    }
}

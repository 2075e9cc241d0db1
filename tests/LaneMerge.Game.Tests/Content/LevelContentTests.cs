using Xunit;

namespace LaneMerge.Game.Tests.Content;

public sealed class LevelContentTests
{
    private static GameContent Shipped() => ContentLoader.Load(ContentLoader.DefaultDirectory, out _)!;

    [Fact]
    public void ShippedLevels_FirstLevel_IsSmallGridOfWeakestEnemiesOnly()
    {
        var first = Shipped().LevelsConfig.LevelParameterConfig[0];
        // One lane: a fresh save buys exactly one car, and every lane must be closed to win.
        Assert.Equal(1, first.GameGridSize.x);
        Assert.True(first.AllUnitsOnLevel <= 8);
        Assert.Equal([0], first.NumberOfFilledSliders);
        Assert.Equal(100, first.UnitLvl[0]);
    }

    [Fact]
    public void ShippedLevels_EveryLevel_DrawsOnlyBudgetedEnemyLevelsAndGrowsHarder()
    {
        var levels = Shipped().LevelsConfig.LevelParameterConfig;
        Assert.True(levels.Count >= 20);
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];

            // Budgets exist only for as many enemy levels as there are friendly unit pools. The two strongest enemy
            // levels have none: they come when a drawn entry has no units left and a random remaining entry is sent
            // instead, so they need budgeted entries beside them.
            Assert.All(level.NumberOfFilledSliders, k => Assert.InRange(k, 0, PoolLayout.EnemyUnitLevels - 1));
            var budgeted = level.NumberOfFilledSliders.Where(k => k < PoolLayout.FriendlyUnitLevels).ToList();
            Assert.NotEmpty(budgeted);
            Assert.All(budgeted, k => Assert.True(level.AllUnitsOnLevel * level.UnitLvl[k] / 100 > 0, $"level {i + 1}: enemy level index {k} has no units"));
            Assert.All(Enumerable.Range(PoolLayout.FriendlyUnitLevels, level.UnitLvl.Length - PoolLayout.FriendlyUnitLevels), k => Assert.Equal(0, level.UnitLvl[k]));
            if (i > 0)
            {
                Assert.True(level.AllUnitsOnLevel >= levels[i - 1].AllUnitsOnLevel, $"level {i + 1} has fewer enemies than the one before");
                Assert.True(level.NumberOfFilledSliders.Max() >= levels[i - 1].NumberOfFilledSliders.Max(), $"level {i + 1} has weaker enemies than the one before");
            }
        }

        // The last levels field enemies that only merged cars of level 4-5 can match.
        Assert.True(levels[^1].NumberOfFilledSliders.Min() >= 4);
    }

    [Fact]
    public void ShippedLevels_EveryEnemyLevelAppears_ANewOneAtLeastEveryFourLevels()
    {
        var levels = Shipped().LevelsConfig.LevelParameterConfig;
        var firstOn = new Dictionary<int, int>();
        for (int i = 0; i < levels.Count; i++)
        {
            foreach (int k in levels[i].NumberOfFilledSliders)
            {
                firstOn.TryAdd(k, i + 1);
            }
        }

        Assert.Equal(Enumerable.Range(0, PoolLayout.EnemyUnitLevels), firstOn.Keys.Order());
        var news = firstOn.Values.Distinct().Order().ToList();
        Assert.All(news.Zip(news.Skip(1).Append(Math.Max(20, levels.Count) + 1)), p => Assert.True(p.Second - p.First <= 4, $"nothing new from level {p.First} until level {p.Second}"));
    }

    [Fact]
    public void ShippedLevels_EnemyCurrencyShares_NeverOverdrawTheLevelsCurrency()
    {
        // Every enemy unit but the last draws a share; the last carries what is left. Shares that add up to
        // more than the level holds leave a negative remainder, which the last line closing then takes from
        // the player: winning would cost money.
        var levels = Shipped().LevelsConfig.LevelParameterConfig;
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            float total = level.CurrencyDropFromUnitPerLvl;
            int largestShare = (int)MathF.Round((total / 100f * level.MinMaxPercentCurrencyDroppedFromUnit.y) + 1f, MidpointRounding.ToEven);
            Assert.True((level.AllUnitsOnLevel - 1) * largestShare <= level.CurrencyDropFromUnitPerLvl, $"level {i + 1}: {level.AllUnitsOnLevel - 1} shares of up to {largestShare} exceed {level.CurrencyDropFromUnitPerLvl}");
        }
    }
}

using System.Numerics;

namespace LaneMerge.Benchmarks;

/// <summary>Keeps a benchmark battle busy: once the leaders of a line have closed in, both sides step back.</summary>
internal static class BattleTreadmill
{
    public static void Step(List<UnitMB>[] friendly, List<UnitMB>[] enemy)
    {
        for (int line = 0; line < friendly.Length; line++)
        {
            var friends = friendly[line];
            var enemies = enemy[line];
            if (enemies[0].Transform.Position.Z - friends[0].Transform.Position.Z >= 1.5f)
            {
                continue;
            }

            foreach (var u in friends)
            {
                u.Transform.TranslateWorld(new Vector3(0f, 0f, -2f));
            }

            foreach (var u in enemies)
            {
                u.Transform.TranslateWorld(new Vector3(0f, 0f, 2f));
            }
        }
    }
}

using System.Globalization;
using System.Text;
using LaneMerge.Engine;

namespace LaneMerge.Game.Replay;

/// <summary>
/// What a replay compares of the board: a few figures every checkpoint (cheap enough to take every second,
/// and allocating nothing once it knows the level's world) and a readable description at the end.
/// </summary>
public sealed class BoardDigest
{
    private EcsWorld? _world;
    private EcsFilter? _bases;

    /// <summary>Names of the checkpoint's values, in their order.</summary>
    public static readonly string[] CheckpointNames = ["scene", "frame", "mode", "currency", "lesson", "entities", "cars", "bases"];

    /// <summary>The checkpoint's values for the frame that just ran.</summary>
    public void Checkpoint(Application app, List<long> values)
    {
        values.Add(app.Scenes.Active?.BuildIndex ?? -1);
        values.Add(app.Time.FrameCount);
        if (GameState.Get(app) is not { } s || s.World.IsDestroyed)
        {
            return;
        }

        values.Add((long)s.GameMode);
        values.Add(s.PlayerResourceValue);
        values.Add(s.TutorialStage);
        values.Add(s.World.EntityCount);
        if (!ReferenceEquals(s.World, _world))
        {
            _world = s.World;
            _bases = s.World.Filter<BaseOfUnit>().End();
        }

        values.Add(CarsHash(s));
        values.Add(BasesHash(s, _bases!));
    }

    /// <summary>The board as text, one fact a line, so two boards differ at a line that says what differs.</summary>
    public static string Describe(Application app)
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"scene {app.Scenes.Active?.BuildIndex ?? -1}\n");
        if (GameState.Get(app) is not { } s || s.World.IsDestroyed)
        {
            return text.ToString();
        }

        text.Append(CultureInfo.InvariantCulture, $"mode {s.GameMode}\ncurrency {s.PlayerResourceValue}\nprice {s.CurrentPrice1LvlCar}\nlesson {s.TutorialStage}\nmines {s.MinesCount}\nbarricades {s.BarricadesCount}\n");
        var bases = s.World.GetPool<BaseOfUnit>();
        foreach (var cell in s.PlayableGridCells ?? [])
        {
            int e = cell._placedBaseEntity;
            string car = e >= 1 && s.World.IsAlive(e) && bases.Has(e) ? "car " + bases.Get(e).BaseOfUnitLvl.ToString(CultureInfo.InvariantCulture) : "empty";
            text.Append(CultureInfo.InvariantCulture, $"cell ({cell.XLine},{cell.ZLine}) {car}{(cell.ClosedLine ? " closed" : string.Empty)}\n");
        }

        return text.ToString();
    }

    private static long Mix(long hash, long value) => unchecked((hash ^ value) * 1099511628211L);

    private static long CarsHash(GameState s)
    {
        long hash = unchecked((long)14695981039346656037UL);
        var bases = s.World.GetPool<BaseOfUnit>();
        foreach (var cell in s.PlayableGridCells ?? [])
        {
            int e = cell._placedBaseEntity;
            hash = Mix(hash, e >= 1 && s.World.IsAlive(e) && bases.Has(e) ? bases.Get(e).BaseOfUnitLvl : -1);
        }

        return hash;
    }

    // Where every car and bunker stands, to a hundredth: a battle that went otherwise moves them otherwise.
    private static long BasesHash(GameState s, EcsFilter all)
    {
        long hash = unchecked((long)14695981039346656037UL);
        var bases = s.World.GetPool<BaseOfUnit>();
        foreach (int e in all)
        {
            ref var b = ref bases.Get(e);
            hash = Mix(hash, b.BaseOfUnitLvl);
            if (b.BaseOfUnitMB is { IsAttached: true } mb)
            {
                var p = mb.SceneObject.Transform.Position;
                hash = Mix(Mix(Mix(hash, (long)MathF.Round(p.X * 100)), (long)MathF.Round(p.Y * 100)), (long)MathF.Round(p.Z * 100));
            }
        }

        return hash;
    }
}

using System.Collections.Immutable;
using LaneMerge.Engine.Physics;

namespace LaneMerge.Game.Frame;

/// <summary>The physics layers of the game and which of them collide, in one place.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int Interface = 5;
    public const int Ground = 8;
    public const int GridCells = 9;
    public const int FriendlyUnits = 10;
    public const int RidingBases = 11;
    public const int EnemyUnits = 12;
    public const int FriendlyBases = 13;
    public const int EnemyBases = 14;
    public const int Projectiles = 15;
    public const int Barricades = 16;

    /// <summary>Unit movement looks ahead for friendly units with this.</summary>
    public const int FriendlyMask = 1 << FriendlyUnits;

    /// <summary>The same for enemy units.</summary>
    public const int EnemyMask = 1 << EnemyUnits;

    /// <summary>The drag rays hit grid cells only.</summary>
    public const int GridCellMask = 1 << GridCells;

    /// <summary>
    /// Layer pairs that report trigger contacts. Units of one side never touch each other; rays still
    /// find them through the masks.
    /// </summary>
    public static ImmutableArray<(int A, int B)> CollidingPairs { get; } =
    [
        (EnemyUnits, FriendlyBases),
        (EnemyUnits, RidingBases),
        (FriendlyUnits, EnemyBases),
        (FriendlyUnits, EnemyUnits),
        (FriendlyUnits, Barricades),
        (EnemyUnits, Barricades),
        (Projectiles, FriendlyUnits),
        (Projectiles, EnemyUnits),
    ];

    /// <summary>Sets a scene's collision matrix to the game's table.</summary>
    public static void Apply(CollisionMatrix matrix)
    {
        matrix.Clear();
        foreach (var (a, b) in CollidingPairs)
        {
            matrix.SetCollision(a, b, true);
        }
    }

    public static bool Collide(int a, int b)
    {
        foreach (var (x, y) in CollidingPairs)
        {
            if ((x == a && y == b) || (x == b && y == a))
            {
                return true;
            }
        }

        return false;
    }
}

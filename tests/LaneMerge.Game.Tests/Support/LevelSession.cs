using System.Numerics;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Spawning;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Tests.Support;

/// <summary>
/// A shipped level scene opened from a save file, with what a player sees of its board: the cars on the
/// cells, the buttons, and drags and taps through the real input path. The start sequence has run.
/// </summary>
public sealed class LevelSession : IDisposable
{
    /// <param name="bases">Saved cars as (column, level, row).</param>
    public LevelSession(int level, int money = 50, int price = 50, (int X, int Level, int Z)[]? bases = null, int maxCarLevel = 7, int seed = 0)
    {
        var save = new SavedData
        {
            SceneNumber = level,
            LevelProgressIndex = level,
            PlayerResourceValue = money,
            CurrentPrice1LvlCar = price,

            // At or above the saved cars' levels, restoring them opens no upgrade panel.
            CurrentMaxBaseLVL = maxCarLevel,

            // These sessions look at the board, not the lessons: the tutorial is behind the player.
            TutorialStage = (int)TutorialStage.End,
            SavedBaseOfUnitData = (bases ?? []).Select(b => new Vector3Int(b.X, b.Level, b.Z)).ToList(),
        };
        Game = new GameTestHost(saveFileText: JsonSaver.Serialize(save), level: level, seed: seed);
        Player = new PlayerScript(Game);

        // Half a second: the restored cars have finished appearing.
        Game.Step(30);
    }

    public GameTestHost Game { get; }

    public PlayerScript Player { get; }

    public GameState State => Game.State;

    public GridCellMB Cell(int x, int z) => State.PlayableGridCells.Single(c => c.XLine == x && c.ZLine == z);

    /// <summary>The live car a cell names, or null.</summary>
    public BaseOfUnitMB? CarOn(int x, int z)
    {
        int e = Cell(x, z)._placedBaseEntity;
        return IsLiveCar(e) ? Game.World.GetPool<BaseOfUnit>().Get(e).BaseOfUnitMB : null;
    }

    public int LevelOn(int x, int z) => CarOn(x, z)?.BaseOfUnitParameterConfig.BaseOfUnitLvl ?? 0;

    public bool IsLiveCar(int entity) =>
        entity >= 1 && Game.World.IsAlive(entity) && Game.World.GetPool<BaseOfUnit>().Has(entity) && !Game.World.GetPool<Dead>().Has(entity);

    /// <summary>Every friendly car still alive in the world.</summary>
    public List<int> LiveCars()
    {
        var list = new List<int>();
        var bases = Game.World.GetPool<BaseOfUnit>();
        foreach (int e in Game.World.Filter<BaseOfUnit>().Exc<Dead>().End())
        {
            if (bases.Get(e).BaseOfUnitType == BaseOfUnitTypes.FriendlyBaseOfUnits)
            {
                list.Add(e);
            }
        }

        return list;
    }

    /// <summary>The save as the game writes it now, read back from the file.</summary>
    public SavedData SaveNow()
    {
        State.Save();
        return new JsonSaver(Game.App).Load(false);
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void StepUntil(Func<bool> done, int maxFrames)
    {
        for (int f = 0; f < maxFrames && !done(); f++)
        {
            Game.Step();
        }

        Assert.True(done(), $"not reached in {maxFrames} frames");
    }

    /// <summary>Drags the car on one cell onto another cell, the finger moving over a few frames.</summary>
    public void DragCar(int fromX, int fromZ, int toX, int toZ, int moveFrames = 6) =>
        Player.Drag(Cell(fromX, fromZ).SceneObject, Cell(toX, toZ).SceneObject, moveFrames);

    /// <summary>Presses on a cell and moves the finger onto another one, without lifting it.</summary>
    public void HoldCarOver(int fromX, int fromZ, int toX, int toZ)
    {
        Game.Host.PointerDown(Screen(fromX, fromZ));
        Step();
        Game.Host.PointerMove(Vector2.Lerp(Screen(fromX, fromZ), Screen(toX, toZ), 0.5f));
        Step();
        Game.Host.PointerMove(Screen(toX, toZ));
        Step();
    }

    /// <summary>
    /// Asks the spawn system for an enemy soldier standing on a cell, as if it had walked there: its contact
    /// with a car on that cell comes in the next frame.
    /// </summary>
    /// <param name="ahead">How far beyond the cell's centre, towards the enemy's side, the soldier stands.</param>
    public void SendEnemyOnto(int x, int z, int unitIndex = 0, float ahead = 0f)
    {
        var at = Game.Scene.CreateObject($"EnemyArrival{x}_{z}");
        at.Transform.Position = Cell(x, z).Transform.Position + new Vector3(0f, 0f, ahead);
        at.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        ref var spawn = ref Game.World.GetPool<SpawnEvent>().Add(Game.World.NewEntity());
        spawn.SpawnType = SpawnTypes.EnemyUnit;
        spawn.ObjectSpawnLvl = unitIndex;
        spawn.XLineNumber = x;
        spawn.SpawnPositionTransform = at.Transform;
    }

    public Vector2 Screen(int x, int z) => Player.ToScreen(Cell(x, z).Transform.Position);

    public void Dispose() => Game.Dispose();
}

namespace LaneMerge.Game.Autoplay;

/// <summary>What exists when a level scene has just started; equal starts must show equal figures.</summary>
/// <param name="PersistentObjects">Objects kept across scene loads.</param>
/// <param name="PersistentRoutines">Routines running on those objects.</param>
/// <param name="SceneObjects">Objects of the level scene.</param>
/// <param name="SceneRoutines">Routines of the level scene.</param>
/// <param name="Entities">Live entities of the level's world.</param>
/// <param name="Tweens">Running tweens of the level scene.</param>
public sealed record LevelStartFigures(int PersistentObjects, int PersistentRoutines, int SceneObjects, int SceneRoutines, int Entities, int Tweens);

namespace LaneMerge.Benchmarks;

/// <summary>
/// A player past the tutorial, with cars on the board, written into a host's data folder as the game writes its
/// save: whole, since the loader turns away files with missing fields and would boot a new player instead.
/// </summary>
internal static class BenchSave
{
    public static void Write(HeadlessHost host, int level, int money, int topCar, List<Vector3Int>? cars = null)
    {
        File.WriteAllText(
            Path.Combine(host.DataDirectory, JsonSaver.FileName),
            JsonSaver.Serialize(new SavedData
            {
                SceneNumber = level,
                LevelProgressIndex = level,
                PlayerResourceValue = money,
                TutorialStage = (int)TutorialStage.End,
                CurrentMaxBaseLVL = topCar,
                SavedBaseOfUnitData = cars ?? [],
            }));
        host.Application.Prefs.SetInt(JsonSaver.VersionKey, SavedData.Version);
    }
}

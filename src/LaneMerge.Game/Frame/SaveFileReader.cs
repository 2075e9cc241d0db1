using System.Text.Json;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Game.Frame;

/// <summary>
/// Turns the bytes of a save file into a record the game can trust. Anything that is not a whole save of this
/// format is damaged; a whole save with values outside the content is kept, with each bad value clamped or
/// dropped and named, so one bad number never costs the rest of the player's progress.
/// </summary>
public static class SaveFileReader
{
    /// <summary>
    /// Highest currency, price or level counter a save may hold: far beyond play, and far enough below the
    /// integer limit that the rewards and price rises of a session cannot wrap it to a negative number.
    /// </summary>
    public const int MaxCounter = 1_000_000_000;

    public static SaveReadResult Read(byte[] bytes, SaveLimits limits)
    {
        if (!SmallFile.TryDecodeUtf8(bytes, out var text))
        {
            return SaveReadResult.Damaged("it is not valid UTF-8 text");
        }

        SavedData? data;
        try
        {
            data = JsonSerializer.Deserialize(text, SaveJsonContext.Default.SavedData);
        }
        catch (JsonException e)
        {
            return SaveReadResult.Damaged(e.Message);
        }

        if (data is null)
        {
            return SaveReadResult.Damaged("it holds no save record");
        }

        if (data.SavedBaseOfUnitData is null)
        {
            return SaveReadResult.Damaged("SavedBaseOfUnitData is not a list");
        }

        if (data.SavedBaseOfUnitData.Count > limits.BuildCells)
        {
            return SaveReadResult.Damaged($"SavedBaseOfUnitData lists {data.SavedBaseOfUnitData.Count} cells, more than the {limits.BuildCells} build cells of the grid");
        }

        var corrections = new List<string>();
        data.PlayerResourceValue = Within(corrections, nameof(SavedData.PlayerResourceValue), data.PlayerResourceValue, 0, MaxCounter);
        data.SceneNumber = Within(corrections, nameof(SavedData.SceneNumber), data.SceneNumber, 1, Math.Max(1, limits.LevelScenes));
        data.LevelProgressIndex = Within(corrections, nameof(SavedData.LevelProgressIndex), data.LevelProgressIndex, 1, MaxCounter);
        data.TutorialStage = Within(corrections, nameof(SavedData.TutorialStage), data.TutorialStage, 0, limits.LastTutorialStage);
        data.CurrentMaxBaseLVL = Within(corrections, nameof(SavedData.CurrentMaxBaseLVL), data.CurrentMaxBaseLVL, 0, limits.CarLevels);
        data.CurrentPrice1LvlCar = Within(corrections, nameof(SavedData.CurrentPrice1LvlCar), data.CurrentPrice1LvlCar, limits.FirstPrice, MaxCounter);
        CheckCars(corrections, data.SavedBaseOfUnitData, limits);
        return SaveReadResult.Read(data, corrections);
    }

    /// <summary>
    /// Checks run from level to position to occupancy, and a cell is claimed in taken only once its
    /// level and position are valid, so a bad entry never blocks a good one. The first claim wins:
    /// within the limits, (2, 3, 1) followed by (2, 1, 1) keeps the level 3 car at column 2, row 1
    /// and drops the second.
    /// </summary>
    private static void CheckCars(List<string> corrections, List<Vector3Int> cars, SaveLimits limits)
    {
        var taken = new HashSet<(int, int)>();
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            string? problem = null;
            if (c.y == 0)
            {
                problem = c.x != 0 || c.z != 0 ? "an empty cell with a position" : null;
            }
            else if (c.y < 1 || c.y > limits.CarLevels)
            {
                problem = $"car level {c.y} is not one of the levels 1 to {limits.CarLevels}";
            }
            else if (c.x < 0 || c.x >= limits.BuildColumns || c.z < 0 || c.z >= limits.BuildRows)
            {
                problem = $"cell ({c.x}, {c.z}) is not a build cell of the grid";
            }
            else if (!taken.Add((c.x, c.z)))
            {
                problem = $"cell ({c.x}, {c.z}) already holds a car";
            }

            if (problem is not null)
            {
                corrections.Add($"{nameof(SavedData.SavedBaseOfUnitData)}[{i}]: {problem}; dropped");
                // Blanked rather than removed, so later entries keep their index and the list its
                // length.
                cars[i] = default;
            }
        }
    }

    private static int Within(List<string> corrections, string field, int value, int min, int max)
    {
        if (value < min)
        {
            corrections.Add($"{field}: {value} is below {min}; using {min}");
            return min;
        }

        if (value > max)
        {
            corrections.Add($"{field}: {value} is above {max}; using {max}");
            return max;
        }

        return value;
    }
}

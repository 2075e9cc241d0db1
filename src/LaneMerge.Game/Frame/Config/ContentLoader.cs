/*
 * Reads the game's JSON content files one after another into a single GameContent, or gives null
 * and an error text. Load passes each file to the shared Read step, which handles missing,
 * unreadable and malformed files and then hands the parsed root to a reader for that file. The
 * readers build the config objects and record broken rules in one shared ContentProblem. Once a
 * problem is recorded, the remaining files are skipped and the partly filled content is discarded.
 * The order matters in one place: the level rules use the game config, so that file is read first.
 */
using System.Text.Json;
using LaneMerge.Engine.Persistence;

namespace LaneMerge.Game.Frame.Config;

/// <summary>
/// Loads the content files and checks every value. The first problem comes back as "file: field: reason"
/// and nothing is returned, so the game refuses to start instead of failing later in a battle.
/// </summary>
public static class ContentLoader
{
    /// <summary>After the last level the game continues at build index 3, so there must be at least three.</summary>
    public const int MinimumLevels = 3;

    public const string GameConfigFile = "GameConfig.json";
    public const string LevelsConfigFile = "LevelsConfig.json";
    public const string InterfaceConfigFile = "InterfaceConfig.json";
    public const string SoundConfigFile = "SoundConfig.json";
    public const string UnitParameterConfigFile = "UnitParameterConfig.json";
    public const string BaseOfUnitParameterConfigFile = "BaseOfUnitParameterConfig.json";
    public const string ProjectileParameterConfigFile = "ProjectileParameterConfig.json";

    /// <summary>The Content folder next to the binaries.</summary>
    /// <summary>Largest content file read; the shipped ones are a few kilobytes.</summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "Content");

    /// <summary>Loads every file of the folder; null and the first problem when anything is wrong.</summary>
    public static GameContent? Load(string directory, out string? error)
    {
        var problem = new ContentProblem();
        // The callbacks below fill this object piece by piece. It may hold values that failed a
        // check, so it must not leave this method before problem.Found has been tested.
        var content = new GameContent();
        Read(problem, directory, GameConfigFile, f => content.GameConfig = ReadGameConfig(f));
        // content.GameConfig is evaluated when the callback runs, not when it is created, so it is
        // the config read just above. If that file had a problem, Read returns early and this
        // callback does not run.
        Read(problem, directory, LevelsConfigFile, f => content.LevelsConfig = ReadLevels(f, content.GameConfig));
        Read(problem, directory, InterfaceConfigFile, f => content.InterfaceConfig = ReadInterface(f));
        Read(problem, directory, SoundConfigFile, f => content.SoundConfig = ReadSounds(f));
        // Both sides live in one file, so the callback reads the same root twice, once per list.
        // The enemy list is still read when the friendly one has a problem, because the skip works
        // per file.
        Read(problem, directory, UnitParameterConfigFile, f =>
        {
            content.FriendlyUnits = ReadUnits(f, "FriendlyUnits", PoolLayout.FriendlyUnitLevels);
            content.EnemyUnits = ReadUnits(f, "EnemyUnits", PoolLayout.EnemyUnitLevels);
        });
        Read(problem, directory, BaseOfUnitParameterConfigFile, f =>
        {
            content.FriendlyBases = ReadBases(f, "FriendlyBases", PoolLayout.FriendlyBaseLevels);
            content.EnemyBases = ReadBases(f, "EnemyBases", PoolLayout.EnemyBaseLevels);
        });
        Read(problem, directory, ProjectileParameterConfigFile, f => content.FriendlyBaseProjectiles = ReadProjectiles(f));

        error = problem.Message;
        return problem.Found ? null : content;
    }

    /// <summary>
    /// Returns nothing because each callback stores its own result in the content. The root it
    /// receives is usable only during the call, since Read disposes the document afterwards.
    /// </summary>
    private delegate void FileReader(FileRoot root);

    /// <summary>
    /// Takes one file from disk to its callback. Any failure on the way is reported under the
    /// file's name with "(file)" in place of a field, and the callback is then not called, so its
    /// part of the content stays unset.
    /// </summary>
    private static void Read(ContentProblem problem, string directory, string file, FileReader read)
    {
        // Keeps later files from being read after a problem, which also protects callbacks that
        // depend on earlier results.
        if (problem.Found)
        {
            return;
        }

        var path = Path.Combine(directory, file);

        // Never waits on a pipe or reads a device: only a regular file of a sane size is read.
        var contents = SmallFile.Read(path, MaxFileBytes);
        if (contents.Status == SmallFileStatus.Missing)
        {
            problem.Report(file, "(file)", $"not found in {directory}");
            return;
        }

        // Two failures meet here: no bytes came back, or the bytes are not valid UTF-8. The reason
        // given by SmallFile is used when there is one, otherwise the UTF-8 text.
        if (contents.Bytes is not { } bytes || !SmallFile.TryDecodeUtf8(bytes, out var text))
        {
            problem.Report(file, "(file)", $"cannot be read: {contents.Reason ?? "it is not valid UTF-8 text"}");
            return;
        }

        // Declared outside the try so that only parsing is covered by the catch. An exception
        // thrown by a reader is not turned into a content problem.
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            problem.Report(file, "(file)", $"cannot be read: {e.Message}");
            return;
        }

        // The document stays open for the whole callback and is released even if the callback
        // throws. Readers must copy out plain values and keep no JsonElement.
        using (doc)
        {
            read(new FileRoot(problem, file, doc.RootElement));
        }
    }

    /// <summary>
    /// Reads the settings that hold for the whole game. The bound sits beside each field:
    /// "positive: true" refuses zero, while a lower bound of 0 permits it, so a MinesCost of 0
    /// passes but a TurretCooldown of 0 does not. A new field in GameConfig also needs a line here,
    /// or it keeps its default value.
    /// </summary>
    private static GameConfig ReadGameConfig(FileRoot root)
    {
        var f = root.Open(ContentFields.GameConfig);
        return new GameConfig
        {
            GridCellSize = f.FloatTriple("GridCellSize", positive: true),
            GameGridSpaceSize = f.Float("GameGridSpaceSize", positive: true),
            MaximumBuildingLines = f.Int("MaximumBuildingLines", 1),
            CarsBuyButtonsLevel = f.Int("CarsBuyButtonsLevel", 0),
            MaximumUnitsOnLine = f.Int("MaximumUnitsOnLine", 1),
            MinesCost = f.Int("MinesCost", 0),
            BarricadesCost = f.Int("BarricadesCost", 0),
            MaximumMines = f.Int("MaximumMines", 0),
            MaximumBarricades = f.Int("MaximumBarricades", 0),
            MinesCooldown = f.Float("MinesCooldown", 0),
            BarricadesCoolDown = f.Float("BarricadesCoolDown", 0),
            TurretsSpawnLevel = f.Int("TurretsSpawnLevel", 0),
            TurretCooldown = f.Float("TurretCooldown", positive: true),
            ShootsCount = f.Int("ShootsCount", 0),
            BaseStartCooldown = f.Float("BaseStartCooldown", 0),
            ImmortalityUnitTimer = f.Float("ImmortalityUnitTimer", 0),
            NoSpawnDistanceToBase = f.Float("NoSpawnDistanceToBase", 0),
            AdditionalPricePerBuying = f.Int("AdditionalPricePerBuying", 0),
        };
    }

    /// <summary>
    /// Reads the levels in file order and checks each against the game config. With
    /// MaximumBuildingLines at 4, for example, a GameGridSize.y of 4 is refused and 5 is the
    /// smallest accepted.
    /// </summary>
    private static LevelsConfig ReadLevels(FileRoot root, GameConfig game)
    {
        var f = root.Open(ContentFields.LevelsConfig);
        var levels = f.ObjectList("LevelParameterConfig", ContentFields.Level, l =>
        {
            // The level is built completely before the checks below run, because they compare its
            // fields with each other and with the game config.
            var level = new LevelConfigParameters
            {
                GameGridSize = l.IntPair("GameGridSize", 1),
                CurrencyValuePerLevel = l.Int("CurrencyValuePerLevel", 0),
                CurrencyDropFromUnitPerLvl = l.Int("CurrencyDropFromUnitPerLvl", 0),
                MinMaxPercentCurrencyDroppedFromUnit = l.IntPair("MinMaxPercentCurrencyDroppedFromUnit", 0, 100),
                AllUnitsOnLevel = l.Int("AllUnitsOnLevel", 0),
                FriendlySpawnCooldown = l.Float("FriendlySpawnCooldown", positive: true),
                EnemySpawnCooldown = l.Float("EnemySpawnCooldown", positive: true),
                UnitLvl = l.IntArray("UnitLvl", 0, 100),
                NumberOfFilledSliders = l.IntArray("NumberOfFilledSliders", 0, PoolLayout.EnemyUnitLevels - 1).ToList(),
            };

            // The last row holds the enemy bases; the build rows must leave it free.
            l.Check(level.GameGridSize.y > game.MaximumBuildingLines, "GameGridSize.y", $"must be greater than GameConfig.MaximumBuildingLines ({game.MaximumBuildingLines})");
            // Both numbers are already held within 0 to 100, so only their order is left to check.
            // Equal values pass: 15 and 15 is a fixed percentage, while 20 and 10 is refused.
            l.Check(level.MinMaxPercentCurrencyDroppedFromUnit.x <= level.MinMaxPercentCurrencyDroppedFromUnit.y, "MinMaxPercentCurrencyDroppedFromUnit", "x must not exceed y");

            // The level controller keeps one budget per friendly unit level.
            l.Check(level.UnitLvl.Length >= PoolLayout.FriendlyUnitLevels, "UnitLvl", $"needs at least {PoolLayout.FriendlyUnitLevels} entries (has {level.UnitLvl.Length})");
            // A level without enemy units may leave the list empty. With AllUnitsOnLevel at 12, an
            // empty list is refused.
            l.Check(level.AllUnitsOnLevel == 0 || level.NumberOfFilledSliders.Count > 0, "NumberOfFilledSliders", "must not be empty when the level has enemy units");
            return level;
        });
        f.Check(levels.Count >= MinimumLevels, "LevelParameterConfig", $"has {levels.Count} levels, the build list needs at least {MinimumLevels}");
        return new LevelsConfig { LevelParameterConfig = levels };
    }

    private static InterfaceConfig ReadInterface(FileRoot root)
    {
        var f = root.Open(ContentFields.Interface);
        return new InterfaceConfig { BarricadeLifeTime = f.Float("BarricadeLifeTime", positive: true) };
    }

    private static SoundConfig ReadSounds(FileRoot root)
    {
        var f = root.Open(ContentFields.Sound);
        return new SoundConfig
        {
            ClickSound = f.String("ClickSound"),
            BuySound = f.String("BuySound"),
            FailClickSound = f.String("FailClickSound"),
            EnemySoldierShoot = f.String("EnemySoldierShoot"),
            EnemyBomberShoot = f.String("EnemyBomberShoot"),
            EnemySniperShoot = f.String("EnemySniperShoot"),
            EnemyHeliShoot = f.String("EnemyHeliShoot"),
            EnemyTankShoot = f.String("EnemyTankShoot"),
        };
    }

    /// <summary>
    /// Reads one side's unit list. The count is the number of levels that side has in PoolLayout,
    /// so the entry check and the count check together demand levels 1 to count, each once and in
    /// order.
    /// </summary>
    private static List<UnitParameterConfig> ReadUnits(FileRoot root, string list, int count)
    {
        // Both list names are given as known because the file is opened once per side, and each
        // pass also sees the other side's list.
        var f = root.Open(["FriendlyUnits", "EnemyUnits"]);
        // Shared by all calls of the lambda. It is raised inside the first argument of the level
        // check, before the message is built, so the message shows the new value: the first entry
        // must be level 1.
        int i = 0;
        var units = f.ObjectList(list, ContentFields.Unit, u =>
        {
            var unit = new UnitParameterConfig
            {
                Health = u.Float("Health", positive: true),
                Damage = u.Float("Damage", 0),
                Speed = u.Float("Speed", 0),
                Cooldown = u.Float("Cooldown", 0),
                UnitLvl = u.Int("UnitLvl", 1),
            };

            // Units go back to the pool their level names, so entry k must be level k + 1.
            u.Check(unit.UnitLvl == ++i, "UnitLvl", $"must be {i}, the entry's position in the list");
            return unit;
        });
        // The position check cannot notice a list that is too short or too long, as levels 1, 2, 3
        // are in order whatever the count should be.
        f.Check(units.Count == count, list, $"must have {count} entries (has {units.Count})");
        return units;
    }

    /// <summary>
    /// Works like ReadUnits, with the base file's two lists and an added rule for the ride range.
    /// </summary>
    private static List<BaseOfUnitParameterConfig> ReadBases(FileRoot root, string list, int count)
    {
        var f = root.Open(["FriendlyBases", "EnemyBases"]);
        int i = 0;
        var bases = f.ObjectList(list, ContentFields.Base, b =>
        {
            var config = new BaseOfUnitParameterConfig
            {
                Health = b.Float("Health", positive: true),
                ShootDamage = b.Float("ShootDamage", 0),
                Speed = b.Float("Speed", 0),
                RateOfFire = b.Float("RateOfFire", positive: true),
                BaseOfUnitLvl = b.Int("BaseOfUnitLvl", 1),
                RideKillEnemyUnitValue = b.IntPair("RideKillEnemyUnitValue", 0),
            };
            b.Check(config.BaseOfUnitLvl == ++i, "BaseOfUnitLvl", $"must be {i}, the entry's position in the list");
            // The range is inclusive, so equal ends are valid: 2 and 2 means exactly two units,
            // while 3 and 2 is refused.
            b.Check(config.RideKillEnemyUnitValue.x <= config.RideKillEnemyUnitValue.y, "RideKillEnemyUnitValue", "x must not exceed y");
            return config;
        });
        f.Check(bases.Count == count, list, $"must have {count} entries (has {bases.Count})");
        return bases;
    }

    /// <summary>
    /// Only friendly projectiles are listed, so the file has a single known field and is opened
    /// once.
    /// </summary>
    private static List<ProjectileParameterConfig> ReadProjectiles(FileRoot root)
    {
        const string list = "FriendlyBaseProjectiles";
        var f = root.Open([list]);
        int i = 0;
        var projectiles = f.ObjectList(list, ContentFields.Projectile, p =>
        {
            var config = new ProjectileParameterConfig
            {
                ProjectileLvl = p.Int("ProjectileLvl", 1),
                Duration = p.Float("Duration", positive: true),
            };

            // A projectile returns to pool ProjectileLvl - 1.
            p.Check(config.ProjectileLvl == ++i, "ProjectileLvl", $"must be {i}, the entry's position in the list");
            return config;
        });
        // Checked after the list is read, so a gap in the numbering is recorded before a wrong
        // total.
        f.Check(projectiles.Count == PoolLayout.FriendlyBaseProjectileLevels, list, $"must have {PoolLayout.FriendlyBaseProjectileLevels} entries (has {projectiles.Count})");
        return projectiles;
    }

    /// <summary>
    /// Bundles the problem collector, file name and root element, so a reader only has to name the
    /// fields it knows. Each Open starts again at the root, which lets one file be read in several
    /// passes.
    /// </summary>
    private readonly struct FileRoot(ContentProblem problem, string file, JsonElement root)
    {
        public JsonFields Open(IReadOnlyCollection<string> known) => JsonFields.Open(problem, file, "", root, known);
    }
}

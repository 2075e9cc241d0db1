/*
 * Checks that the JSON content is either loaded or refused with one line of the form "file: field:
 * reason", and that the game boots on good content and stays idle on bad. Tests that need broken
 * or shortened content edit a ContentFixture and load from its path. The BrokenContent rows carry
 * small text commands, which Apply turns into edits of the fixture. EveryRecordField feeds a
 * second theory that puts a wrong type into one listed field at a time. The remaining tests run
 * the shipped content through booting, level scenes and item lookup.
 */
using System.Text.Json.Nodes;

namespace LaneMerge.Game.Tests.Frame;

public sealed class ContentLoaderTests
{
    /// <summary>
    /// Each row holds the file to break, a command for Apply and the start of the expected error. A
    /// command with a new verb needs its own case in Apply, otherwise it is read as a list-entry
    /// edit. The expected text is matched as a prefix, which lets the last two rows stop before the
    /// parser's own words or the folder path.
    /// </summary>
    public static TheoryData<string, string, string> BrokenContent => new()
    {
        { "GameConfig.json", "remove MaximumBuildingLines", "GameConfig.json: MaximumBuildingLines: missing" },
        { "GameConfig.json", "set MaximumMines \"two\"", "GameConfig.json: MaximumMines: must be an integer" },
        { "GameConfig.json", "set MaximumMines 1.5", "GameConfig.json: MaximumMines: must be an integer" },
        { "GameConfig.json", "set ShootsCount -1", "GameConfig.json: ShootsCount: must not be negative (is -1)" },
        { "GameConfig.json", "set TurretCooldown 0", "GameConfig.json: TurretCooldown: must be greater than 0 (is 0)" },
        { "GameConfig.json", "set MaximumUnitsOnLne 3", "GameConfig.json: MaximumUnitsOnLne: unknown field" },
        { "GameConfig.json", "set GridCellSize {\"x\":1,\"y\":1}", "GameConfig.json: GridCellSize.z: missing" },
        { "LevelsConfig.json", "level 3 set AllUnitsOnLevel -5", "LevelsConfig.json: LevelParameterConfig[3].AllUnitsOnLevel: must not be negative (is -5)" },
        { "LevelsConfig.json", "level 0 set NumberOfFilledSliders [0,9]", "LevelsConfig.json: LevelParameterConfig[0].NumberOfFilledSliders[1]: must be at most 8 (is 9)" },
        { "LevelsConfig.json", "level 1 set UnitLvl [100]", "LevelsConfig.json: LevelParameterConfig[1].UnitLvl: needs at least 7 entries (has 1)" },
        { "LevelsConfig.json", "level 2 set GameGridSize {\"x\":4,\"y\":2}", "LevelsConfig.json: LevelParameterConfig[2].GameGridSize.y: must be greater than GameConfig.MaximumBuildingLines (2)" },
        { "LevelsConfig.json", "keep 2 levels", "LevelsConfig.json: LevelParameterConfig: has 2 levels, the build list needs at least 3" },
        { "UnitParameterConfig.json", "unit 2 set UnitLvl 2", "UnitParameterConfig.json: FriendlyUnits[2].UnitLvl: must be 3, the entry's position in the list" },
        { "BaseOfUnitParameterConfig.json", "drop last enemy base", "BaseOfUnitParameterConfig.json: EnemyBases: must have 3 entries (has 2)" },
        { "ProjectileParameterConfig.json", "projectile 0 set Duration -1", "ProjectileParameterConfig.json: FriendlyBaseProjectiles[0].Duration: must be greater than 0 (is -1)" },
        { "SoundConfig.json", "set ClickSound \"\"", "SoundConfig.json: ClickSound: must not be empty" },
        { "InterfaceConfig.json", "write {\"BarricadeLifeTime\": 5,}", "InterfaceConfig.json: (file): cannot be read:" },
        { "SoundConfig.json", "delete", "SoundConfig.json: (file): not found in" },
    };

    [Fact]
    public void Load_ShippedContent_IsValidWithAtLeastTwentyLevels()
    {
        // A failed load is told by a null content and a filled error. Asserting the null error
        // first means a bad shipped file shows its message instead of a null dereference on
        // content.
        var content = ContentLoader.Load(ContentLoader.DefaultDirectory, out var error);

        Assert.Null(error);
        Assert.True(content!.LevelsConfig.LevelParameterConfig.Count >= 20);
        Assert.Equal(7, content.FriendlyUnits.Count);
        Assert.Equal(9, content.EnemyUnits.Count);
    }

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Load_BrokenValue_ReportsOnlyTheFirstProblemAsFileFieldReason(string file, string change, string expected)
    {
        using var fixture = new ContentFixture();
        Apply(fixture, file, change);

        var content = ContentLoader.Load(fixture.Path, out var error);

        Assert.Null(content);
        Assert.StartsWith(expected, error, StringComparison.Ordinal);
        // A second problem in the list would need a second line, so the absence of a line break is
        // what shows that loading stops at the first one.
        Assert.DoesNotContain('\n', error!);
    }

    /// <summary>Every field of every content record, with the object of the shipped file that holds it.</summary>
    public static TheoryData<string, string, string> EveryRecordField()
    {
        var data = new TheoryData<string, string, string>();
        // An empty list name means the fields sit at the root of the file; otherwise they belong
        // to the first entry of that list. The theory below uses the same convention to find the
        // field and to build the expected path.
        void Add(string file, string list, IEnumerable<string> fields)
        {
            foreach (var field in fields)
            {
                data.Add(file, list, field);
            }
        }

        Add("GameConfig.json", "", ContentFields.GameConfig);
        Add("LevelsConfig.json", "", ContentFields.LevelsConfig);
        Add("LevelsConfig.json", "LevelParameterConfig", ContentFields.Level);
        Add("InterfaceConfig.json", "", ContentFields.Interface);
        Add("SoundConfig.json", "", ContentFields.Sound);
        // One list stands for each record type here: units are tried through EnemyUnits and bases
        // through FriendlyBases, although FriendlyUnits and EnemyBases exist too.
        Add("UnitParameterConfig.json", "EnemyUnits", ContentFields.Unit);
        Add("BaseOfUnitParameterConfig.json", "FriendlyBases", ContentFields.Base);
        Add("ProjectileParameterConfig.json", "FriendlyBaseProjectiles", ContentFields.Projectile);
        return data;
    }

    /// <summary>
    /// The boolean true serves as the wrong type for each listed field, with the expected reason
    /// cut after "must be " because the rest depends on the field's type. A content field that
    /// accepts a boolean would therefore fail here and need another wrong value.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryRecordField))]
    public void Load_AnyRecordFieldOfTheWrongType_IsRefusedAtThatField(string file, string list, string field)
    {
        // A field the record has but the loader never reads would take any value, or none, in silence.
        using var fixture = new ContentFixture().Edit(file, o => (list.Length == 0 ? o : o[list]![0]!.AsObject())[field] = true);

        ContentLoader.Load(fixture.Path, out var error);

        // Builds the path the loader should report: list "LevelParameterConfig" with field
        // "UnitLvl" gives "LevelParameterConfig[0].UnitLvl", while an empty list gives the bare
        // field name.
        string at = list.Length == 0 ? field : $"{list}[0].{field}";
        Assert.StartsWith($"{file}: {at}: must be ", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Boot_BrokenContent_ReturnsTheMessageAndLoadsNothing()
    {
        using var fixture = new ContentFixture().Edit("GameConfig.json", o => o["MaximumMines"] = -2);
        using var host = new Engine.Hosting.HeadlessHost();

        var error = GameBoot.Boot(host.Application, fixture.Path, null);

        Assert.Equal("GameConfig.json: MaximumMines: must not be negative (is -2)", error);
        Assert.Null(host.ActiveScene);
        Assert.Empty(host.Application.Scenes.BuildList);
        // Steps 120 frames after the refused boot so that anything started by mistake has time to
        // write a save. The save file must still be absent afterwards.
        host.Step(120);
        Assert.False(File.Exists(Path.Combine(host.DataDirectory, "SaveSettings.json")));
    }

    [Fact]
    public void Boot_BuildList_IsTheLoadingSceneThenOneScenePerLevel()
    {
        // Four levels stay above the minimum of three that the loader demands, and keep the
        // expected build list short.
        using var fixture = new ContentFixture().Edit("LevelsConfig.json", o => KeepLevels(o, 4));
        using var host = new Engine.Hosting.HeadlessHost();

        Assert.Null(GameBoot.Boot(host.Application, fixture.Path, null));

        Assert.Equal(["Loading", "Level1", "Level2", "Level3", "Level4"], host.Application.Scenes.BuildList.Select(d => d.Name));
        // Level 5 is one past the four that were kept, so the boot is refused with a message
        // naming the option and the number. The null passed in the call above asks for no
        // particular level.
        Assert.StartsWith("--level: 5:", GameBoot.Boot(host.Application, fixture.Path, 5), StringComparison.Ordinal);
    }

    [Fact]
    public void EveryLevelScene_ShippedContent_StartsAndRunsAFrame()
    {
        using var game = new GameTestHost();
        int levels = game.Content.LevelsConfig.LevelParameterConfig.Count;

        // Counting starts at 1 because build index 0 is the loading scene; level n therefore sits
        // at build index n.
        for (int level = 1; level <= levels; level++)
        {
            game.App.Scenes.LoadSceneNow(level);
            game.Step();

            Assert.Equal(level, game.Scene.BuildIndex);
            Assert.True(game.Startup.Started);
        }

        // The log gathers entries over the whole loop, so an error in any level fails the test
        // here, after the last level has run.
        Assert.DoesNotContain(game.Log.Entries, e => e.Level == Engine.Logging.LogLevel.Error);
    }

    [Fact]
    public void GetGameObjectByKey_OnlyMineAndBarricade_HaveTemplates()
    {
        using var game = new GameTestHost();
        var items = game.Content.InterfaceConfig;

        Assert.Same(items.Bomb, items.GetGameObjectByKey(ItemType.ItemTypes.Mine));
        Assert.Same(items.Barricade, items.GetGameObjectByKey(ItemType.ItemTypes.Barricade));
        Assert.Null(items.GetGameObjectByKey(ItemType.ItemTypes.Base));
        // The cast makes a key from a bare number, and the lookup must answer null for it instead
        // of throwing.
        Assert.Null(items.GetGameObjectByKey((ItemType.ItemTypes)7));
    }

    /// <summary>
    /// Runs one BrokenContent command against the fixture. Verbs that act on a whole file or a root
    /// field have a case of their own; the rest is taken as an edit of one list entry.
    /// </summary>
    private static void Apply(ContentFixture fixture, string file, string change)
    {
        // The limit of three parts keeps a JSON value in one piece even if it contains spaces,
        // since whatever follows the field name lands in words[2].
        var words = change.Split(' ', 3);
        switch (words[0])
        {
            case "delete":
                fixture.Delete(file);
                break;
            case "write":
                // Takes the text after "write " from the whole command, because the split has
                // already cut it: {"BarricadeLifeTime": 5,} has a space after the colon and would
                // be spread over words[1] and words[2].
                fixture.Write(file, change["write ".Length..]);
                break;
            case "remove":
                fixture.Edit(file, o => o.Remove(words[1]));
                break;
            case "set":
                // The value is parsed as JSON, so quotes in the row count: "two" in quotes becomes
                // a string, while 1.5 and -1 become numbers. Text that is not valid JSON throws
                // here, before the loader is reached.
                fixture.Edit(file, o => o[words[1]] = JsonNode.Parse(words[2]));
                break;
            case "keep":
                fixture.Edit(file, o => KeepLevels(o, int.Parse(words[1], System.Globalization.CultureInfo.InvariantCulture)));
                break;
            case "drop":
                // Index 2 is the last of the three enemy bases, which leaves the two that the
                // expected message reports. The command's words are not used to choose the list or
                // the index.
                fixture.Edit(file, o => o["EnemyBases"]!.AsArray().RemoveAt(2));
                break;
            default:
                // "<list entry> <index> set <field> <json>"
                var parts = change.Split(' ', 5);
                // The file chooses the list, not the command's first word; "level", "unit" and
                // "projectile" are there for the reader. A file not named here is edited in
                // FriendlyBaseProjectiles.
                var list = file switch
                {
                    "LevelsConfig.json" => "LevelParameterConfig",
                    "UnitParameterConfig.json" => "FriendlyUnits",
                    _ => "FriendlyBaseProjectiles",
                };
                int index = int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
                // For "level 0 set NumberOfFilledSliders [0,9]" the parts are "level", "0", "set",
                // the field name and "[0,9]", so entry 0 receives the array. The third part is not
                // checked.
                fixture.Edit(file, o => o[list]![index]![parts[3]] = JsonNode.Parse(parts[4]));
                break;
        }
    }

    /// <summary>
    /// Cuts the list from its end, so the levels that stay keep their positions and their numbers.
    /// A list that is already short enough is left as it is.
    /// </summary>
    private static void KeepLevels(JsonObject levels, int count)
    {
        var list = levels["LevelParameterConfig"]!.AsArray();
        while (list.Count > count)
        {
            list.RemoveAt(list.Count - 1);
        }
    }
}

/*
 * Builds the list of file kinds that the fuzz run draws from, pairing unmutated starting bytes
 * with a reader name and size cap. The file name constants double as reader keys that SaveFuzzRun
 * switches on, and content files fall to its default case. SDK records appear twice, once as
 * stored text and once as bare JSON encoded after mutation, so damage gets past the checksum too.
 */
using System.Text;
using LaneMerge.Engine.Persistence;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Sdk;

namespace LaneMerge.SaveFuzz;

/// <summary>Real files of every kind the game reads, as it writes them or ships them.</summary>
public static class FuzzSeeds
{
    public const string Save = JsonSaver.FileName;
    public const string Prefs = KeyValueStore.FileName;
    public const string Identifier = ExternalData.FileName;
    public const string Statistics = TambloStatistics.FileName;
    public const string RemoteConfig = LocalRemoteConfig.FileName;
    public const string Settings = TambloSettings.FileName;

    public static readonly string[] ContentFiles =
    [
        ContentLoader.GameConfigFile,
        ContentLoader.LevelsConfigFile,
        ContentLoader.InterfaceConfigFile,
        ContentLoader.SoundConfigFile,
        ContentLoader.UnitParameterConfigFile,
        ContentLoader.BaseOfUnitParameterConfigFile,
        ContentLoader.ProjectileParameterConfigFile,
    ];

    public static List<FuzzKind> All(SaveLimits limits)
    {
        // The last seed file holds the preferences and the ones before it are saves, so it must be
        // taken out before the saves are listed.
        var saves = SaveMutator.SeedFiles(limits);
        var prefs = saves[^1];
        saves.RemoveAt(saves.Count - 1);
        byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
        // Bytes that are not valid UTF-8 decode to replacement characters here, so the encoded
        // record can differ from the mutated bytes.
        byte[] Encoded(byte[] json) => Utf8(UidFileFormat.Encode(Encoding.UTF8.GetString(json)));
        byte[] user = Utf8("{\"uuid\":\"5f0c2a8e-3b1d-4c6e-9a7f-2d4b8e1c0a93\",\"consentStatus\":1}");
        byte[] stats = Utf8("{\"levelCount\":12,\"interCount\":3,\"rewardCount\":0}");
        // Cases pick a kind by index, so adding, removing or reordering entries changes what a
        // given seed and case number replays.
        var kinds = new List<FuzzKind>
        {
            new(Save, Save, saves, SmallFile.MaxBytes),
            new(Prefs, Prefs, [prefs], SmallFile.MaxBytes),

            // Damage to the stored text (caught by the checksum), and to the record under a checksum that matches.
            new(Identifier, Identifier, [Encoded(user)], UidFileFormat.MaxBytes),
            new(Identifier + " (record)", Identifier, [user], UidFileFormat.MaxBytes, Encoded),
            new(Statistics, Statistics, [Encoded(stats)], UidFileFormat.MaxBytes),
            new(Statistics + " (record)", Statistics, [stats], UidFileFormat.MaxBytes, Encoded),
            new(RemoteConfig, RemoteConfig, [Utf8("{\"ab_group\": \"b\", \"ab_test\": 2}")], LocalRemoteConfig.MaxBytes),
            new(Settings, Settings, [File.ReadAllBytes(Path.Combine(ContentLoader.DefaultDirectory, Settings))], TambloSettings.MaxBytes),
        };
        foreach (var file in ContentFiles)
        {
            kinds.Add(new(file, file, [File.ReadAllBytes(Path.Combine(ContentLoader.DefaultDirectory, file))], ContentLoader.MaxFileBytes));
        }

        return kinds;
    }
}

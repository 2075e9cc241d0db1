namespace LaneMerge.Engine.Replay;

/// <summary>What a replay needs to start the game the way the recorded one started.</summary>
/// <param name="GameVersion">The game build that recorded it; another build may play differently.</param>
/// <param name="ContentHash">Hash of the content the game ran with.</param>
/// <param name="Seed">The application's seed.</param>
/// <param name="Level">The level scene the run started in; 0: the loading scene.</param>
/// <param name="Sdk">True when the publisher SDK was brought up.</param>
/// <param name="Interactive">True when a person could answer the consent screen (a window).</param>
/// <param name="ScreenWidth">Screen size in pixels at the start.</param>
/// <param name="ScreenHeight">Screen size in pixels at the start.</param>
/// <param name="StartClock">Wall clock at the start, Unix seconds.</param>
/// <param name="Mode">How the game was run (window, headless, autoplay policy), for people reading it.</param>
/// <param name="Files">The data folder's files at the start.</param>
public sealed record ReplayHeader(
    string GameVersion,
    byte[] ContentHash,
    int Seed,
    int Level,
    bool Sdk,
    bool Interactive,
    int ScreenWidth,
    int ScreenHeight,
    long StartClock,
    string Mode,
    IReadOnlyList<ReplayStartFile> Files);

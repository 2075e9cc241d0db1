/*
 * Turns the program's arguments into one read-only options object, or into null and a message that
 * can be shown to the user. Parse first walks the arguments once and gathers them in locals, where
 * null means the option was not given; it then refuses combinations that contradict each other,
 * and fills in defaults last. The order of those checks decides which message a user sees when
 * several apply. The Take helpers share the walk's index by reference and move it past a value
 * they accept, while the Conflict methods return the first broken rule as text, or null.
 */
using System.Globalization;
using LaneMerge.Game.Autoplay;

namespace LaneMerge.Desktop;

/// <summary>The desktop game's options, parsed from the command line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// Plain text that the parser does not read, so a new option or a changed default has to be
    /// edited here as well as in Parse. The defaults quoted here, such as 20 campaigns, 40 sweeps,
    /// greedy and docs/balance, are set again at the end of Parse.
    /// </summary>
    public const string Usage = """
        Usage: LaneMerge.Desktop [options]
          --data-dir DIR      folder for the save file, preferences and log (default: the platform's data folder)
          --content DIR       folder of the JSON content (default: Content next to the program)
          --level N           start level scene N instead of the loading scene
          --seed N            seed of the game's random numbers (default 0)
          --frames N          run N frames, then quit as if the window was closed
          --screenshot FILE   save the last frame as a PNG file
          --headless          run without a window (needs --frames N, or --autoplay)
          --fullscreen        start in full screen
          --fps N             cap the frame rate at N frames a second (0: no cap beyond vertical sync)
          --script FILE       tool for demos and screenshots: play FILE's steps as a player would
                              (wait N | tap BUTTON | screenshot FILE, one per line, # comments)
          --autoplay POLICY   with --headless: play seeded games by POLICY (greedy | monkey | tutorial | newcomer) through
                              the real input, check the board after every frame, print a table per level; exits 1 on
                              any broken board rule and prints the command that replays that game. Each game
                              has its own temporary save: the player's is never touched; with --data-dir DIR the level
                              reports of all games go to DIR/analytics.db (see --analytics-report)
                              (tutorial, newcomer: one campaign per seed, the levels in order on one save from a
                              first launch, kept in --data-dir DIR when given: a fresh folder)
          --dead-ends         with --autoplay newcomer or tutorial: then play greedy from every save the campaigns
                              had at a level start; a level it cannot win there in 5 attempts is a dead end (exit 1)
          --levels A-B        with --autoplay: the levels to play, A to B (or one level: --levels N)
          --seeds N           with --autoplay: games per level, seeded --seed, --seed + 1, ... (default 1);
                              with --balance: campaigns, seeded --seed to --seed + N - 1 (default 20)
          --balance           balance sweep: every seed plays a campaign from level 1 headless and in parallel;
                              balance.md and balance.png (to --out) show each level of --levels (default all)
                              against the target (BalanceTarget.json beside the content)
          --campaign          with --balance: write campaign.md (attempts per level, where players stall)
          --shard K/N         with --balance: play only every N-th seed from the K-th; write the games to
                              --out/shard-K-of-N.txt for --merge
          --merge FILE...     with --balance: build the reports from shard files (all shards of one sweep)
          --tune              with --balance: search the content the game leaves open for values that bring
                              --levels into the target bands; writes the proposal and a before/after report
          --budget N          with --tune: sweeps the search may spend per level (default 40)
          --policy NAME       with --balance: the autoplay policy (default greedy)
          --out DIR           with --balance: where the report goes (default docs/balance)
          --threads N         with --balance: games played at once (default: every core)
          --record FILE       record the run into FILE as a replay (the window also records by default into
                              the data folder's replays/, the last 5 runs within 64 MB); with --autoplay: one game
                              or campaign (--seeds 1); autoplay games that break a rule or get stuck
                              always keep theirs in autoplay-replays/
          --no-record         do not record the window's run
          --replay FILE       play a recorded run back in the window (1×; Right/F faster, Left slower, Space
                              pauses); with --headless: play it without a window with the board checker on and
                              print "replay matched" or where it diverged (exit 1 then, 2 when it is refused)
          --analytics-report  print starts, wins, losses, median time and frame rates per level
                              from the data folder's analytics.db, then exit
          --help              show this text
        """;

    /// <summary>
    /// Null when not given. It is the one value Parse passes on together with AnalyticsReport,
    /// since that report reads from the data folder.
    /// </summary>
    public string? DataDirectory { get; private init; }

    public string? ContentDirectory { get; private init; }

    /// <summary>
    /// Null when not given. Zero is accepted, so test for null and not for a positive number.
    /// </summary>
    public int? Level { get; private init; }

    /// <summary>
    /// May be negative. An explicit 0 looks the same as no --seed at all.
    /// </summary>
    public int Seed { get; private init; }

    /// <summary>
    /// At least 1 when set; null means that no frame count was asked for.
    /// </summary>
    public int? Frames { get; private init; }

    public string? ScreenshotPath { get; private init; }

    public bool Headless { get; private init; }

    public bool Fullscreen { get; private init; }

    public string? ScriptPath { get; private init; }

    /// <summary>Frame cap asked for on the command line; null: the game's own target (60).</summary>
    public int? FrameCap { get; private init; }

    /// <summary>
    /// When true, the other properties hold only their initial values, because Parse returns before
    /// it copies anything else.
    /// </summary>
    public bool ShowHelp { get; private init; }

    /// <summary>The autoplay policy name; null when not autoplaying.</summary>
    public string? Autoplay { get; private init; }

    /// <summary>
    /// Stays 1 when --levels is absent, so read LevelsGiven to tell that from an explicit level 1.
    /// After a successful parse it is at least 1 and not above LastLevel.
    /// </summary>
    public int FirstLevel { get; private init; } = 1;

    /// <summary>
    /// Inclusive; equal to FirstLevel when a single level was given.
    /// </summary>
    public int LastLevel { get; private init; } = 1;

    /// <summary>
    /// This initial value lasts only in the help and analytics results. A full parse overwrites it
    /// with the given count, or with 20 for a balance sweep and 1 otherwise.
    /// </summary>
    public int Seeds { get; private init; } = 1;

    /// <summary>True for the balance sweep.</summary>
    public bool Balance { get; private init; }

    /// <summary>
    /// Parse refuses it without --balance, so true here implies that Balance is true.
    /// </summary>
    public bool Campaign { get; private init; }

    /// <summary>With a campaign autoplay: check every level-start save for a dead end.</summary>
    public bool DeadEnds { get; private init; }

    /// <summary>
    /// The policy for the balance sweep only; an autoplay run carries its policy in Autoplay, and
    /// this then stays greedy.
    /// </summary>
    public string Policy { get; private init; } = "greedy";

    public string OutDirectory { get; private init; } = Path.Combine("docs", "balance");

    /// <summary>
    /// At least 1 when it comes from the command line, as Parse refuses smaller numbers.
    /// </summary>
    public int Threads { get; private init; } = Environment.ProcessorCount;

    /// <summary>True when --levels was given (the balance sweep defaults to every level).</summary>
    public bool LevelsGiven { get; private init; }

    public bool AnalyticsReport { get; private init; }

    /// <summary>With --balance: the shard to play, or null for the whole sweep.</summary>
    public string? Shard { get; private init; }

    /// <summary>With --balance: shard files to merge instead of playing.</summary>
    public IReadOnlyList<string> MergeFiles { get; private init; } = [];

    /// <summary>
    /// Parse allows this only with Balance, and not together with Shard or MergeFiles.
    /// </summary>
    public bool Tune { get; private init; }

    /// <summary>
    /// Holds 40 even when Tune is false, so its value alone does not show that a search was asked
    /// for.
    /// </summary>
    public int Budget { get; private init; } = 40;

    /// <summary>Replay file to record into; null: the window's default recording, or none.</summary>
    public string? RecordPath { get; private init; }

    /// <summary>
    /// Not set together with RecordPath or ReplayPath; Parse refuses both pairs.
    /// </summary>
    public bool NoRecord { get; private init; }

    /// <summary>Replay file to play instead of a new game.</summary>
    public string? ReplayPath { get; private init; }

    /// <summary>Parses the arguments; on failure returns null and a message saying what was wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string? error)
    {
        // These locals are nullable so that the checks after the loop can tell an option that was
        // given from one left out. Putting a default in here would make those checks fire on runs
        // that never used the option.
        string? dataDir = null, content = null, screenshot = null, script = null, autoplay = null;
        (int First, int Last)? levels = null;
        int? seeds = null;
        bool balance = false, campaign = false, deadEnds = false;
        string? policy = null, outDir = null;
        int? threads = null;
        int? level = null, frames = null, frameCap = null;
        // Not nullable, unlike the other numbers, because no later check asks whether --seed was
        // given. That also lets TakeInt write straight into it.
        int seed = 0;
        bool headless = false, fullscreen = false, help = false;
        bool analyticsReport = false;
        string? shard = null;
        // Null means --merge was not given. An empty list does not get past the loop, so a
        // non-null list has at least one file.
        List<string>? merge = null;
        bool tune = false;
        int? budget = null;
        string? record = null, replay = null;
        bool noRecord = false;
        error = null;

        // The helpers advance i too, so a value is not seen again as an option: with "--level 3
        // --fullscreen", TakeInt moves i from 0 to 1 and the loop goes on at 2. When an option is
        // repeated, the later value replaces the earlier one.
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Matching is exact and case-sensitive, and a value must be an argument of its own:
            // "--level=3" falls through to the unknown option message.
            switch (a)
            {
                case "--help" or "-h":
                    // Only noted here, so a bad argument further along still ends in an error
                    // instead of the help text.
                    help = true;
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--fullscreen":
                    fullscreen = true;
                    break;
                case "--analytics-report":
                    analyticsReport = true;
                    break;
                case "--no-record":
                    noRecord = true;
                    break;
                case "--record":
                    // The path is taken as plain text, as with the other file and folder options;
                    // nothing here looks at the disk.
                    if (!TakeValue(args, ref i, a, out record, out error))
                    {
                        return null;
                    }

                    break;
                case "--replay":
                    if (!TakeValue(args, ref i, a, out replay, out error))
                    {
                        return null;
                    }

                    break;
                case "--data-dir":
                    if (!TakeValue(args, ref i, a, out dataDir, out error))
                    {
                        return null;
                    }

                    break;
                case "--content":
                    if (!TakeValue(args, ref i, a, out content, out error))
                    {
                        return null;
                    }

                    break;
                case "--script":
                    if (!TakeValue(args, ref i, a, out script, out error))
                    {
                        return null;
                    }

                    break;
                case "--screenshot":
                    if (!TakeValue(args, ref i, a, out screenshot, out error))
                    {
                        return null;
                    }

                    break;
                case "--level":
                    // The smallest level accepted is 0, whereas --levels starts at 1.
                    if (!TakeInt(args, ref i, a, 0, out int lv, out error))
                    {
                        return null;
                    }

                    // The helper needs a plain int for its out argument, so the number is copied
                    // to the nullable local only once it is known to be good. The other counted
                    // options follow the same pattern.
                    level = lv;
                    break;
                case "--frames":
                    if (!TakeInt(args, ref i, a, 1, out int fr, out error))
                    {
                        return null;
                    }

                    frames = fr;
                    break;
                case "--fps":
                    // Zero is a real value here, meaning no cap, and must stay distinct from null,
                    // which leaves the game's own target in force.
                    if (!TakeInt(args, ref i, a, 0, out int fps, out error))
                    {
                        return null;
                    }

                    frameCap = fps;
                    break;
                case "--seed":
                    // A minimum of int.MinValue switches the lower bound off, so "--seed -5"
                    // works. It gets through TakeValue because only a double dash marks an option.
                    if (!TakeInt(args, ref i, a, int.MinValue, out seed, out error))
                    {
                        return null;
                    }

                    break;
                case "--balance":
                    balance = true;
                    break;
                case "--campaign":
                    campaign = true;
                    break;
                case "--tune":
                    tune = true;
                    break;
                case "--budget":
                    if (!TakeInt(args, ref i, a, 1, out int bu, out error))
                    {
                        return null;
                    }

                    budget = bu;
                    break;
                case "--shard":
                    if (!TakeValue(args, ref i, a, out shard, out error))
                    {
                        return null;
                    }

                    // Parsed just to reject bad text early; the result is dropped and the string
                    // itself is kept. The full type name is needed because plain Shard would mean
                    // this class's own property.
                    if (LaneMerge.Game.Balance.Shard.Parse(shard!) is null)
                    {
                        error = $"--shard needs K/N with 1 <= K <= N, got '{shard}'";
                        return null;
                    }

                    break;
                case "--merge":
                    // A fresh list each time, so a second --merge replaces the files of the first
                    // instead of adding to them.
                    merge = new List<string>();
                    // Takes arguments up to the next one that starts with two dashes. "--merge
                    // a.txt b.txt --out x" collects two files and leaves i on b.txt, so the loop's
                    // own step lands on --out.
                    while (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    {
                        merge.Add(args[++i]);
                    }

                    if (merge.Count == 0)
                    {
                        error = "--merge needs the shard files";
                        return null;
                    }

                    break;
                case "--dead-ends":
                    deadEnds = true;
                    break;
                case "--policy":
                    if (!TakeValue(args, ref i, a, out policy, out error))
                    {
                        return null;
                    }

                    // Checked here so that a misspelt name fails at once with the list of choices,
                    // before any run starts. --autoplay checks against the same list.
                    if (!AutoplayPolicies.Names.Contains(policy))
                    {
                        error = $"--policy: unknown policy '{policy}' (choose {string.Join(" or ", AutoplayPolicies.Names)})";
                        return null;
                    }

                    break;
                case "--out":
                    if (!TakeValue(args, ref i, a, out outDir, out error))
                    {
                        return null;
                    }

                    break;
                case "--threads":
                    if (!TakeInt(args, ref i, a, 1, out int th, out error))
                    {
                        return null;
                    }

                    threads = th;
                    break;
                case "--autoplay":
                    if (!TakeValue(args, ref i, a, out autoplay, out error))
                    {
                        return null;
                    }

                    // Later checks hand this name to AutoplayPolicies.PlaysCampaign, so by then it
                    // is known to be in the list.
                    if (!AutoplayPolicies.Names.Contains(autoplay))
                    {
                        error = $"--autoplay: unknown policy '{autoplay}' (choose {string.Join(" or ", AutoplayPolicies.Names)})";
                        return null;
                    }

                    break;
                case "--levels":
                    // Gives both ends even for one level, so "--levels 7" is stored as 7 to 7.
                    if (!TakeLevels(args, ref i, a, out var range, out error))
                    {
                        return null;
                    }

                    levels = range;
                    break;
                case "--seeds":
                    if (!TakeInt(args, ref i, a, 1, out int n, out error))
                    {
                        return null;
                    }

                    seeds = n;
                    break;
                // Also catches stray values: in "--headless 5" the 5 is not consumed by the flag
                // and is reported as an unknown option.
                default:
                    error = $"unknown option '{a}' (see --help)";
                    return null;
            }
        }

        // Comes before the combination checks, so adding --help to a contradictory command still
        // shows the help.
        if (help)
        {
            return new CommandLine { ShowHelp = true };
        }

        // Also ahead of the combination checks, so options that parsed correctly but have no
        // bearing on the report are dropped without a message.
        if (analyticsReport)
        {
            return new CommandLine { AnalyticsReport = true, DataDirectory = dataDir };
        }

        // Two modes share these options, so either one satisfies the rule. When both were given
        // without a mode, the message names --levels.
        if (autoplay is null && !balance && (levels is not null || seeds is not null))
        {
            error = $"{(levels is not null ? "--levels" : "--seeds")} only goes with --autoplay or --balance";
            return null;
        }

        // The condition and the chain that picks the name in the message must list the same
        // options. --tune is the chain's last resort, so an option added only to the condition
        // would be reported as --tune.
        if (!balance && (campaign || policy is not null || outDir is not null || threads is not null || shard is not null || merge is not null || tune))
        {
            error = $"{(campaign ? "--campaign" : policy is not null ? "--policy" : outDir is not null ? "--out" : threads is not null ? "--threads" : shard is not null ? "--shard" : merge is not null ? "--merge" : "--tune")} only goes with --balance";
            return null;
        }

        // Since --tune has just been shown to need --balance, this rule ties --budget to --balance
        // as well.
        if (budget is not null && !tune)
        {
            error = "--budget only goes with --tune";
            return null;
        }

        // Counts how many of the three were given: none or one passes, while --shard with --tune
        // makes 2 and is refused.
        if ((shard is not null ? 1 : 0) + (merge is not null ? 1 : 0) + (tune ? 1 : 0) > 1)
        {
            error = "--shard, --merge and --tune are different runs; give one";
            return null;
        }

        // The null test has to come first, as PlaysCampaign is asked only about a policy that was
        // given.
        if (deadEnds && (autoplay is null || !AutoplayPolicies.PlaysCampaign(autoplay)))
        {
            error = "--dead-ends only goes with --autoplay newcomer or --autoplay tutorial (campaigns from a first launch)";
            return null;
        }

        // Runs before the autoplay check, so "--balance --autoplay greedy" is told that these are
        // two different runs rather than that --autoplay needs --headless.
        if (balance && BalanceConflict(autoplay, level, frames, screenshot, script) is { } balanceConflict)
        {
            error = balanceConflict;
            return null;
        }

        if (autoplay is not null && AutoplayConflict(headless, level, frames, screenshot, script) is { } conflict)
        {
            error = conflict;
            return null;
        }

        // With --record and --autoplay, "--levels 4-4" counts as one game and passes, while
        // "--levels 4-5" passes only for a policy that plays a campaign. A --seeds above 1 is
        // refused in either case; leaving it out is fine.
        if (RecordConflict(record, noRecord, replay, autoplay, balance, levels, seeds) is { } recordConflict)
        {
            error = recordConflict;
            return null;
        }

        // Tests for null, so an explicit "--level 0" is refused too.
        if (replay is not null && (level is not null || script is not null))
        {
            error = $"--replay starts where its recording started and plays its input; {(level is not null ? "--level" : "--script")} does not apply";
            return null;
        }

        // Autoplay ends when its games are played and a replay when its recording is, so those two
        // are let through without a frame count.
        if (headless && frames is null && autoplay is null && replay is null)
        {
            error = "--headless needs --frames N (a run without a window must know when to stop)";
            return null;
        }

        // Still needed after the autoplay check, for windowless runs that use --frames or
        // --replay.
        if (headless && screenshot is not null)
        {
            error = "--screenshot needs a window; it cannot be combined with --headless";
            return null;
        }

        if (headless && script is not null)
        {
            error = "--script needs a window; it cannot be combined with --headless";
            return null;
        }

        // Missing values get their defaults here, overriding the property initialisers, which then
        // matter only for the help and analytics results. A default that appears in both places
        // has to be changed in both.
        return new CommandLine
        {
            ScriptPath = script,
            FrameCap = frameCap,
            DataDirectory = dataDir,
            ContentDirectory = content,
            Level = level,
            Seed = seed,
            Frames = frames,
            ScreenshotPath = screenshot,
            Headless = headless,
            Fullscreen = fullscreen,
            Autoplay = autoplay,
            FirstLevel = levels?.First ?? 1,
            LastLevel = levels?.Last ?? 1,
            Seeds = seeds ?? (balance ? 20 : 1),
            Balance = balance,
            Campaign = campaign,
            DeadEnds = deadEnds,
            Policy = policy ?? "greedy",
            OutDirectory = outDir ?? Path.Combine("docs", "balance"),
            Threads = threads ?? Environment.ProcessorCount,
            LevelsGiven = levels is not null,
            Shard = shard,
            MergeFiles = merge ?? [],
            Tune = tune,
            Budget = budget ?? 40,
            RecordPath = record,
            NoRecord = noRecord,
            ReplayPath = replay,
        };
    }

    // A replay is its recording's game: its own seed, level and input, and nothing of it is recorded again.
    private static string? RecordConflict(string? record, bool noRecord, string? replay, string? autoplay, bool balance, (int First, int Last)? levels, int? seeds) =>
        record is not null && noRecord ? "--record and --no-record contradict each other"
        : replay is not null && (record is not null || noRecord) ? "--replay plays a recording; it records nothing, so --record and --no-record do not apply"
        : replay is not null && (autoplay is not null || balance) ? "--replay plays one recorded game; it cannot be combined with --autoplay or --balance"
        : record is not null && balance ? "--record records one game; --balance plays many (their failures are replayed by --autoplay)"
        : record is not null && autoplay is not null && ((levels is { } l && l.First != l.Last && !AutoplayPolicies.PlaysCampaign(autoplay)) || seeds is > 1)
            ? "--record with --autoplay records one game: give one level (or one campaign) and --seeds 1"
        : null;

    // Autoplay runs its own headless games to their ends: a window, a frame count or a start level mean nothing there.
    private static string? AutoplayConflict(bool headless, int? level, int? frames, string? screenshot, string? script) =>
        !headless ? "--autoplay needs --headless"
        : level is not null ? "--autoplay takes its levels from --levels, not --level"
        : frames is not null ? "--autoplay plays every game to its end; it cannot be combined with --frames"
        : screenshot is not null ? "--screenshot needs a window; it cannot be combined with --autoplay"
        : script is not null ? "--script cannot be combined with --autoplay"
        : null;

    // The sweep plays its own headless games, like autoplay.
    private static string? BalanceConflict(string? autoplay, int? level, int? frames, string? screenshot, string? script) =>
        autoplay is not null ? "--balance and --autoplay are two different runs; give one"
        : level is not null ? "--balance takes its levels from --levels, not --level"
        : frames is not null ? "--balance plays every game to its end; it cannot be combined with --frames"
        : screenshot is not null || script is not null ? "--balance runs without a window; --screenshot and --script do not apply"
        : null;

    /// <summary>
    /// Reads "N" or "A-B" as an inclusive range. On failure the range stays at its default and must
    /// not be used; Parse returns at once in that case.
    /// </summary>
    private static bool TakeLevels(IReadOnlyList<string> args, ref int i, string option, out (int First, int Last) range, out string? error)
    {
        range = default;
        if (!TakeValue(args, ref i, option, out string? text, out error))
        {
            return false;
        }

        // "3-5" gives two parts and "7" gives one. With one part, the first and the last index
        // below are the same element, so both ends become 7.
        var parts = text!.Split('-');
        // NumberStyles.None allows digits only, so signs and spaces fail. "3-" fails on its empty
        // second part, "1-2-3" on the number of parts, "0-3" on the lower bound and "5-3" on the
        // order.
        if (parts.Length is < 1 or > 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
            || !int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int last)
            || first < 1 || last < first)
        {
            error = $"{option} needs a level or a range of levels such as 1-20 (from 1, first not above last), got '{text}'";
            return false;
        }

        range = (first, last);
        return true;
    }

    /// <summary>
    /// Fetches the argument after the option and moves i onto it. On failure i stays where it was
    /// and the value is null; on success the value is not empty.
    /// </summary>
    private static bool TakeValue(IReadOnlyList<string> args, ref int i, string option, out string? value, out string? error)
    {
        // The bounds test must come first, since the others read the next element. Refusing a
        // leading double dash makes "--data-dir --headless" report a missing value instead of
        // using --headless as a folder name.
        if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
        {
            value = null;
            error = $"{option} needs a value";
            return false;
        }

        value = args[++i];
        error = null;
        return true;
    }

    /// <summary>
    /// Builds on TakeValue, so a missing value is reported in the same words for numbers and for
    /// text. The result is meaningful only when this returns true: a number below the minimum is
    /// still left in value.
    /// </summary>
    private static bool TakeInt(IReadOnlyList<string> args, ref int i, string option, int min, out int value, out string? error)
    {
        value = 0;
        if (!TakeValue(args, ref i, option, out string? text, out error))
        {
            return false;
        }

        // Invariant culture keeps parsing the same under any regional setting. "--frames 0" parses
        // but is below 1 and is refused; "3000000000" does not fit an int, so TryParse itself
        // fails and the same message follows.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) || value < min)
        {
            // With no real lower bound, the message leaves the minimum out instead of printing
            // -2147483648.
            error = min == int.MinValue
                ? $"{option} needs a whole number, got '{text}'"
                : $"{option} needs a whole number of at least {min}, got '{text}'";
            return false;
        }

        return true;
    }
}

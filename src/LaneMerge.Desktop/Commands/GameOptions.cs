/*
 * Turns the command line into one immutable GameOptions, or into a single message saying why it
 * was refused. Parse builds a fresh OptionSet, whose readers check each value by itself, and then
 * reports the first unknown word or bad value. Help and the analytics report return early with
 * nearly empty objects; other runs go through CombinationError, which refuses options that do not
 * go together. Defaults are filled in only after that check, because it must still tell an option
 * that was given from one that was left out. A new option needs a field in OptionSet, a place in
 * its constructor's list, a property, a line in Parse and its text in Usage.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using LaneMerge.Game.Autoplay;
using LaneMerge.Game.Balance;

namespace LaneMerge.Desktop.Commands;

/// <summary>The desktop game's options, read from the command line.</summary>
public sealed class GameOptions
{
    /// <summary>
    /// Written by hand and not generated from OptionSet, so nothing keeps the two in step. The
    /// defaults it quotes (20 campaigns, 40 sweeps, greedy, docs/balance) are repeated in Parse and
    /// have to change in both places.
    /// </summary>
    public const string Usage = """
        Usage: LaneMerge.Desktop [options]
          --data-dir DIR      folder for the save file, preferences and log (default: the platform's data folder)
          --content DIR       folder of the JSON content (default: Content next to the program)
          --level N           start level scene N instead of the loading scene
          --seed N            seed of the game's random numbers (default 0)
          --frames N          run N frames, then quit as if the window was closed
          --screenshot FILE   save the last frame as a PNG file (and beside it FILE.probes.json: where the
                              drawn interface elements, whether each button is locked, and the filled cells are)
          --probes FILE       keep FILE up to date (every 6th frame) with that list of what the window shows,
                              for a tool that plays the window with the mouse (tools/newcomer-window.py)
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
    /// Null when not given. Besides ShowHelp, the one option that matters to an analytics report,
    /// so Parse carries it into that early return too.
    /// </summary>
    public string? DataDirectory { get; private init; }

    /// <summary>
    /// Null when --content is absent; the text is kept as typed, and Parse does not check that the
    /// folder exists.
    /// </summary>
    public string? ContentDirectory { get; private init; }

    /// <summary>
    /// Null when not given, which differs from 0: the reader accepts 0 as a value. Refused together
    /// with --autoplay, --balance or --replay.
    /// </summary>
    public int? Level { get; private init; }

    /// <summary>
    /// Any int, negative ones included; Parse turns a missing --seed into 0, so a reader of this
    /// cannot tell the two apart.
    /// </summary>
    public int Seed { get; private init; }

    /// <summary>
    /// Null or at least 1. A headless run must have it unless --autoplay or --replay decides when
    /// the run ends.
    /// </summary>
    public int? Frames { get; private init; }

    /// <summary>
    /// Null unless given; Parse refuses it for the runs without a window: --headless, --autoplay
    /// and --balance.
    /// </summary>
    public string? ScreenshotPath { get; private init; }

    /// <summary>File the window keeps rewriting with what it shows; null: none.</summary>
    public string? ProbesPath { get; private init; }

    /// <summary>
    /// Only what was typed: --balance does not set it, and --autoplay demands it instead of
    /// implying it.
    /// </summary>
    public bool Headless { get; private init; }

    /// <summary>
    /// Taken over without a combination check, so it can be true for a headless run as well.
    /// </summary>
    public bool Fullscreen { get; private init; }

    /// <summary>
    /// Null unless given; never set together with Headless, Autoplay, Balance or ReplayPath.
    /// </summary>
    public string? ScriptPath { get; private init; }

    /// <summary>Frame cap asked for on the command line; null: the game's own target (60).</summary>
    public int? FrameCap { get; private init; }

    /// <summary>
    /// When true, everything else in the object is at its initial value, whatever else was typed,
    /// so test this before reading any other property.
    /// </summary>
    public bool ShowHelp { get; private init; }

    /// <summary>The autoplay policy name; null when not autoplaying.</summary>
    public string? Autoplay { get; private init; }

    /// <summary>
    /// From 1 up. Also 1 when --levels is absent, so ask LevelsGiven before taking 1 to 1 as the
    /// player's choice.
    /// </summary>
    public int FirstLevel { get; private init; } = 1;

    /// <summary>
    /// Inclusive and never below FirstLevel; equal to it for a single level such as --levels 7.
    /// </summary>
    public int LastLevel { get; private init; } = 1;

    /// <summary>
    /// At least 1. Without --seeds Parse sets 20 for a balance sweep and 1 otherwise; this
    /// initializer only shows in the help and analytics objects.
    /// </summary>
    public int Seeds { get; private init; } = 1;

    /// <summary>True for the balance sweep.</summary>
    public bool Balance { get; private init; }

    /// <summary>
    /// True only together with Balance; CombinationError refuses --campaign in any other run.
    /// </summary>
    public bool Campaign { get; private init; }

    /// <summary>With a campaign autoplay: check every level-start save for a dead end.</summary>
    public bool DeadEnds { get; private init; }

    /// <summary>
    /// The policy of the balance sweep only; an autoplay run has its name in Autoplay. Never null,
    /// as Parse falls back to greedy.
    /// </summary>
    public string Policy { get; private init; } = "greedy";

    /// <summary>
    /// Built with Path.Combine for the platform's separator and relative to the working directory.
    /// Parse repeats this default, so change both together.
    /// </summary>
    public string OutDirectory { get; private init; } = Path.Combine("docs", "balance");

    /// <summary>
    /// At least 1 when given; otherwise the processor count that .NET reports on this machine.
    /// </summary>
    public int Threads { get; private init; } = Environment.ProcessorCount;

    /// <summary>True when --levels was given (the balance sweep defaults to every level).</summary>
    public bool LevelsGiven { get; private init; }

    /// <summary>
    /// When true, only DataDirectory was read beside it; the other properties hold their initial
    /// values.
    /// </summary>
    public bool AnalyticsReport { get; private init; }

    /// <summary>With --balance: the shard to play, or null for the whole sweep.</summary>
    public string? Shard { get; private init; }

    /// <summary>With --balance: shard files to merge instead of playing.</summary>
    public IReadOnlyList<string> MergeFiles { get; private init; } = [];

    /// <summary>
    /// True only together with Balance, and never with Shard or merge files.
    /// </summary>
    public bool Tune { get; private init; }

    /// <summary>
    /// At least 1. Giving --budget without --tune is refused, so outside a tuning run this is 40.
    /// </summary>
    public int Budget { get; private init; } = 40;

    /// <summary>Replay file to record into; null: the window's default recording, or none.</summary>
    public string? RecordPath { get; private init; }

    /// <summary>
    /// Never true together with a RecordPath or a ReplayPath; RecordConflict refuses both pairs.
    /// </summary>
    public bool NoRecord { get; private init; }

    /// <summary>Replay file to play instead of a new game.</summary>
    public string? ReplayPath { get; private init; }

    /// <summary>Parses the arguments; on failure returns null and a message saying what was wrong.</summary>
    public static GameOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // Values are looked up further down by these very Option objects, so the set that did the
        // parsing must also be the one asked.
        var o = new OptionSet();

        // No @file expansion: a path the player gives (a replay, a folder) is only ever that path.
        var parsed = o.Root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null, EnablePosixBundling = false });

        // The game has no directives ([name]) and no "--" end of options: such a word is as unknown as any other.
        var foreign = parsed.Tokens.FirstOrDefault(t => t.Type is TokenType.Directive or TokenType.DoubleDash);
        // Only the first problem is reported, and unknown words come before bad values: "--sed 5
        // --frames x" complains about '--sed', since a misspelt name is the likelier cause of what
        // follows. Parser errors come last and carry the messages that the readers in OptionSet
        // added.
        error = foreign is not null ? Unknown(foreign.Value)
            : parsed.UnmatchedTokens.Count > 0 ? Unknown(parsed.UnmatchedTokens[0])
            : parsed.Errors.Count > 0 ? parsed.Errors[0].Message
            : null;
        if (error is not null)
        {
            // The caller gets null exactly when error is set; no half-filled options leave this
            // method.
            return null;
        }

        // Asked after the error check, so --help beside a misspelt option prints the error, but
        // before CombinationError, so --help beside options that clash still shows the help.
        if (parsed.GetValue(o.Help))
        {
            return new GameOptions { ShowHelp = true };
        }

        string? dataDir = parsed.GetValue(o.DataDir);
        // Returns before the combination check: other options that are valid by themselves are
        // dropped here without a message.
        if (parsed.GetValue(o.AnalyticsReport))
        {
            return new GameOptions { AnalyticsReport = true, DataDirectory = dataDir };
        }

        string? probes = parsed.GetValue(o.Probes);
        // From here on null means "not given". The defaults wait until the object is built,
        // because CombinationError could not refuse a stray --policy if it had already become
        // "greedy".
        string? screenshot = parsed.GetValue(o.Screenshot), script = parsed.GetValue(o.Script), autoplay = parsed.GetValue(o.Autoplay);
        var levels = parsed.GetValue(o.Levels);
        // Kept nullable since its default depends on the run: 20 with --balance, otherwise 1.
        int? seeds = parsed.GetValue(o.Seeds);
        bool balance = parsed.GetValue(o.Balance), campaign = parsed.GetValue(o.Campaign), deadEnds = parsed.GetValue(o.DeadEnds);
        string? policy = parsed.GetValue(o.Policy), outDir = parsed.GetValue(o.Out);
        int? threads = parsed.GetValue(o.Threads), level = parsed.GetValue(o.Level), frames = parsed.GetValue(o.Frames), budget = parsed.GetValue(o.Budget);
        bool headless = parsed.GetValue(o.Headless), tune = parsed.GetValue(o.Tune), noRecord = parsed.GetValue(o.NoRecord);
        string? shard = parsed.GetValue(o.Shard), record = parsed.GetValue(o.Record), replay = parsed.GetValue(o.Replay);
        // The result is asked for first so that an absent --merge is surely null and not an empty
        // array; CombinationError takes any array as a sign that the option was given.
        string[]? merge = parsed.GetResult(o.Merge) is null ? null : parsed.GetValue(o.Merge);

        // The local function reads the variables above, so they must all be set before this call.
        // Its rules are tried in order and the first that applies gives the message: "--levels 1-3
        // --tune" stops at --levels needing --autoplay or --balance and never gets to --tune.
        error = CombinationError();
        if (error is not null)
        {
            return null;
        }

        // Every value has passed its reader and the combination check by now, so the ?? fallbacks
        // below only stand in for options that were left out, never for bad ones.
        return new GameOptions
        {
            ScriptPath = script,
            FrameCap = parsed.GetValue(o.Fps),
            DataDirectory = dataDir,
            ContentDirectory = parsed.GetValue(o.Content),
            Level = level,
            Seed = parsed.GetValue(o.Seed) ?? 0,
            Frames = frames,
            ScreenshotPath = screenshot,
            ProbesPath = probes,
            Headless = headless,
            Fullscreen = parsed.GetValue(o.Fullscreen),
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

        // Options that are each fine but do not go together.
        string? CombinationError() =>
            autoplay is null && !balance && (levels is not null || seeds is not null)
                ? $"{(levels is not null ? "--levels" : "--seeds")} only goes with --autoplay or --balance"
            : !balance && (campaign || policy is not null || outDir is not null || threads is not null || shard is not null || merge is not null || tune)
                ? $"{(campaign ? "--campaign" : policy is not null ? "--policy" : outDir is not null ? "--out" : threads is not null ? "--threads" : shard is not null ? "--shard" : merge is not null ? "--merge" : "--tune")} only goes with --balance"
            : budget is not null && !tune ? "--budget only goes with --tune"
            : (shard is not null ? 1 : 0) + (merge is not null ? 1 : 0) + (tune ? 1 : 0) > 1 ? "--shard, --merge and --tune are different runs; give one"
            : deadEnds && (autoplay is null || !AutoplayPolicies.PlaysCampaign(autoplay))
                ? "--dead-ends only goes with --autoplay newcomer or --autoplay tutorial (campaigns from a first launch)"
            : (balance ? BalanceConflict(autoplay, level, frames, screenshot, script) : null)
                ?? (autoplay is not null ? AutoplayConflict(headless, level, frames, screenshot, script) : null)
                ?? RecordConflict(record, noRecord, replay, autoplay, balance, levels, seeds)
                ?? (replay is not null && (level is not null || script is not null)
                    ? $"--replay starts where its recording started and plays its input; {(level is not null ? "--level" : "--script")} does not apply"
                    : null)
                ?? (headless && frames is null && autoplay is null && replay is null ? "--headless needs --frames N (a run without a window must know when to stop)"
                    : headless && screenshot is not null ? "--screenshot needs a window; it cannot be combined with --headless"
                    : headless && script is not null ? "--script needs a window; it cannot be combined with --headless"
                    : (headless || replay is not null) && probes is not null ? "--probes lists what a played window shows; it needs a window and no --replay"
                    : null);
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
    /// Shared by Parse and the --merge reader, so that an unknown word reads the same wherever it
    /// is noticed.
    /// </summary>
    private static string Unknown(string token) => $"unknown option '{token}' (see --help)";

    /// <summary>
    /// Reads "3-7" as (3, 7) and "7" as (7, 7). Refused are "7-3", "0-4", "1-2-3" and "-3", whose
    /// first part is empty. NumberStyles.None allows digits only, so "1 - 3" with spaces fails as
    /// well.
    /// </summary>
    private static (int First, int Last)? ReadLevels(string text, out string? error)
    {
        // A text without a dash gives one part, which is then both parts[0] and parts[^1]; that is
        // how a single level becomes a range of one.
        var parts = text.Split('-');
        if (parts.Length is < 1 or > 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out int first)
            || !int.TryParse(parts[^1], NumberStyles.None, CultureInfo.InvariantCulture, out int last)
            || first < 1 || last < first)
        {
            error = $"--levels needs a level or a range of levels such as 1-20 (from 1, first not above last), got '{text}'";
            // This null is not mistaken for an absent --levels: the error set above goes to the
            // parser, and Parse stops on it.
            return null;
        }

        // Reached only when every test above was false, which is also what lets the compiler
        // accept first and last as assigned.
        error = null;
        return (first, last);
    }

    /// <summary>
    /// Serves --autoplay and --policy; the option's name is passed in only for the message. An
    /// unknown name is still returned, which does no harm because the error ends the parse.
    /// </summary>
    private static string? ReadPolicy(string option, string text, out string? error)
    {
        error = AutoplayPolicies.Names.Contains(text) ? null : $"{option}: unknown policy '{text}' (choose {string.Join(" or ", AutoplayPolicies.Names)})";
        return text;
    }

    /// <summary>
    /// The contract of all value readers: a null error accepts the returned value, any other text
    /// refuses it and the value is ignored. A type of its own is needed because Func cannot have an
    /// out parameter.
    /// </summary>
    private delegate T Reader<T>(string text, out string? error);

    /// <summary>The options the game knows, built afresh for each parse.</summary>
    private sealed class OptionSet
    {
        /// <summary>
        /// The one option with a short form. Parse finds no -h in a cluster of letters, as it turns
        /// bundling off.
        /// </summary>
        public readonly Option<bool> Help = Flag("--help", "-h");
        public readonly Option<bool> Headless = Flag("--headless");
        public readonly Option<bool> Fullscreen = Flag("--fullscreen");
        public readonly Option<bool> AnalyticsReport = Flag("--analytics-report");
        public readonly Option<bool> NoRecord = Flag("--no-record");
        public readonly Option<bool> Balance = Flag("--balance");
        public readonly Option<bool> Campaign = Flag("--campaign");
        public readonly Option<bool> Tune = Flag("--tune");
        public readonly Option<bool> DeadEnds = Flag("--dead-ends");
        /// <summary>
        /// The text options hold names of files and folders and are checked for presence only;
        /// whether a path can be opened shows when it is used.
        /// </summary>
        public readonly Option<string?> Record = Text("--record");
        public readonly Option<string?> Replay = Text("--replay");
        public readonly Option<string?> DataDir = Text("--data-dir");
        public readonly Option<string?> Content = Text("--content");
        public readonly Option<string?> Script = Text("--script");
        public readonly Option<string?> Screenshot = Text("--screenshot");
        public readonly Option<string?> Probes = Text("--probes");
        public readonly Option<string?> Out = Text("--out");
        /// <summary>
        /// The second argument is the lowest value accepted: 0 is allowed for --level and --fps,
        /// while a count such as --frames starts at 1.
        /// </summary>
        public readonly Option<int?> Level = Number("--level", 0);
        public readonly Option<int?> Frames = Number("--frames", 1);
        public readonly Option<int?> Fps = Number("--fps", 0);
        /// <summary>
        /// int.MinValue stands for "no lower bound"; Number then leaves the bound out of its
        /// message.
        /// </summary>
        public readonly Option<int?> Seed = Number("--seed", int.MinValue);
        public readonly Option<int?> Budget = Number("--budget", 1);
        public readonly Option<int?> Threads = Number("--threads", 1);
        public readonly Option<int?> Seeds = Number("--seeds", 1);
        public readonly Option<(int First, int Last)?> Levels = Valued<(int First, int Last)?>("--levels", ReadLevels);
        /// <summary>
        /// The lambda fixes the option's name, because a Reader gets only the text while ReadPolicy
        /// wants both.
        /// </summary>
        public readonly Option<string?> Autoplay = Valued<string?>("--autoplay", (string text, out string? error) => ReadPolicy("--autoplay", text, out error));
        public readonly Option<string?> Policy = Valued<string?>("--policy", (string text, out string? error) => ReadPolicy("--policy", text, out error));
        /// <summary>
        /// Parsed only to test it; the text itself is kept, so whoever uses GameOptions.Shard has
        /// to parse it again. The type is named in full because the field of the same name hides it
        /// in this class.
        /// </summary>
        public readonly Option<string?> Shard = Valued<string?>("--shard", (string text, out string? error) =>
        {
            error = LaneMerge.Game.Balance.Shard.Parse(text) is null ? $"--shard needs K/N with 1 <= K <= N, got '{text}'" : null;
            return text;
        });

        /// <summary>
        /// Not built by Valued, which keeps one value: here "--merge a.txt b.txt" and "--merge
        /// a.txt --merge b.txt" both give the two files in the order typed.
        /// </summary>
        public readonly Option<string[]?> Merge = new("--merge")
        {
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = true,
            CustomParser = r =>
            {
                var files = r.Tokens.Select(t => t.Value).ToArray();
                // The parser hands over any word it does not know as a further file. In "--merge
                // a.txt --treads 4" the list would be a.txt, --treads and 4, so the first word
                // with two dashes is reported as an unknown option.
                if (files.FirstOrDefault(f => f.StartsWith("--", StringComparison.Ordinal)) is { } unknown)
                {
                    r.AddError(Unknown(unknown));
                }
                else if (files.Length == 0)
                {
                    // ZeroOrMore lets --merge stand alone as far as the parser is concerned, so
                    // the empty list has to be refused here.
                    r.AddError("--merge needs the shard files");
                }

                return files;
            },
        };

        /// <summary>
        /// Field and property initializers run before this body, so all the options and Root exist
        /// when they are joined here.
        /// </summary>
        public OptionSet()
        {
            // The game's own --help text is printed instead of a generated one, and it has no version or directives.
            Root.Options.Clear();
            Root.Directives.Clear();
            // Keeps unmatched words out of parsed.Errors; Parse finds them in UnmatchedTokens and
            // words the message itself.
            Root.TreatUnmatchedTokensAsErrors = false;
            // An option missing from this list is unknown to the parser even though its field
            // exists: typing it would give "unknown option".
            foreach (var option in new Option[]
            {
                Help, Headless, Fullscreen, AnalyticsReport, NoRecord, Balance, Campaign, Tune, DeadEnds, Record, Replay, DataDir,
                Content, Script, Screenshot, Probes, Out, Level, Frames, Fps, Seed, Budget, Threads, Seeds, Levels, Autoplay, Policy, Shard, Merge,
            })
            {
                Root.Options.Add(option);
            }
        }

        /// <summary>
        /// A new RootCommand brings options of its own, help among them; the constructor empties it
        /// first so that --help belongs to one option only.
        /// </summary>
        public RootCommand Root { get; } = new();

        /// <summary>
        /// Arity zero means the flag takes no word after it: in "--headless true" the "true" is
        /// left over and reported as unknown. An absent flag reads as false.
        /// </summary>
        private static Option<bool> Flag(string name, params string[] aliases) => new(name, aliases) { Arity = ArgumentArity.Zero };

        /// <summary>
        /// Accepts whatever Valued lets through, so an empty text or one that starts with two
        /// dashes has already been refused.
        /// </summary>
        private static Option<string?> Text(string name) => Valued<string?>(name, (string text, out string? error) =>
        {
            error = null;
            return text;
        });

        /// <summary>
        /// Nullable so that an absent option reads as null and not as 0, which is a valid level,
        /// seed and frame cap.
        /// </summary>
        private static Option<int?> Number(string name, int min) => Valued<int?>(name, (string text, out string? error) =>
        {
            // The invariant culture makes a number read the same on every machine. A sign is
            // allowed, and a number too large for int, such as 3000000000, fails like any other
            // bad text.
            if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int value) && value >= min)
            {
                error = null;
                return value;
            }

            // For "--frames 0" this gives "--frames needs a whole number of at least 1, got '0'".
            error = min == int.MinValue ? $"{name} needs a whole number, got '{text}'" : $"{name} needs a whole number of at least {min}, got '{text}'";
            return null;
        });

        // One value after the option; given twice, the later one counts. A following option is not a value.
        private static Option<T> Valued<T>(string name, Reader<T> read) => new(name)
        {
            Arity = ArgumentArity.ZeroOrMore,
            AllowMultipleArgumentsPerToken = false,
            CustomParser = r =>
            {
                // "--level 3 --level 5" collects both values and takes 5; only this last one goes
                // to the reader. ZeroOrMore is what allows the repetition, and also an option with
                // nothing after it, which the next test refuses.
                string? text = r.Tokens.Count == 0 ? null : r.Tokens[^1].Value;
                // A word with two dashes that the parser does not know arrives here as a value, so
                // "--frames --sed" says that --frames needs a value. A negative number has a
                // single dash and passes.
                if (string.IsNullOrEmpty(text) || text.StartsWith("--", StringComparison.Ordinal))
                {
                    r.AddError($"{name} needs a value");
                    // Leaves before read is called, so readers never see a null or empty text. The
                    // default value is not used, since the added error makes Parse return null.
                    return default!;
                }

                T value = read(text, out string? error);
                if (error is not null)
                {
                    // Ends up in parsed.Errors, from which Parse shows the first message.
                    r.AddError(error);
                }

                return value;
            },
        };
    }
}

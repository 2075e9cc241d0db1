using LaneMerge.Engine.Hosting;
using LaneMerge.Game.Frame.Config;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Game.Autoplay;

/// <summary>
/// Plays autoplay games headless: each game boots the game into its own application (own data folder,
/// own seed), lets the player touch the screen before every frame and the board checker look after it.
/// A broken rule is recorded (the first one of the run) and play goes on, so outcomes stay comparable.
/// Nothing is shared between games, so they may run on parallel threads.
/// </summary>
public static class AutoplayRunner
{
    /// <summary>Plays one level, or with <see cref="AutoplayGame.LastLevel"/> a campaign; returns the first level's result.</summary>
    public static AutoplayResult Play(AutoplayGame game) => PlayLevels(game)[0];

    /// <summary>
    /// Plays the game's levels in order on one save: after a win the player's Next leads on, after a loss its
    /// Retry plays the level again (each attempt is a result). Stops at the last level's outcome, when the game
    /// is stuck, at a timeout, or when a level was lost <see cref="AutoplayGame.MaxAttemptsPerLevel"/> times.
    /// </summary>
    public static IReadOnlyList<AutoplayResult> PlayLevels(AutoplayGame game)
    {
        var policy = AutoplayPolicies.Create(game.Policy) ?? throw new ArgumentException($"no autoplay policy named {game.Policy}", nameof(game));
        using var host = new HeadlessHost(game.DataDirectory, game.Seed);
        var app = host.Application;
        if (game.ReportsDirectory is { } reports)
        {
            HeadlessReports.Into(app, reports, game.ReportsStartedAt);
        }

        var error = GameBoot.Boot(app, game.ContentDirectory, game.Level);
        if (error is not null)
        {
            throw new InvalidOperationException(error);
        }

        if (game.ReportsDirectory is not null)
        {
            TambloLauncher.EnsurePlaced(app);
        }

        var save = game.FirstLaunch ? null : game.SaveFileText ?? ArrivalSave.For(app.GetService<GameContent>(), game.Level, tutorialAhead: AutoplayPolicies.PlaysCampaign(policy.Name));
        if (save is not null)
        {
            File.WriteAllText(Path.Combine(host.DataDirectory, JsonSaver.FileName), save);
            app.Prefs.SetInt(JsonSaver.VersionKey, SavedData.Version);
        }

        game.BeforeFirstFrame?.Invoke(app);
        var player = new AutoplayPlayer(app, policy, game.Seed);
        var checker = new BoardChecker(app);
        var results = new List<AutoplayResult>();
        int last = game.LastLevel ?? game.Level;

        // A single level ends at its first outcome; a campaign retries a lost level.
        int maxAttempts = game.LastLevel is null ? 1 : game.MaxAttemptsPerLevel;
        int maxFrames = (int)(game.MaxSecondsPerLevel * 60);
        int level = game.Level;
        int losses = 0;
        GameState? playing = null;
        int levelStart = 0;
        AutoplayOutcome? outcome = null;
        int outcomeFrame = 0;
        string savePath = Path.Combine(host.DataDirectory, JsonSaver.FileName);
        string? startSave = null;

        AutoplayResult Result(AutoplayOutcome o, int frames, GameState? s) => new(
            level, game.Seed, policy.Name, o, frames, frames / 60.0, s?.PlayerResourceValue ?? 0, s?.CurrentMaxBaseLVL ?? 0, checker.FirstBreak, startSave);

        while (true)
        {
            try
            {
                player.BeforeFrame();
                host.Step();
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                checker.Crashed(e);
                results.Add(Result(AutoplayOutcome.Crashed, host.FrameCount - levelStart, GameState.Get(app)));
                return results;
            }

            checker.Check();
            game.AfterFrame?.Invoke(app);

            // A person cannot go on from here: playing longer shows nothing more.
            if (checker.Stuck)
            {
                results.Add(Result(AutoplayOutcome.Stuck, host.FrameCount - levelStart, GameState.Get(app)));
                return results;
            }

            // A quit game steps no more frames: the run ends with it, as the window would close.
            if (app.QuitRequested)
            {
                results.Add(Result(outcome ?? AutoplayOutcome.Quit, (outcome is null ? host.FrameCount : outcomeFrame) - levelStart, playing ?? GameState.Get(app)));
                return results;
            }
            var state = GameState.Get(app);
            if (state is not null && !ReferenceEquals(state, playing) && ReferenceEquals(state.Scene, app.Scenes.Active))
            {
                // A new level scene: a pending outcome is closed by the reload itself.
                if (playing is not null && outcome is { } done)
                {
                    results.Add(Result(done, outcomeFrame - levelStart, playing));
                    if (done == AutoplayOutcome.Won ? level == last : ++losses >= maxAttempts)
                    {
                        return results;
                    }

                    level = state.Scene.BuildIndex;
                    losses = done == AutoplayOutcome.Won ? 0 : losses;
                }

                playing = state;
                levelStart = host.FrameCount;
                outcome = null;
                startSave = File.Exists(savePath) ? File.ReadAllText(savePath) : null;
            }

            int frames = host.FrameCount - levelStart;

            if (outcome is null && playing?.GameMode is GameMode.win or GameMode.lose)
            {
                outcome = playing.GameMode == GameMode.win ? AutoplayOutcome.Won : AutoplayOutcome.Lost;
                outcomeFrame = host.FrameCount;
            }

            bool lastOutcome = outcome == AutoplayOutcome.Won ? level == last : outcome is not null && losses + 1 >= maxAttempts;
            if (outcome is { } ended && lastOutcome && host.FrameCount - outcomeFrame >= game.TailFrames)
            {
                results.Add(Result(ended, outcomeFrame - levelStart, playing));
                return results;
            }

            if (outcome is null && frames >= maxFrames)
            {
                results.Add(Result(AutoplayOutcome.Timeout, frames, playing));
                return results;
            }

            // A policy that never leaves an end panel would otherwise hold the run forever.
            if (outcome is not null && host.FrameCount - outcomeFrame >= maxFrames)
            {
                results.Add(Result(outcome.Value, outcomeFrame - levelStart, playing));
                return results;
            }
        }
    }
}

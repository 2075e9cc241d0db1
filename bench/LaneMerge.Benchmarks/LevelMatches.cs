namespace LaneMerge.Benchmarks;

/// <summary>
/// The match of each level played once in the summary's own process: the matches are deterministic, so its
/// frame count and result are those of every measured run.
/// </summary>
internal sealed class LevelMatches
{
    private readonly Dictionary<int, Match> _played = new();

    public Match Get(int level)
    {
        if (!_played.TryGetValue(level, out var match))
        {
            using var game = new BenchLevel(level);
            game.ReadyToFight();
            int frames = game.PlayToTheEnd();
            match = new Match(frames, frames >= BenchLevel.MaxFrames ? "unfinished" : game.Outcome.ToString());
            _played[level] = match;
        }

        return match;
    }

    public sealed record Match(int Frames, string Result);
}

namespace LaneMerge.Game.Autoplay;

/// <summary>The policies the command line and the tests can name.</summary>
public static class AutoplayPolicies
{
    public static IReadOnlyList<string> Names { get; } = [GreedyPolicy.PolicyName, MonkeyPolicy.PolicyName, TutorialPolicy.PolicyName, NewcomerPolicy.PolicyName];

    /// <summary>
    /// Policies that only make sense over a run of levels on one save (the tutorial's lessons span levels):
    /// the autoplay command plays them as one campaign per seed.
    /// </summary>
    public static bool PlaysCampaign(string name) => name is TutorialPolicy.PolicyName or NewcomerPolicy.PolicyName;

    /// <summary>A fresh policy by name; null for a name no policy has.</summary>
    public static IAutoplayPolicy? Create(string name) => name switch
    {
        GreedyPolicy.PolicyName => new GreedyPolicy(),
        MonkeyPolicy.PolicyName => new MonkeyPolicy(),
        TutorialPolicy.PolicyName => new TutorialPolicy(),
        NewcomerPolicy.PolicyName => new NewcomerPolicy(),
        _ => null,
    };
}

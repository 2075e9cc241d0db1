namespace LaneMerge.Game.Sdk;

/// <summary>
/// The social SDK's start: the last step of the launch, and again whenever the game comes back from the
/// background after the launch completed (the app counts as activated anew).
/// </summary>
internal static class SocialStart
{
    public static void InitFacebookSDK(ISocialSdk social, TambloLogger logger)
    {
        logger.LogMessage("==========[FACEBOOK!]==========");
        if (social.IsInitialized)
        {
            social.ActivateApp();
        }
        else
        {
            social.Init(social.ActivateApp);
        }
    }
}

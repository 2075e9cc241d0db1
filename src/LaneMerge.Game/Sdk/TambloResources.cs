namespace LaneMerge.Game.Sdk;

/// <summary>The SDK's templates by resource path.</summary>
public static class TambloResources
{
    public static Template? Load(string path) => path switch
    {
        TambloLauncher.GDPR_SCREEN_PATH => ConsentScreenLayout.Template,
        _ => null,
    };
}

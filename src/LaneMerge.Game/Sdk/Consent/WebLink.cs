namespace LaneMerge.Game.Sdk;

/// <summary>Which addresses may be handed to a browser: absolute http or https ones, nothing else.</summary>
public static class WebLink
{
    public static bool IsWebAddress(string? url) =>
        !string.IsNullOrWhiteSpace(url)
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp)
        && !string.IsNullOrEmpty(uri.Host);
}

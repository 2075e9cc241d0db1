namespace LaneMerge.Game.Frame.Config;

/// <summary>Collects the first problem found in the content; later ones are ignored, the first says enough.</summary>
internal sealed class ContentProblem
{
    public string? Message { get; private set; }

    public bool Found => Message is not null;

    public void Report(string file, string field, string reason) => Message ??= $"{file}: {field}: {reason}";
}

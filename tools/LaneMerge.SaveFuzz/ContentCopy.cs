using LaneMerge.Game.Frame.Config;

namespace LaneMerge.SaveFuzz;

/// <summary>A private copy of the shipped content folder, loaded with one file swapped for a mutated one.</summary>
internal sealed class ContentCopy : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "lanemerge-fuzz-content-" + Guid.NewGuid().ToString("N"));

    public ContentCopy()
    {
        Directory.CreateDirectory(_dir);
        foreach (var file in Directory.EnumerateFiles(ContentLoader.DefaultDirectory))
        {
            File.Copy(file, Path.Combine(_dir, Path.GetFileName(file)));
        }
    }

    /// <summary>The content with the file's bytes in its place, or null when the loader refuses it; the file is restored after.</summary>
    public GameContent? Load(string file, byte[] bytes)
    {
        string path = Path.Combine(_dir, file);
        File.WriteAllBytes(path, bytes);
        try
        {
            return ContentLoader.Load(_dir, out _);
        }
        finally
        {
            File.Copy(Path.Combine(ContentLoader.DefaultDirectory, file), path, true);
        }
    }

    public void Dispose() => Directory.Delete(_dir, true);
}

/*
 * Copies the shipped JSON files into a temporary folder with a unique name, so tests can change
 * content without touching the originals or each other. Edit, Write and Delete act on the copy and
 * return the fixture, so calls can be chained before Path is handed to whatever loads the content.
 * Dispose removes the folder.
 */
using System.Text.Json.Nodes;

namespace LaneMerge.Game.Tests.Support;

/// <summary>A temporary copy of the shipped content that a test may change a few values of.</summary>
public sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        // Path is already set here, because property initializers run before the constructor body.
        Directory.CreateDirectory(Path);
        foreach (var file in Directory.GetFiles(ContentLoader.DefaultDirectory, "*.json"))
        {
            File.Copy(file, System.IO.Path.Combine(Path, System.IO.Path.GetFileName(file)));
        }
    }

    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "lanemerge-content-" + Guid.NewGuid().ToString("N"));

    /// <summary>Edits one file as a JSON tree.</summary>
    public ContentFixture Edit(string file, Action<JsonObject> edit)
    {
        var path = System.IO.Path.Combine(Path, file);
        var root = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        edit(root);
        File.WriteAllText(path, root.ToJsonString());
        return this;
    }

    public ContentFixture Write(string file, string text)
    {
        File.WriteAllText(System.IO.Path.Combine(Path, file), text);
        return this;
    }

    public ContentFixture Delete(string file)
    {
        File.Delete(System.IO.Path.Combine(Path, file));
        return this;
    }

    public void Dispose()
    {
        // A file still in use must not fail a finished test, so the folder is then left behind in
        // the temporary directory.
        try
        {
            Directory.Delete(Path, true);
        }
        catch (IOException)
        {
        }
    }
}

namespace LaneMerge.Engine.Tests.Scenes;

/// <summary>A headless host with one empty scene loaded, and a shared record of notifications.</summary>
internal sealed class SceneHost : IDisposable
{
    public SceneHost(params SceneDefinition[] extraScenes)
    {
        Host = new HeadlessHost();
        App.Scenes.AddToBuildList(new SceneDefinition("Main", _ => { }));
        foreach (var d in extraScenes)
        {
            App.Scenes.AddToBuildList(d);
        }

        Scene = App.Scenes.LoadSceneNow(0);
    }

    public HeadlessHost Host { get; }

    public Application App => Host.Application;

    public Scene Scene { get; }

    public List<string> Events { get; } = new();

    /// <summary>An object with a probe that writes into <see cref="Events"/>.</summary>
    public Probe Add(string name, SceneObject? parent = null)
    {
        var obj = Scene.CreateObject(name, parent?.Transform);
        return obj.AddPart(new Probe(Events));
    }

    public void Dispose() => Host.Dispose();
}

namespace LaneMerge.Engine.Scenes;

/// <summary>
/// The build list and the active scene. A load requested during a frame happens at the end of that frame:
/// the old scene is torn down, then the new one is built. Objects kept across loads live in their own scene.
/// </summary>
public sealed class SceneManager
{
    private readonly Application _app;
    private readonly List<SceneDefinition> _buildList = new();
    private int? _pendingIndex;

    internal SceneManager(Application app)
    {
        _app = app;
        Persistent = new Scene(app, "KeptAcrossLoads", -1);
    }

    /// <summary>The scene currently running; null before the first load.</summary>
    public Scene? Active { get; private set; }

    /// <summary>Objects kept across scene loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<SceneDefinition> BuildList => _buildList;

    public int SceneCountInBuildSettings => _buildList.Count;

    public bool HasPendingLoad => _pendingIndex is not null;

    /// <summary>Number of scene loads completed; tests use it to wait for a load.</summary>
    public int LoadCount { get; private set; }

    public event Action<Scene>? SceneLoaded;

    public void AddToBuildList(SceneDefinition definition) => _buildList.Add(definition);

    public void SetBuildList(IEnumerable<SceneDefinition> definitions)
    {
        _buildList.Clear();
        _buildList.AddRange(definitions);
    }

    public int IndexOf(string name) => _buildList.FindIndex(d => d.Name == name);

    /// <summary>Asks for a load at the end of the current frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            _app.Log.Error($"Scene with build index {buildIndex} is not in the build list");
            return;
        }

        _pendingIndex = buildIndex;
    }

    public void LoadScene(string name)
    {
        int index = IndexOf(name);
        if (index < 0)
        {
            _app.Log.Error($"Scene '{name}' is not in the build list");
            return;
        }

        _pendingIndex = index;
    }

    /// <summary>Loads a scene right away (start-up, tests).</summary>
    public Scene LoadSceneNow(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            // Start-up code asked for a scene that does not exist: nothing sensible can run.
            _app.Log.Error($"Scene with build index {buildIndex} is not in the build list");
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene with build index {buildIndex} is not in the build list");
        }

        _pendingIndex = null;
        Active?.Unload();
        var def = _buildList[buildIndex];
        var scene = new Scene(_app, def.Name, buildIndex);
        Active = scene;
        using (scene.Building())
        {
            def.Build(scene);
        }

        LoadCount++;
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    /// <summary>Keeps a root object alive across scene loads.</summary>
    public void DontDestroyOnLoad(SceneObject obj)
    {
        if (obj.IsDestroyed || obj.Scene == Persistent)
        {
            return;
        }

        if (obj.Transform.Parent is not null)
        {
            obj.Transform.SetParent(null, true);
        }

        obj.Scene.MoveObjectTo(obj, Persistent);
    }

    internal void ApplyPendingLoad()
    {
        if (_pendingIndex is int index)
        {
            LoadSceneNow(index);
        }
    }
}

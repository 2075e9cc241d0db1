namespace LaneMerge.Engine.Scenes;

/// <summary>
/// A factory for scene objects. "A copy of the template" is a call of its factory, which builds a fresh
/// object with its parts and behaviours already wired. Activation notifications run once the factory returns.
/// </summary>
public sealed class Template
{
    private readonly Func<Scene, SceneObject> _build;

    public Template(string name, Func<Scene, SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy in the scene, optionally under a parent, and returns its root.</summary>
    public SceneObject Instantiate(Scene scene, Transform? parent = null)
    {
        SceneObject root;
        using (scene.Building())
        {
            root = _build(scene);
            if (parent is not null)
            {
                root.Transform.SetParent(parent, false);
            }
        }

        return root;
    }

    public override string ToString() => Name;
}

using LaneMerge.Engine.Scenes;
using LaneMerge.Engine.Ui;

namespace LaneMerge.Desktop.Input;

/// <summary>Finds showing, interactable buttons by object name in the interface model and presses one.</summary>
public static class ButtonPresser
{
    /// <summary>Presses the first showing button, trying the names in order; false if none of them is showing.</summary>
    public static bool PressFirst(Application app, IReadOnlyList<string> names)
    {
        foreach (string name in names)
        {
            if ((Find(app.Scenes.Active, name) ?? Find(app.Scenes.Persistent, name)) is { } b)
            {
                return b.Click();
            }
        }

        return false;
    }

    private static Button? Find(Scene? scene, string name)
    {
        if (scene is null)
        {
            return null;
        }

        foreach (var o in scene.Objects)
        {
            if (o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy && o.GetPart<Button>() is { IsInteractable: true } b)
            {
                return b;
            }
        }

        return null;
    }
}

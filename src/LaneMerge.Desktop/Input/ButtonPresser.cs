using LaneMerge.Engine;

namespace LaneMerge.Desktop.Input;

/// <summary>Finds showing, interactable buttons by object name in the interface model and presses one.</summary>
public static class ButtonPresser
{
    public static bool PressFirst(Application app, IReadOnlyList<string> names)
    {
        // Filled in once the interface model has buttons.
        _ = app;
        _ = names;
        return false;
    }
}

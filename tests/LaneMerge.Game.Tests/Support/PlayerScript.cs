using System.Numerics;

namespace LaneMerge.Game.Tests.Support;

/// <summary>
/// Plays the game the way a player does: taps on buttons found by name at their screen position, and
/// drags between world points projected through the scene's main camera. Nothing reaches into systems.
/// </summary>
public sealed class PlayerScript
{
    private readonly GameTestHost _game;

    public PlayerScript(GameTestHost game) => _game = game;

    /// <summary>The active button with this object name, or null when none is showing.</summary>
    public Button? FindButton(string name)
    {
        foreach (var b in _game.Scene.FindObjectsOfType<Button>())
        {
            if (b.SceneObject.Name == name)
            {
                return b;
            }
        }

        return null;
    }

    public bool IsShowing(string buttonName) => FindButton(buttonName) is { IsInteractable: true };

    /// <summary>Taps the centre of the named button; fails the test when it is not showing.</summary>
    public void Tap(string buttonName)
    {
        var button = FindButton(buttonName) ?? throw new InvalidOperationException($"No active button named {buttonName}");
        _game.Host.Tap(button.GetScreenCenter());
    }

    /// <summary>Screen point (bottom-left origin) of a world point, through the main camera.</summary>
    public Vector2 ToScreen(Vector3 world)
    {
        var camera = Camera.FindMain(_game.Scene) ?? throw new InvalidOperationException("The scene has no main camera");
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Drags from one world point to another with the finger, a few frames per move.</summary>
    public void Drag(Vector3 fromWorld, Vector3 toWorld, int moveFrames = 12) =>
        _game.Host.Drag(ToScreen(fromWorld), ToScreen(toWorld), moveFrames);

    /// <summary>Drags between two scene objects' positions (for example two grid cells).</summary>
    public void Drag(SceneObject from, SceneObject to, int moveFrames = 12) =>
        Drag(from.Transform.Position, to.Transform.Position, moveFrames);
}

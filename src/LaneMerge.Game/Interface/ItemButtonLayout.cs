namespace LaneMerge.Game.Interface;

/// <summary>
/// The parts of one shop button of the in-game panel: a car buy button or an item (mine, barricade)
/// button. <see cref="Background"/> is the button's own image (the one the button tints); <see cref="Fill"/>
/// is a dark overlay filled from the bottom that shows a running cooldown.
/// </summary>
public readonly record struct ItemButtonLayout(
    SceneObject Root,
    Button Button,
    Image Background,
    Image Icon,
    Image Fill,
    Text Price,
    Text Amount);

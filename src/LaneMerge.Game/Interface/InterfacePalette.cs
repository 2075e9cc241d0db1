using LaneMerge.Engine.Ui;

namespace LaneMerge.Game.Interface;

/// <summary>The interface colours, kept in one place so every panel looks of a piece.</summary>
public static class InterfacePalette
{
    public static UiColor PanelBackground => new(0.09f, 0.12f, 0.21f, 0.92f);

    public static UiColor PanelFrame => new(0.16f, 0.21f, 0.35f, 1f);

    public static UiColor Shade => new(0f, 0f, 0f, 0.55f);

    public static UiColor Primary => new(0.22f, 0.74f, 0.36f, 1f);

    public static UiColor Accent => new(1f, 0.62f, 0.16f, 1f);

    public static UiColor Secondary => new(0.23f, 0.52f, 0.95f, 1f);

    public static UiColor Danger => new(0.9f, 0.27f, 0.27f, 1f);

    public static UiColor ShopButton => new(0.26f, 0.34f, 0.55f, 1f);

    public static UiColor DisabledButton => new(0.45f, 0.45f, 0.5f, 1f);

    public static UiColor Gold => new(1f, 0.86f, 0.3f, 1f);

    /// <summary>A price the player cannot pay yet: a locked buy button says why.</summary>
    public static UiColor Unaffordable => new(1f, 0.45f, 0.4f, 1f);

    public static UiColor TextLight => UiColor.White;

    public static UiColor TextDim => new(0.78f, 0.82f, 0.9f, 1f);

    public static UiColor CooldownFill => new(0f, 0f, 0f, 0.6f);
}

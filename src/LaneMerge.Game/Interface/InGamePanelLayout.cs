namespace LaneMerge.Game.Interface;

/// <summary>
/// What the interface builder made for the in-game panel, so that the buying behaviours can be attached
/// to it. Object names: "InGamePanel" with "MoneyText", "BuyBase1".."BuyBase4", "MineButton" and
/// "BarricadeButton"; every button holds "Icon", "Fill", "Price" and "Amount".
/// </summary>
public readonly record struct InGamePanelLayout(
    SceneObject Panel,
    Text MoneyText,
    ItemButtonLayout[] BuyBaseButtons,
    ItemButtonLayout MineButton,
    ItemButtonLayout BarricadeButton);

using System.Numerics;
using LaneMerge.Engine.Scenes;
using LaneMerge.Engine.Ui;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Lays out the level interface in code for a portrait 1080 × 1920 canvas: the canvas tagged "Canvas"
/// and its panels, with every scene button wired to the operation it runs.
/// </summary>
public static class InterfaceBuilder
{
    public const string CanvasTag = "Canvas";
    public const int CarBuyButtonCount = 4;

    /// <summary>The in-game panel: money at the top, the car buy row at the bottom, the item buttons on the right.</summary>
    public static InGamePanelLayout BuildInGamePanel(Scene scene, SceneObject canvas)
    {
        var panel = UiKit.Stretched(scene, canvas, "InGamePanel");

        var moneyBar = UiKit.Image(scene, panel, "MoneyBar", UiKit.Top, new Vector2(0f, -120f), new Vector2(440f, 112f), InterfacePalette.PanelBackground);
        moneyBar.RaycastTarget = false;
        UiKit.Icon(scene, moneyBar.SceneObject, "CoinIcon", UiKit.Center, new Vector2(-155f, 0f), new Vector2(80f, 80f), "coin");
        var money = UiKit.Label(scene, moneyBar.SceneObject, "MoneyText", "0", UiKit.Center, new Vector2(40f, 0f), new Vector2(300f, 100f), 68f, InterfacePalette.Gold);

        var buyButtons = new ItemButtonLayout[CarBuyButtonCount];
        const float width = 236f;
        const float gap = 18f;
        float firstX = -((CarBuyButtonCount - 1) * (width + gap)) / 2f;
        for (int i = 0; i < CarBuyButtonCount; i++)
        {
            var position = new Vector2(firstX + (i * (width + gap)), 170f);
            buyButtons[i] = ShopButton(scene, panel, $"BuyBase{i + 1}", "car", UiKit.Bottom, position, new Vector2(width, 250f), $"Lv {i + 1}", true);
        }

        var mine = ShopButton(scene, panel, "MineButton", "mine", UiKit.BottomRight, new Vector2(-115f, 480f), new Vector2(190f, 200f), "0", false);
        var barricade = ShopButton(scene, panel, "BarricadeButton", "barricade", UiKit.BottomRight, new Vector2(-115f, 700f), new Vector2(190f, 200f), "0", false);
        return new InGamePanelLayout(panel, money, buyButtons, mine, barricade);
    }

    /// <summary>
    /// A shop button: icon in the upper part, coin and "Price" along the bottom, an "Amount" badge in the top
    /// corner (a level badge for car buttons, the items left for item buttons) and the cooldown "Fill" on top.
    /// </summary>
    private static ItemButtonLayout ShopButton(Scene scene, SceneObject parent, string name, string sprite, Vector2 anchor, Vector2 position, Vector2 size, string amount, bool wideBadge)
    {
        var button = UiKit.Button(scene, parent, name, string.Empty, anchor, position, size, InterfacePalette.ShopButton);
        var root = button.SceneObject;
        var background = button.TargetImage!;
        float h = size.Y;
        var icon = UiKit.Icon(scene, root, "Icon", UiKit.Center, new Vector2(0f, h * 0.14f), new Vector2(size.X * 0.66f, h * 0.46f), sprite);
        UiKit.Icon(scene, root, "PriceCoin", UiKit.Center, new Vector2(-size.X * 0.27f, -h * 0.32f), new Vector2(44f, 44f), "coin");
        var price = UiKit.Label(scene, root, "Price", "0", UiKit.Center, new Vector2(size.X * 0.1f, -h * 0.32f), new Vector2(size.X * 0.62f, 60f), 48f, InterfacePalette.Gold);

        // Car buttons carry a wide level pill, item buttons a round count badge.
        var badgeSize = wideBadge ? new Vector2(116f, 50f) : new Vector2(66f, 66f);
        var badgePosition = new Vector2(-(badgeSize.X * 0.5f) - 8f, -(badgeSize.Y * 0.5f) - 8f);
        var badgeImage = UiKit.Image(scene, root, "Badge", UiKit.TopRight, badgePosition, badgeSize, InterfacePalette.Accent);
        badgeImage.RaycastTarget = false;
        var amountText = UiKit.Label(scene, root, "Amount", amount, UiKit.TopRight, badgePosition, badgeSize, wideBadge ? 34f : 42f, InterfacePalette.TextLight);

        var fillRect = UiKit.Stretched(scene, root, "Fill");
        var fill = fillRect.AddPart<Image>();
        fill.Color = InterfacePalette.CooldownFill;
        fill.Sprite = "round";
        fill.Type = ImageType.Filled;
        fill.FillMethod = ImageFillMethod.Vertical;
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        return new ItemButtonLayout(root, button, background, icon, fill, price, amountText);
    }
}

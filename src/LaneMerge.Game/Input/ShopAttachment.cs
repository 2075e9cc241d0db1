using LaneMerge.Game.Interface;
using ItemTypes = LaneMerge.Game.Input.ItemType.ItemTypes;

namespace LaneMerge.Game.Input;

/// <summary>Puts the buying behaviours on the in-game panel the interface builder laid out.</summary>
public static class ShopAttachment
{
    public static void Attach(InGamePanelLayout layout)
    {
        var panel = layout.Panel.AddPart<InGamePanelBehaviourMB>();
        panel._resourceAmount = layout.MoneyText;

        for (int i = 0; i < layout.BuyBaseButtons.Length; i++)
        {
            var button = layout.BuyBaseButtons[i];
            int lvl = i + 1;
            button.Button.OnClick.AddListener(() => panel.Spawn(lvl));

            // Only a holder of its parts: the HUD draws the car buttons itself.
            AddItem(button, ItemTypes.Base);
        }

        AddItem(layout.MineButton, ItemTypes.Mine);
        AddItem(layout.BarricadeButton, ItemTypes.Barricade);
    }

    private static ItemType AddItem(ItemButtonLayout button, ItemTypes type)
    {
        var item = button.Root.AddPart<ItemType>();
        item.Type = type;
        item.FillImage = button.Fill;
        item.BGimage = button.Background;
        item.CostText = button.Price;
        item.AmountText = button.Amount;
        item.BgColor = button.Background.Color;
        item.DisabledColor = InterfacePalette.DisabledButton;
        return item;
    }
}

/*
 * Runs one item button on top of counters that live in the shared GameState. UpdateItem copies
 * cost, stock and cooldown length in, redraws, and ends in CheckCoolDown, which starts the
 * CoolDown routine when the stock is empty. The routine drains the time frame by frame, writes the
 * configured maximum back to the shared counter and calls UpdateItem again, which closes the
 * circle. Init must run first, because UpdateItem does nothing without the state.
 */
using System.Collections;
using LaneMerge.Engine.Ecs;
using LaneMerge.Engine.Scenes;
using LaneMerge.Engine.Timing;
using LaneMerge.Engine.Ui;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Interface;

namespace LaneMerge.Game.Input;

/// <summary>
/// A shop item button (mines, barricades): shows the items left, their cost and, once empty, a cooldown
/// fill; when the cooldown runs out the shared counter is refilled. The car buy buttons carry it too, only
/// as a holder of their interface parts.
/// </summary>
public sealed class ItemType : Behaviour, IItemButton
{
    /// <summary>Shop items.</summary>
    public enum ItemTypes
    {
        Mine = 0,
        Barricade = 1,
        Base = 2,
    }

    /// <summary>
    /// Selects the counter and config values. Base has neither, so UpdateItem and CoolDown take
    /// their error branch for it.
    /// </summary>
    public ItemTypes Type;
    public Image? FillImage;
    public Image? BGimage;
    public Text? CostText;
    public Text? AmountText;
    public float MaxCoolDown;
    /// <summary>
    /// Time left, counting down from MaxCoolDown; zero or less means the next empty check starts a
    /// full cooldown.
    /// </summary>
    public float currentCoolDown;
    /// <summary>
    /// A copy of the shared counter from the last UpdateItem; a change to the stock has to be made
    /// in GameState, or the next update overwrites it.
    /// </summary>
    public int Amount;
    public int Cost;
    public UiColor DisabledColor = UiColor.Gray;
    public UiColor BgColor = UiColor.White;

    private EcsWorld? _world;
    private GameState? _state;

    public float CurrentCoolDown => currentCoolDown;

    public void Init(EcsWorld world, GameState state)
    {
        _world = state.World;
        _state = state;
        currentCoolDown = 0f;
        UpdateItem();
    }

    /// <summary>Copies the shared counters in and redraws the button; starts the cooldown when empty.</summary>
    public void UpdateItem()
    {
        if (_state is not { } state)
        {
            return;
        }

        var config = state.GameConfig;
        switch (Type)
        {
            case ItemTypes.Barricade:
                Cost = config.BarricadesCost;
                Amount = state.BarricadesCount;
                MaxCoolDown = config.BarricadesCoolDown;
                break;
            case ItemTypes.Mine:
                Cost = config.MinesCost;
                Amount = state.MinesCount;
                MaxCoolDown = config.MinesCooldown;
                break;
            default:
                state.App.Log.Error("Type not specified!");
                break;
        }

        if (AmountText is not null)
        {
            TextNumbers.SetNumber(AmountText, Amount);
        }

        if (CostText is not null)
        {
            TextNumbers.SetNumber(CostText, Cost);
        }

        if (FillImage is not null)
        {
            FillImage.FillAmount = currentCoolDown;
        }

        if (BGimage is not null)
        {
            var c = DisabledColor;
            bool decided = state.GameMode is GameMode.win or GameMode.lose;
            // A decided match greys the button even when it is stocked and affordable. The
            // disabled colour is halved in all four channels, alpha included, so 0.8 becomes 0.4.
            BGimage.Color = decided || state.PlayerResourceValue < Cost || Amount <= 0
                ? new UiColor(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, c.A * 0.5f)
                : BgColor;
        }

        // Comes last because it relies on the Amount and MaxCoolDown copied above.
        CheckCoolDown();
    }

    /// <summary>An empty button starts (another) cooldown routine; running ones are left alone.</summary>
    public void CheckCoolDown()
    {
        if (Amount > 0)
        {
            return;
        }

        // Time still left is kept: with 4 of 10 remaining, another call goes on from 4 instead of
        // starting again at 10.
        if (currentCoolDown <= 0f)
        {
            currentCoolDown = MaxCoolDown;
        }

        StartRoutine(CoolDown());
    }

    public IEnumerator CoolDown()
    {
        while (currentCoolDown > 0f)
        {
            currentCoolDown -= Time.DeltaTime;
            if (FillImage is not null)
            {
                // The fill is the share of time left, so 2.5 of 10 shows 0.25. The clamp catches
                // the last step, which can go below zero, and the check avoids dividing by a zero
                // length.
                FillImage.FillAmount = MaxCoolDown > 0f ? Math.Clamp(currentCoolDown / MaxCoolDown, 0f, 1f) : 0f;
            }

            yield return WaitForEndOfFrame.Instance;
        }

        // The last step usually overshoots, for example 0.01 - 0.016 = -0.006, so the time is set
        // back to exactly zero before the redraw.
        currentCoolDown = 0f;
        if (FillImage is not null)
        {
            FillImage.FillAmount = 0f;
        }

        if (_state is { } state)
        {
            // The refill goes to the shared counter, not to Amount; the UpdateItem call below
            // brings it back into the button.
            switch (Type)
            {
                case ItemTypes.Barricade:
                    state.BarricadesCount = state.GameConfig.MaximumBarricades;
                    break;
                case ItemTypes.Mine:
                    state.MinesCount = state.GameConfig.MaximumMines;
                    break;
                default:
                    state.App.Log.Error("Type not specified!");
                    break;
            }
        }

        UpdateItem();
    }

    protected override void OnEnable()
    {
        // The part can be enabled before Init has supplied the state; Init then makes the check
        // itself through UpdateItem. Later, showing a hidden button again checks its last copied
        // stock.
        if (_state is not null)
        {
            CheckCoolDown();
        }
    }
}

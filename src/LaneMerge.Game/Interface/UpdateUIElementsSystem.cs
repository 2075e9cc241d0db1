using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Redraws the HUD on request: money, the car buy buttons and their prices, the item buttons and the level
/// reward line, and keeps the first buy button locked during the early tutorial stages.
/// </summary>
public sealed class UpdateUIElementsSystem : IEcsRunSystem
{
    /// <summary>Up to this tutorial stage the tutorial itself decides when the first buy button may be pressed.</summary>
    public const int TutorialLocksBuyUpToStage = (int)TutorialStage.LVL2_Merge_2;

    [EcsInject]
    private EcsWorld? _world = null;

    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    [EcsInc(typeof(UpdateUIEvent))]
    private EcsFilter? _updateFilter = null;

    [EcsInject]
    private EcsPool<InterfaceComponent>? _interfacePool = null;

    [EcsInject]
    private EcsPool<TutorialComponent>? _tutorialPool = null;

    public void Run(EcsSystems systems)
    {
        var state = _state!;
        var events = _world!.GetPool<UpdateUIEvent>();
        foreach (int e in _updateFilter!)
        {
            Refresh(state);
            events.Del(e);
        }
    }

    private void Refresh(GameState state)
    {
        if (!_interfacePool!.Has(state.InterfaceEntity) || _interfacePool.Get(state.InterfaceEntity).CanvasBehaviour is not CanvasBehaviourMB canvas)
        {
            return;
        }

        ref var ui = ref _interfacePool.Get(state.InterfaceEntity);
        var levels = state.LevelsConfig.LevelParameterConfig;
        int levelIndex = state.SceneNumber - 1;
        if (levelIndex < 0 || levelIndex >= levels.Count)
        {
            state.App.Log.Error($"No level parameters for scene {state.SceneNumber}; the interface is not refreshed");
            return;
        }

        var level = levels[levelIndex];
        var layout = canvas.InGameLayout;

        if (layout.MoneyText is { } money)
        {
            TextNumbers.SetNumber(money, state.PlayerResourceValue);
        }

        layout.MineButton.Root?.SetActive(state.LevelProgressIndex > 5);
        layout.BarricadeButton.Root?.SetActive(state.LevelProgressIndex > 6);

        // Once the match is won or lost the shop is closed: the result panel's money is what the save holds.
        bool decided = state.GameMode is GameMode.win or GameMode.lose;
        int capacity = level.GameGridSize.x * state.GameConfig.MaximumBuildingLines;
        for (int c = 0; c < canvas.CarBuyButtonsMB.Length; c++)
        {
            var button = canvas.CarBuyButtonsMB[c];
            int price = CarPrice(state, c);
            button.Root.SetActive(c == 0 || (state.LevelProgressIndex >= state.GameConfig.CarsBuyButtonsLevel && c < state.CurrentMaxBaseLVL));
            button.Button.Interactable = !decided && price <= state.PlayerResourceValue && HasRoomForACar(state, capacity);
            TextNumbers.SetNumber(button.Price, price);
            button.Price.Color = price <= state.PlayerResourceValue ? InterfacePalette.Gold : InterfacePalette.Unaffordable;
        }

        if (decided)
        {
            foreach (var item in (ReadOnlySpan<ItemButtonLayout>)[layout.MineButton, layout.BarricadeButton])
            {
                if (item.Button is { } button)
                {
                    button.Interactable = false;
                }
            }
        }

        if (canvas.MinesMB is { CurrentCoolDown: <= 0f } mines)
        {
            mines.UpdateItem();
        }

        if (canvas.BarricadesMB is { CurrentCoolDown: <= 0f } barricades)
        {
            barricades.UpdateItem();
        }

        if ((ui.WinPanelBehaviour as WinPanelBehaviourMB)?.GetGaindedValueText() is { } reward)
        {
            TextNumbers.SetNumber(reward, level.CurrencyValuePerLevel, "+ ");
        }

        if (_tutorialPool!.Has(state.TutorialEntity))
        {
            if (state.PlayerResourceValue >= state.CurrentPrice1LvlCar && state.TutorialStage == (int)TutorialStage.LVL2_Click_Play_Done_1)
            {
                state.NextTutorialStage();
            }

            if (state.TutorialStage <= TutorialLocksBuyUpToStage && canvas.CarBuyButtonsMB.Length > 0)
            {
                canvas.CarBuyButtonsMB[0].Button.Interactable = false;
            }
        }
    }

    /// <summary>Price of a base of level c + 1: what 2^c level-1 bases bought one after another would cost.</summary>
    public static int CarPrice(GameState state, int c)
    {
        int d = GameState.GetNthProgression(c + 1);
        return (d * state.CurrentPrice1LvlCar) + (d * (d - 1) * state.GameConfig.AdditionalPricePerBuying / 2);
    }

    /// <summary>Whether a bought car has a cell to land on.</summary>
    public static bool HasRoomForACar(GameState state)
    {
        var levels = state.LevelsConfig.LevelParameterConfig;
        int index = state.SceneNumber - 1;
        int capacity = index >= 0 && index < levels.Count ? levels[index].GameGridSize.x * state.GameConfig.MaximumBuildingLines : 0;
        return HasRoomForACar(state, capacity);
    }

    private static bool HasRoomForACar(GameState state, int capacity) => state.BasesCount < capacity && AnyBuildableCell(state);

    private static bool AnyBuildableCell(GameState state)
    {
        // The same cells a purchase may land on: a free friendly one, or a free painted one in a lane left open.
        foreach (bool friendlyOnly in (ReadOnlySpan<bool>)[true, false])
        {
            foreach (var cell in state.PlayableGridCells)
            {
                if (LaneWatch.TakesPurchase(state, cell, friendlyOnly))
                {
                    return true;
                }
            }
        }

        return false;
    }
}

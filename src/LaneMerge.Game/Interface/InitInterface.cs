/*
 * Connects an already built canvas to the game world when the systems initialise. Init makes one
 * entity with an InterfaceComponent, publishes its id in GameState.InterfaceEntity so that systems
 * such as CreditsSystem can reach the panels, and then fills the component's slots through
 * InitPanel. A missing panel leaves its slot null, while a missing canvas ends the set-up early.
 * The panels receive the world and state before OpenBeforePlayPanels runs, and ColourChunks paints
 * the progress bar last.
 */
using System.Globalization;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Builds the interface entity: finds the canvas and its panels, hands them the world and state, shows the
/// before-play panels, writes the level caption and colours the biome progress chunks.
/// </summary>
public sealed class InitInterface : IEcsInitSystem
{
    public const string CanvasTag = "Canvas";

    [EcsInject]
    private GameState? _state = null;

    [EcsInject]
    private EcsWorld? _world = null;

    [EcsInject]
    private EcsPool<InterfaceComponent>? _interfacePool = null;

    /// <summary>
    /// Number of chunks shown as completed, from 0 to one less than the chunk count; it stays 0
    /// until ColourChunks runs.
    /// </summary>
    public float SliderValue;

    public void Init(EcsSystems systems)
    {
        // Injected fields win; the fallbacks let Init work when the fields were not injected.
        var state = _state ?? systems.GetShared<GameState>();
        var world = _world ?? systems.World;
        var pool = _interfacePool ?? world.GetPool<InterfaceComponent>();
        var log = state.App.Log;

        // Done before the canvas check, so after the early return the entity still exists, with
        // its panel slots unset.
        int entity = world.NewEntity();
        state.InterfaceEntity = entity;
        pool.Add(entity);

        var canvasObject = state.Scene.FindWithTag(CanvasTag);
        var canvas = canvasObject?.GetPart<CanvasBehaviourMB>();
        if (canvasObject is null || canvas is null)
        {
            log.Error("No active object tagged \"Canvas\" with a canvas behaviour; the interface is not set up");
            return;
        }

        pool.Get(entity).CanvasBehaviour = canvas;
        canvas.Init(world, state);
        canvas.MainCanvas = canvasObject.GetPart<Canvas>();

        ref var ui = ref pool.Get(entity);
        ui.InGamePanelBehaviour = InitPanel(canvas.InGamePanel?.GetPart<IInterfaceInit>(), world, state);
        // These searches skip inactive objects, so a panel's root must be active by now; the win
        // and lose panels therefore hide only their inner cards.
        ui.SettingsPanelBehaviour = InitPanel(canvasObject.GetPartInChildren<SettingsPanelBehaviourMB>(includeInactive: false), world, state);
        ui.WinPanelBehaviour = InitPanel(canvasObject.GetPartInChildren<WinPanelBehaviourMB>(includeInactive: false), world, state);
        ui.LosePanelBehaviour = InitPanel(canvasObject.GetPartInChildren<LosePanelBehaviourMB>(includeInactive: false), world, state);
        ui.TutorialPanelBehaviour = InitPanel(canvasObject.FindChild(InterfaceBuilder.TutorialPanelName)?.GetPart<IInterfaceInit>(), world, state);
        ui.GenaralPanelBehaviourMB = InitPanel(canvasObject.GetPartInChildren<GeneralPanelBehaviourMB>(includeInactive: false), world, state);

        // The store is not one of the interface slots, but its holder is what the store buttons toggle.
        canvas.StorePanel?.GetPart<StorePanelBehaviourMB>()?.Init(world, state);

        if (canvas.UpgradePanel is { } upgrade)
        {
            ui.UpgradePanelMB = FirstBehaviour(upgrade);
            upgrade.SetActive(false);
        }

        canvas.OpenBeforePlayPanels();

        var events = state.Scene.GetService<UiEventSystem>();
        ui.GraphicRaycaster = events;
        ui.EventSystem = events;

        if (canvas.LevelNumberText is { } caption)
        {
            caption.Value = "Level " + state.LevelProgressIndex.ToString(CultureInfo.InvariantCulture);
        }

        // A button behaviour already set on the canvas is kept; otherwise it is looked up on the
        // button's root object.
        canvas.MinesMB ??= canvas.InGameLayout.MineButton.Root?.GetPart<IItemButton>();
        canvas.BarricadesMB ??= canvas.InGameLayout.BarricadeButton.Root?.GetPart<IItemButton>();
        canvas.MinesMB?.Init(world, state);
        canvas.BarricadesMB?.Init(world, state);

        ColourChunks(canvas, state);
    }

    /// <summary>
    /// Wraps the level index by the chunk count. With 5 chunks, index 7 gives 2, so chunks 0 and 1
    /// turn white and the other three half-transparent grey; index 5 gives 0 and all are grey.
    /// </summary>
    private void ColourChunks(CanvasBehaviourMB canvas, GameState state)
    {
        int n = canvas.SliderChunks.Length;
        if (n == 0)
        {
            state.App.Log.Error("The biome progress bar has no chunks");
            return;
        }

        SliderValue = state.LevelProgressIndex % n;
        state.App.Log.Info("SlideValue = " + SliderValue.ToString(CultureInfo.InvariantCulture));
        for (int i = 0; i < n; i++)
        {
            canvas.SliderChunks[i].Color = SliderValue > i ? new UiColor(1f, 1f, 1f, 1f) : new UiColor(0.5f, 0.5f, 0.5f, 0.5f);
        }
    }

    /// <summary>
    /// Passes null through, so an absent panel simply yields an empty slot.
    /// </summary>
    private static Behaviour? InitPanel(IInterfaceInit? panel, EcsWorld world, GameState state)
    {
        panel?.Init(world, state);
        return panel as Behaviour;
    }

    /// <summary>
    /// Returns the first Behaviour in part order, or null, so the order in which parts were added
    /// decides the result.
    /// </summary>
    private static Behaviour? FirstBehaviour(SceneObject obj)
    {
        foreach (var part in obj.Parts)
        {
            if (part is Behaviour behaviour)
            {
                return behaviour;
            }
        }

        return null;
    }
}

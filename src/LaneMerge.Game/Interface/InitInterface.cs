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

        // The bar shows the place within the current group of levels: the ones done full, this one lit, the rest
        // dim. Counting by the remainder alone emptied the bar on every fifth level, which read as progress lost.
        var (stage, place) = StagePlace(state.LevelProgressIndex, n);
        for (int i = 0; i < n; i++)
        {
            canvas.SliderChunks[i].Color = i < place - 1 ? DoneChunk : i == place - 1 ? CurrentChunk : LaterChunk;
        }

        if (canvas.StageText is { } text)
        {
            text.Value = StageCaption(stage, place, n);
        }
    }

    public static UiColor DoneChunk => new(1f, 1f, 1f, 1f);

    public static UiColor CurrentChunk => InterfacePalette.Accent;

    public static UiColor LaterChunk => new(0.5f, 0.5f, 0.5f, 0.5f);

    /// <summary>The stage (group of <paramref name="groupSize"/> levels, from 1) and the place in it (from 1) of a level.</summary>
    public static (int Stage, int Place) StagePlace(int level, int groupSize)
    {
        int index = Math.Max(1, level) - 1;
        return ((index / groupSize) + 1, (index % groupSize) + 1);
    }

    /// <summary>"Stage 2 · level 3 of 5".</summary>
    public static string StageCaption(int stage, int place, int groupSize) =>
        string.Create(CultureInfo.InvariantCulture, $"Stage {stage} \u00B7 level {place} of {groupSize}");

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

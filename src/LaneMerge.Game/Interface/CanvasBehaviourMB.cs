using System.Globalization;
using LaneMerge.Game.Outcome;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Game.Interface;

/// <summary>
/// The behaviour on the object tagged "Canvas": it holds the panels and switches between the panel sets of
/// each mode, starts the match, closes the upgrade panel and locks or unlocks every button at once.
/// </summary>
public sealed class CanvasBehaviourMB : Behaviour
{
    public const string SettingsButtonName = "SettingsButton";
    public const string TutorialSkipButtonName = "TutorialSkipButton";

    private EcsWorld? _world;
    private GameState? _state;
    private EcsPool<ClickEvent>? _clickPool;
    private EcsPool<InterfaceComponent>? _interfacePool;
    private EcsPool<Canvas3DComponent>? _canvas3DPool;
    private EcsPool<TimeScaleEvent>? _timescalePool;
    private EcsPool<UpdateUIEvent>? _updateUIPool;

    public Canvas? MainCanvas;
    public SceneObject? InGamePanel;
    public SceneObject? WinPanel;
    public SceneObject? LosePanel;
    public SceneObject? StorePanel;
    public SceneObject? SettingsPanel;
    public SceneObject? GeneralPanel;
    public SceneObject? UpgradePanel;
    public List<Button> AllButtons = new();
    public IItemButton? MinesMB;
    public IItemButton? BarricadesMB;

    /// <summary>The car buy buttons; entry c buys a base of level c + 1.</summary>
    public ItemButtonLayout[] CarBuyButtonsMB = [];
    public SceneObject? BiomSlider;
    public Text? LevelNumberText;

    /// <summary>Under the progress bar: which stage and which level of it this is.</summary>
    public Text? StageText;
    public Image? NextBiomImage;
    public UiColor OrangeColor = InterfacePalette.Accent;
    public Image[] SliderChunks = [];

    /// <summary>The in-game panel's parts as the interface builder made them.</summary>
    public InGamePanelLayout InGameLayout;

    public void Init(EcsWorld world, GameState state)
    {
        _world = state.World;
        _state = state;
        _clickPool = _world.GetPool<ClickEvent>();
        _interfacePool = _world.GetPool<InterfaceComponent>();
        _canvas3DPool = _world.GetPool<Canvas3DComponent>();
        _timescalePool = _world.GetPool<TimeScaleEvent>();
        _updateUIPool = _world.GetPool<UpdateUIEvent>();
        // The lock methods work on the list gathered here; a button created later is not in it
        // until GetAllButtons runs again.
        GetAllButtons();
        UpdateCanvas();
    }

    /// <summary>
    /// Inactive objects are included so that buttons on hidden panels are locked and unlocked along
    /// with the visible ones.
    /// </summary>
    public void GetAllButtons() => SceneObject.GetPartsInChildren(AllButtons, includeInactive: true);

    public void UpdateCanvas() => Scene.GetService<UiEventSystem>().ForceUpdateCanvases();

    public void StartButton()
    {
        // The open settings panel holds the game paused; the match starts once it is closed.
        if (SettingsPanel?.GetPart<SettingsPanelBehaviourMB>() is { _wasClicked: true })
        {
            return;
        }

        var state = State;
        state.BeginAttempt();
        TambloIntegration.RaiseLevelStartEvent(Application, state.LevelProgressIndex.ToString(CultureInfo.InvariantCulture), true, string.Empty, string.Empty);
        state.GameMode = GameMode.play;
        OpenPlayPanels();
        if (UpgradePanel is { ActiveSelf: true })
        {
            CloseUpgradePanel();
        }
    }

    public void OpenBeforePlayPanels()
    {
        DeactivateAllPanels();
        GeneralPanel?.SetActive(true);
        InGamePanel?.SetActive(true);
    }

    public void OpenPlayPanels()
    {
        DeactivateAllPanels();
        InGamePanel?.SetActive(true);
    }

    public void OpenLosePanels()
    {
        DeactivateAllPanels();
        LoseHolder()?.SetActive(true);
    }

    /// <summary>
    /// Covers only the four panels that belong to a mode. Store, settings and upgrade panels keep
    /// their state and are closed by their own paths.
    /// </summary>
    public void DeactivateAllPanels()
    {
        InGamePanel?.SetActive(false);
        WinHolder()?.SetActive(false);
        LoseHolder()?.SetActive(false);
        GeneralPanel?.SetActive(false);
    }

    /// <summary>
    /// Flips each panel from its own current state instead of setting it. Before play, with the
    /// store off and the other two on, the first call shows only the store and the second restores
    /// the start. The panels must therefore be in opposite states beforehand for the swap to work.
    /// </summary>
    public void OpenCloseStorePanel()
    {
        if (StoreHolder() is { } store)
        {
            store.SetActive(!store.ActiveSelf);
        }

        GeneralPanel?.SetActive(!GeneralPanel.ActiveSelf);
        InGamePanel?.SetActive(!InGamePanel.ActiveSelf);
    }

    public void CloseUpgradePanel()
    {
        // Reading State throws if Init has not run, so the preview pool used below is certain to
        // be set.
        var state = State;
        if (_canvas3DPool!.Has(state.InterfaceEntity) && _canvas3DPool.Get(state.InterfaceEntity).canvas3D_MB is { } preview)
        {
            // The preview keeps its base and unit holders as named children.
            DisableAllChilds(preview.SceneObject.FindChild("BaseTransform")?.Transform);
            DisableAllChilds(preview.SceneObject.FindChild("UnitTransform")?.Transform);
        }

        // Asks for normal game speed through an event, whether or not a preview stage was found.
        InterfaceEvents.Raise<TimeScaleEvent>(state.World).TimeScale = 1f;
        UpgradePanel?.SetActive(false);
    }

    /// <summary>
    /// Switches off the direct children but leaves the holder itself active, so showing a level
    /// later only needs its own copy switched on. A missing holder is ignored.
    /// </summary>
    public void DisableAllChilds(Transform? transform)
    {
        if (transform is null)
        {
            return;
        }

        foreach (var child in transform.Children)
        {
            child.SceneObject.SetActive(false);
        }
    }

    public void PlayClickSound() => InterfaceEvents.Raise<ClickEvent>(State.World);

    /// <summary>Locks every button but the ways out (<see cref="IsWayOut"/>).</summary>
    public void DisableAllButtons()
    {
        foreach (var button in AllButtons)
        {
            if (!IsWayOut(button))
            {
                button.Interactable = false;
            }
        }
    }

    /// <summary>
    /// The buttons a lesson never locks: the settings (where the tutorial is skipped) and the button that opens
    /// them, the pause panel and its button, the credits, and the lesson's own Skip. Locking them would hold a
    /// player in a lesson, or in a pause opened during one, with no way on.
    /// </summary>
    public bool IsWayOut(Button button)
    {
        if (button.SceneObject.Name is SettingsButtonName or PausePanelBehaviourMB.PauseButtonName or TutorialSkipButtonName)
        {
            return true;
        }

        var credits = SettingsPanel?.GetPart<SettingsPanelBehaviourMB>()?._creditsPanel;
        for (var t = button.Transform.Parent; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (ReferenceEquals(o, SettingsPanel) || ReferenceEquals(o, credits) || o.GetPart<PausePanelBehaviourMB>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The order matters: the chosen button is normally in AllButtons too, so it has to be unlocked
    /// after the general lock.
    /// </summary>
    public void DisableAllButtonExceptFor(Button button)
    {
        DisableAllButtons();
        button.Interactable = true;
    }

    public void EnableAllButtons()
    {
        foreach (var button in AllButtons)
        {
            button.Interactable = true;
        }

        // The loop unlocks buy buttons whatever their price, so the HUD is asked to redraw them
        // from the current currency.
        InterfaceEvents.Raise<UpdateUIEvent>(State.World);
    }

    /// <summary>Restarts the level; ignored while another load is already on its way.</summary>
    public void ReloadScene()
    {
        if (!Application.Scenes.HasPendingLoad)
        {
            Application.Scenes.LoadScene(Scene.Name);
        }
    }

    /// <summary>
    /// Turns a call made before Init into a clear error instead of a null reference somewhere
    /// further on.
    /// </summary>
    private GameState State => _state ?? throw new InvalidOperationException("The canvas behaviour is used before the interface set-up ran");

    /// <summary>
    /// Returns the component by reference, without copying it. The win and lose lookups depend on
    /// it, so switching panels needs the interface entity to carry its component.
    /// </summary>
    private ref InterfaceComponent Interface => ref _interfacePool!.Get(State.InterfaceEntity);

    /// <summary>
    /// Falls back to WinPanel when the behaviour is missing, is of another type or has no holder;
    /// the lose lookup follows the same rule.
    /// </summary>
    private SceneObject? WinHolder() => (Interface.WinPanelBehaviour as WinPanelBehaviourMB)?.GetHolderWin()?.SceneObject ?? WinPanel;

    private SceneObject? LoseHolder() => (Interface.LosePanelBehaviour as LosePanelBehaviourMB)?.GetHolderLose()?.SceneObject ?? LosePanel;

    /// <summary>
    /// Unlike win and lose, the behaviour is read from the store panel itself, so no interface
    /// component is needed here.
    /// </summary>
    private SceneObject? StoreHolder() =>
        StorePanel?.GetPart<StorePanelBehaviourMB>()?.GetHolderStore()?.SceneObject ?? StorePanel;
}

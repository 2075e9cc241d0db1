/*
 * Gathers the interface behaviours and raycasting objects in one record, so that code holding it
 * needs no search of its own. All references are null in a default record.
 */
namespace LaneMerge.Game.Frame.Components;

/// <summary>References to the interface behaviours and the interface raycasting objects.</summary>
public struct InterfaceComponent
{
    public Behaviour? CanvasBehaviour;
    public Behaviour? SettingsPanelBehaviour;
    public Behaviour? InGamePanelBehaviour;
    public Behaviour? StorePanelBehaviour;
    public Behaviour? WinPanelBehaviour;
    public Behaviour? LosePanelBehaviour;
    public Behaviour? TutorialPanelBehaviour;
    public Behaviour? GenaralPanelBehaviourMB;
    public Behaviour? HealthbarBehaviour;
    public Behaviour? UpgradePanelMB;
    public UiEventSystem? GraphicRaycaster;
    /// <summary>
    /// Typed as a plain object, so a reader must cast it first.
    /// </summary>
    public object? PointerEventData;
    public UiEventSystem? EventSystem;
}

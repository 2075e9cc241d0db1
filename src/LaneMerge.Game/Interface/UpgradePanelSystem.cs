/*
 * Answers each pending UpgradeEvent by showing the upgrade panel for the level held in
 * CurrentMaxBaseLVL. Run passes that level to Show and then deletes the event, whether or not a
 * panel appeared. Show checks everything it needs before it changes anything, so a refusal leaves
 * time, panel and preview as they were. After the checks it asks for a zero time scale, fills the
 * texts and image, and leaves one base copy and one unit copy active in the preview.
 */
using System.Globalization;
using LaneMerge.Game.Outcome;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Shows the upgrade panel for a new highest base level: stops game time, shows that level's base and unit
/// copies with the unit cheering, and writes the unit's health and damage.
/// </summary>
public sealed class UpgradePanelSystem : IEcsRunSystem
{
    public const string WinParameter = "Win";

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    [EcsInc(typeof(UpgradeEvent))]
    private EcsFilter _upgradeFilter = null!;

    [EcsInject]
    private EcsPool<UpgradeEvent> _upgradeEventPool = null!;

    [EcsInject]
    private EcsPool<InterfaceComponent> _interfacePool = null!;

    [EcsInject]
    private EcsPool<Canvas3DComponent> _canvas3DPool = null!;

    [EcsInject]
    private EcsPool<TimeScaleEvent> _timeScaleEventPool = null!;

    [EcsInject]
    private EcsPool<AnimatorUnscaledTimePlayerComponent> _unscaledAnimatorPool = null!;

    public void Run(EcsSystems systems)
    {
        foreach (int e in _upgradeFilter)
        {
            // The event carries no level, so the state must hold the new highest level before this
            // system runs.
            Show(_state.CurrentMaxBaseLVL);
            _upgradeEventPool.Del(e);
        }
    }

    private void Show(int level)
    {
        var log = _state.App.Log;
        int ui = _state.InterfaceEntity;
        var panel = _interfacePool.Has(ui) ? _interfacePool.Get(ui).UpgradePanelMB as UpgradePanelMB : null;
        var stage = _canvas3DPool.Has(ui) ? _canvas3DPool.Get(ui).canvas3D_MB as Canvas3D_MB : null;
        if (panel is null || stage?.BaseTransform is not { } bases || stage.UnitTransform is not { } units)
        {
            log.Error("The upgrade panel or its preview is not set up; no upgrade shown");
            return;
        }

        // A level without a copy, stats or animator would pause the game behind an empty panel.
        int i = level - 1;
        var stats = _state.AllPools.UnitsParameterPool;
        // One index serves the base copies, unit copies, stats and animators, so the four must
        // keep the same level order. Level 3 reads index 2 and needs three entries in each; level
        // 0 gives -1 and is refused.
        if (i < 0 || i >= bases.Children.Count || i >= units.Children.Count || i >= stats.Count || i >= stage.Animators.Count)
        {
            log.Error($"No upgrade preview for base level {level.ToString(CultureInfo.InvariantCulture)}");
            return;
        }

        // This only files a request; time stops when TimeScaleSystem handles it.
        _timeScaleEventPool.Add(_world.NewEntity()).TimeScale = 0f;
        panel.SceneObject.SetActive(true);

        var unit = stats[i];
        if (panel.HealthText is { } health)
        {
            health.Value = unit.Health.ToString(CultureInfo.InvariantCulture);
        }

        if (panel.DamageText is { } damage)
        {
            damage.Value = unit.Damage.ToString(CultureInfo.InvariantCulture);
        }

        if (panel.PreviewImage is { } preview)
        {
            // The sprite lookup takes the level itself, not the zero-based index used for the
            // lists.
            preview.Sprite = InterfaceSprites.Car(level);
        }

        // An earlier upgrade leaves its copies active, so all are hidden before the chosen pair is
        // shown.
        HideChildren(bases);
        HideChildren(units);
        bases.Children[i].SceneObject.SetActive(true);
        units.Children[i].SceneObject.SetActive(true);

        var animator = stage.Animators[i];
        animator.SetBool(WinParameter, true);
        _unscaledAnimatorPool.Add(_world.NewEntity()).Animator = animator;
    }

    private static void HideChildren(Transform holder)
    {
        foreach (var child in holder.Children)
        {
            child.SceneObject.SetActive(false);
        }
    }
}

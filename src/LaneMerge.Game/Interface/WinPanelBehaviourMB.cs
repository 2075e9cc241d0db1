/*
 * Reveals the win panel after a delay, slides it to _target, and moves the player on when
 * NextLevel is called. StartWinEvent starts the StartWin routine, which finishes with the tutorial
 * check. NextLevel puts the new scene number and progress into GameState and saves them before
 * requesting the load. Both paths read State, so Init must have run.
 */
using System.Collections;
using LaneMerge.Engine.Timing;
using LaneMerge.Engine.Tweening;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Interface;

/// <summary>The win panel: slides in a moment after the win and advances to the next level.</summary>
public sealed class WinPanelBehaviourMB : Behaviour, IInterfaceInit
{
    /// <summary>Build index the game continues from after the last level scene.</summary>
    public const int WrapSceneIndex = 3;

    private EcsWorld? _world;
    private GameState? _state;
    private EcsPool<ClickEvent>? _clickPool;
    private EcsPool<TutorialEvent>? _tutorialEventPool;
    private EcsPool<TutorialComponent>? _tutorialPool;

    public Transform? _target;
    public Transform? _holderWin;
    public Transform? _bonusPanel;
    /// <summary>
    /// UpdateUIElementsSystem writes the level's reward here, prefixed with "+ ", through
    /// GetGaindedValueText.
    /// </summary>
    public Text? _gaindedValue;
    public Text? _bonusValue;

    public void Init(EcsWorld world, GameState state)
    {
        _world = state.World;
        _state = state;
        _clickPool = _world.GetPool<ClickEvent>();
        _tutorialEventPool = _world.GetPool<TutorialEvent>();
        _tutorialPool = _world.GetPool<TutorialComponent>();
    }

    public Transform? GetHolderWin() => _holderWin;

    public Transform? GetBonusPanelWin() => _bonusPanel;

    public Text? GetGaindedValueText() => _gaindedValue;

    public Text? GetBonusValueText() => _bonusValue;

    public void StartWinEvent() => StartRoutine(StartWin(1f));

    /// <summary>
    /// The value serves as both delay and slide duration: 1f waits one second, then slides for one
    /// second.
    /// </summary>
    public IEnumerator StartWin(float value)
    {
        yield return new WaitForSeconds(value);
        if (_holderWin is not null)
        {
            _holderWin.SceneObject.SetActive(true);
            if (_target is not null)
            {
                Scene.GetService<Tweener>().Move(_holderWin, _target.Position, value).SetEase(Ease.OutQuad).SetLink(_holderWin.SceneObject);
            }
        }

        // Reached as the slide starts, not when it ends, and also when there is no _holderWin.
        CheckTutorialState();
    }

    public void NextLevel()
    {
        // A second press before the load (a double click, Space with a click) must not skip a level.
        if (Application.Scenes.HasPendingLoad)
        {
            return;
        }

        var state = State;
        InterfaceEvents.Raise<ClickEvent>(state.World);
        int i = Scene.BuildIndex;
        int k = Application.Scenes.SceneCountInBuildSettings;
        // With 10 scenes the last index is 9: scene 8 leads to 9, and scene 9 wraps to 3.
        state.SceneNumber = i + 1 > k - 1 ? WrapSceneIndex : i + 1;
        // Progress keeps rising after the scenes wrap, and stops at int.MaxValue instead of
        // overflowing to a negative number.
        state.LevelProgressIndex = state.LevelProgressIndex < int.MaxValue ? state.LevelProgressIndex + 1 : int.MaxValue;
        // Saved after both changes, since StartSceneController opens the scene number found in the
        // save.
        state.Save();
        Application.Scenes.LoadScene(state.SceneNumber);
    }

    private void CheckTutorialState()
    {
        var state = State;
        if (_tutorialPool!.Has(state.TutorialEntity) && state.TutorialStage == (int)TutorialStage.LVL1_Click_Play_Done)
        {
            state.NextTutorialStage();
        }
    }

    private GameState State => _state ?? throw new InvalidOperationException("The win panel is used before the interface set-up ran");
}

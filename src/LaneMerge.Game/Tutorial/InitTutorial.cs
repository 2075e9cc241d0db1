namespace LaneMerge.Game.Tutorial;

/// <summary>
/// Starts the tutorial of a scene: hides it for good once it is over, otherwise resumes the lesson that was
/// interrupted, creates the tutorial entity and asks for the stage to be shown.
/// </summary>
public sealed class InitTutorial : IEcsInitSystem
{
    /// <summary>The level whose scene the buy, confirm, fight and next lessons are made for.</summary>
    public const int FirstLessonsLevel = 1;

    /// <summary>The level whose scene the buy-and-merge lessons are made for.</summary>
    public const int MergeLessonsLevel = 2;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsWorld _world = null!;

    [EcsInject]
    private EcsPool<TutorialComponent> _tutorialPool = null!;

    [EcsInject]
    private EcsPool<TutorialEvent> _tutorialEventPool = null!;

    [EcsInject]
    private EcsPool<InterfaceComponent> _interfacePool = null!;

    /// <summary>
    /// A save from before the tutorial existed holds stage 0 whatever level it reached. The lessons of levels 1
    /// and 2 only make sense in those levels' scenes, so a stage of theirs found on a later level counts as a
    /// tutorial already finished.
    /// </summary>
    public static bool IsPastTutorialLevels(int stage, int levelProgressIndex) =>
        (stage <= (int)TutorialStage.LVL1_Click_Next && levelProgressIndex > FirstLessonsLevel)
        || (stage <= (int)TutorialStage.LVL2_Merge_2 && levelProgressIndex > MergeLessonsLevel);

    /// <summary>
    /// Where the lesson starts again after a scene start (a replay starts here too): the stage that lesson begins
    /// with. <paramref name="canBuy"/> says whether a car can be bought now (money for it and a free cell).
    /// </summary>
    public static int ResetTutorialStageOnLoad(int stage, IReadOnlyList<Vector3Int> savedBases, bool canBuy = true)
    {
        switch (stage)
        {
            case >= 1 and <= 4:
                return (int)TutorialStage.LVL1_Click_Play;
            case >= 5 and <= 12:
                return FromSavedBases(savedBases, canBuy);
            case 13 or 14:
                return (int)TutorialStage.LVL2_Merge_2_Done;
            case 15 or 16:
                return (int)TutorialStage.Frozen_End;
            case 17 or 18:
                return (int)TutorialStage.Drag_Mine_End;
            default:
                return stage;
        }
    }

    public void Init(EcsSystems systems)
    {
        if (_state.TutorialStage < (int)TutorialStage.End && IsPastTutorialLevels(_state.TutorialStage, _state.LevelProgressIndex))
        {
            _state.App.Log.Info("The save is past the tutorial's levels: the tutorial counts as finished");
            _state.TutorialStage = (int)TutorialStage.End;
        }

        if (_state.TutorialStage >= (int)TutorialStage.End)
        {
            Deactivate();
            return;
        }

        _state.TutorialStage = ResetTutorialStageOnLoad(_state.TutorialStage, _state.SavedBaseOfUnitData, CanBuy());

        int entity = _world.NewEntity();
        _state.TutorialEntity = entity;
        _tutorialPool.Add(entity);
        _tutorialEventPool.Add(_world.NewEntity());

        // A lesson that ended in the last scene makes way for the next one now.
        if (_state.TutorialStage is (int)TutorialStage.Frozen_End or (int)TutorialStage.Drag_Mine_End or (int)TutorialStage.Drag_Barricades_End)
        {
            _state.NextTutorialStage();
        }
    }

    // B counts the saved bases, L those of level 2: two cars and a merged one mean only the fight is left. A
    // lesson the board cannot complete is passed over: the merge needs two level-1 cars (bought or standing), a
    // purchase needs money and a free cell; the fight lesson is always left.
    private static int FromSavedBases(IReadOnlyList<Vector3Int> savedBases, bool canBuy)
    {
        int b = 0;
        int l = 0;
        int ones = 0;
        foreach (var t in savedBases)
        {
            if (t.y > 0)
            {
                b++;
            }

            if (t.y == 2)
            {
                l++;
            }

            if (t.y == 1)
            {
                ones++;
            }
        }

        int stage = (b > 1, l >= 1) switch
        {
            (true, true) => (int)TutorialStage.LVL2_Click_Play_1,
            (true, false) => (int)TutorialStage.LVL2_Merge_1,
            (false, true) => (int)TutorialStage.LVL2_Buy_Car_2,
            _ => (int)TutorialStage.LVL2_Buy_Car_1,
        };

        return stage switch
        {
            (int)TutorialStage.LVL2_Merge_1 when ones < 2 => (int)TutorialStage.LVL2_Click_Play_1,
            (int)TutorialStage.LVL2_Buy_Car_1 when ones == 1 && canBuy => stage,
            (int)TutorialStage.LVL2_Buy_Car_1 or (int)TutorialStage.LVL2_Buy_Car_2 => canBuy ? (int)TutorialStage.LVL2_Buy_Car_2 : (int)TutorialStage.LVL2_Click_Play_1,
            _ => stage,
        };
    }

    /// <summary>Money for a level-1 car and a build cell the saved cars leave free.</summary>
    private bool CanBuy()
    {
        int cars = 0;
        foreach (var t in _state.SavedBaseOfUnitData)
        {
            if (t.y > 0)
            {
                cars++;
            }
        }

        return _state.PlayerResourceValue >= _state.CurrentPrice1LvlCar && _state.PlayableGridCells.Count > cars;
    }

    private void Deactivate()
    {
        if (!_interfacePool.Has(_state.InterfaceEntity) || _interfacePool.Get(_state.InterfaceEntity).TutorialPanelBehaviour is not TutorialPanelBehaviourMB panel)
        {
            return;
        }

        panel.TutorialPanel?.SetActive(false);
        panel.HandPointerRect?.SceneObject.SetActive(false);
        panel.SceneObject.SetActive(false);
    }
}

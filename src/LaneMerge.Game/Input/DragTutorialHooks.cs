using LaneMerge.Engine;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Tutorial;

namespace LaneMerge.Game.Input;

/// <summary>
/// What a drop tells a running tutorial: a move onto an empty cell sends it an event, and a merge during
/// the merge lessons moves the lesson on and stops the grid's blink. Without a tutorial both do nothing.
/// </summary>
internal readonly struct DragTutorialHooks(GameState state, EcsWorld world, EcsPool<TutorialComponent> tutorial, EcsPool<TutorialEvent> events, EcsPool<GridBlinkEvent> blinks)
{
    public void Moved()
    {
        if (tutorial.Has(state.TutorialEntity))
        {
            events.Add(world.NewEntity());
        }
    }

    public void Merged()
    {
        if (!tutorial.Has(state.TutorialEntity))
        {
            return;
        }

        if (state.TutorialStage == (int)TutorialStage.LVL2_Merge_1 || state.TutorialStage == (int)TutorialStage.LVL2_Merge_2)
        {
            state.NextTutorialStage();
            if (world.IsAlive(state.GridEntity) && blinks.Has(state.GridEntity))
            {
                blinks.Get(state.GridEntity).Stop = true;
            }
        }
    }
}

using LaneMerge.Engine.Scenes;
using LaneMerge.Engine.Ui;
using LaneMerge.Game.Interface;

namespace LaneMerge.Game.Tutorial;

/// <summary>
/// The settings panel's tutorial switch: "Skip" while lessons are still to come, "Replay" once they are over.
/// The caption follows the tutorial, which may end while the panel is closed.
/// </summary>
public sealed class TutorialSettingsButtonMB : Behaviour
{
    public const string SkipCaption = "Skip";
    public const string ReplayCaption = "Replay";

    public TutorialPanelBehaviourMB? Tutorial;
    public Text? Caption;

    public void Press()
    {
        if (Tutorial is null || !Tutorial.IsInitialised)
        {
            return;
        }

        InterfaceEvents.Raise<ClickEvent>(Tutorial.World!);
        if (Tutorial.IsTutorialRunning)
        {
            Tutorial.SkipTutorial();
        }
        else
        {
            Tutorial.ReplayTutorial();
        }

        Update();
    }

    protected override void Update()
    {
        if (Caption is not null && Tutorial is { IsInitialised: true })
        {
            Caption.Value = Tutorial.IsTutorialRunning ? SkipCaption : ReplayCaption;
        }
    }
}

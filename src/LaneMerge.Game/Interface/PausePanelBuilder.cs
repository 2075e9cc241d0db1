using System.Numerics;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Builds the pause button of the in-match panel and the pause panel. Built before the settings panel, so
/// the settings slide in above the pause shade while the shade still keeps presses off the board.
/// </summary>
public static class PausePanelBuilder
{
    public const string PanelName = "PausePanel";

    public static PausePanelBehaviourMB Build(Scene scene, SceneObject canvasObject, CanvasBehaviourMB canvas)
    {
        var root = UiKit.Stretched(scene, canvasObject, "Pause");
        var pause = root.AddPart<PausePanelBehaviourMB>();

        // Where the settings button sits before the fight: the same corner is the way out of a running match.
        var button = UiKit.Button(scene, canvas.InGamePanel!, PausePanelBehaviourMB.PauseButtonName, "II", UiKit.TopRight, new Vector2(-100f, -120f), new Vector2(140f, 112f), InterfacePalette.Secondary, 56f);
        button.OnClick.AddListener(pause.Pause);
        button.SceneObject.SetActive(false);
        pause.PauseButton = button.SceneObject;

        var panel = UiKit.Stretched(scene, root, PanelName);
        panel.AddPart<Image>().Color = InterfacePalette.Shade;
        var card = UiKit.Image(scene, panel, "PauseCard", UiKit.Center, Vector2.Zero, new Vector2(760f, 1240f), InterfacePalette.PanelBackground).SceneObject;
        UiKit.Label(scene, card, "Title", "PAUSED", UiKit.Top, new Vector2(0f, -110f), new Vector2(700f, 120f), 84f, InterfacePalette.Gold);
        Row(scene, card, PausePanelBehaviourMB.ResumeButtonName, "Resume", 190f, InterfacePalette.Primary, pause.Resume);
        Row(scene, card, "PauseSettingsButton", "Settings", 20f, InterfacePalette.Secondary, pause.OpenSettings);
        Row(scene, card, "RestartLevelButton", "Restart level", -150f, InterfacePalette.Accent, pause.RestartLevel);
        Row(scene, card, "QuitButton", "Quit", -320f, InterfacePalette.Danger, pause.Quit);

        // Below the way out, smaller: a report is written on this machine and its path shown under the button.
        UiKit.Button(scene, card, PausePanelBehaviourMB.ReportButtonName, "Report a problem", UiKit.Center, new Vector2(0f, -470f), new Vector2(560f, 110f), InterfacePalette.Secondary, 44f).OnClick.AddListener(pause.ReportProblem);
        pause.ReportLabel = UiKit.Label(scene, card, "ReportPath", string.Empty, UiKit.Center, new Vector2(0f, -565f), new Vector2(720f, 70f), 24f, InterfacePalette.Gold, bold: false);
        pause.Panel = panel;
        pause.Card = card;
        panel.SetActive(false);
        return pause;
    }

    private static void Row(Scene scene, SceneObject card, string name, string caption, float y, UiColor color, Action onClick) =>
        UiKit.Button(scene, card, name, caption, UiKit.Center, new Vector2(0f, y), new Vector2(560f, 140f), color, 64f).OnClick.AddListener(onClick);
}

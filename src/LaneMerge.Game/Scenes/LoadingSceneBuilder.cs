using System.Numerics;
using LaneMerge.Engine.Scenes;
using LaneMerge.Engine.Ui;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Sdk;

namespace LaneMerge.Game.Scenes;

/// <summary>Lays out the loading scene (build index 0): a title and the animated loading dots.</summary>
public static class LoadingSceneBuilder
{
    public const string SceneName = "Loading";

    public static void Build(Scene scene)
    {
        var canvasObject = scene.CreateObject("Canvas");
        canvasObject.AddPart<RectTransform>();
        canvasObject.AddPart<Canvas>();
        var background = UiKit.Stretched(scene, canvasObject, "Background").AddPart<Image>();
        background.Color = InterfacePalette.PanelBackground with { A = 1f };
        UiKit.Label(scene, canvasObject, "Title", "LaneMerge", UiKit.Center, new Vector2(0f, 160f), new Vector2(900f, 180f), 128f, InterfacePalette.Gold);
        UiKit.Label(scene, canvasObject, "LoadingText", "Loading", UiKit.Center, new Vector2(-30f, -60f), new Vector2(400f, 100f), 64f, InterfacePalette.TextLight, alignment: TextAnchor.MiddleRight);
        var dots = UiKit.Label(scene, canvasObject, "Points", string.Empty, UiKit.Center, new Vector2(230f, -60f), new Vector2(120f, 100f), 64f, InterfacePalette.TextLight, alignment: TextAnchor.MiddleLeft);

        var controller = scene.CreateObject("StartSceneController").AddPart<StartSceneController>();
        controller.points = dots;

        // The first scene of a launch brings the publisher's services up; the launcher outlives it.
        TambloLauncher.Place(scene);
    }
}

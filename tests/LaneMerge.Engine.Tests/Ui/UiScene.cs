/*
 * Builds a headless host, registers a single scene, loads it at once and puts a root canvas in it,
 * so a UI test can add elements straight away. The screen size is set before the scene loads, and
 * the canvas is made last because it lives in that scene. The builder methods hang new elements on
 * the root canvas unless given another parent, and disposing this object disposes the host.
 */
using System.Numerics;
using LaneMerge.Engine.Tweening;

namespace LaneMerge.Engine.Tests.Ui;

/// <summary>A headless host with one empty scene and a root canvas, plus quick element builders.</summary>
internal sealed class UiScene : IDisposable
{
    public UiScene(int width = 1080, int height = 1920)
    {
        Host = new HeadlessHost();
        Host.Application.Screen.SetSize(width, height);
        Host.Application.Scenes.AddToBuildList(new SceneDefinition("Ui", _ => { }));
        Scene = Host.Application.Scenes.LoadSceneNow(0);
        Canvas = CreateCanvas("Canvas");
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public Canvas Canvas { get; }

    public UiEventSystem Events => Scene.GetService<UiEventSystem>();

    public Tweener Tweens => Scene.GetService<Tweener>();

    public Canvas CreateCanvas(string name, int sortOrder = 0)
    {
        var canvas = Scene.CreateObject(name).AddPart(new Canvas());
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>An image anchored and pivoted at its parent's centre.</summary>
    public Image AddImage(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        // A null parent falls back to the root canvas, not to the top of the scene.
        var obj = Scene.CreateObject(name, parent ?? Canvas.Transform);
        var image = obj.AddPart(new Image());
        image.RectTransform.SizeDelta = size;
        image.RectTransform.AnchoredPosition = position;
        return image;
    }

    public Button AddButton(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        // The button shares the image's scene object, so position and size apply to both.
        var image = AddImage(name, position, size, parent);
        return image.SceneObject.AddPart(new Button());
    }

    public void Dispose() => Host.Dispose();
}

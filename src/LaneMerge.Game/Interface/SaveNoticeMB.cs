using System.Numerics;
using LaneMerge.Engine.Scenes;
using LaneMerge.Engine.Ui;
using LaneMerge.Game.Frame;

namespace LaneMerge.Game.Interface;

/// <summary>
/// A small notice near the top of the screen for what happened to the player's files ("Progress cannot be
/// saved: …", progress restored from the previous save). It never takes a touch, and counts real time so a
/// paused match does not keep it up.
/// </summary>
public sealed class SaveNoticeMB : Behaviour
{
    public const string ObjectName = "SaveNotice";
    public const float ShowSeconds = 5f;

    public SceneObject? Bubble;
    public Text? Label;

    private float _shownFor;

    /// <summary>Builds the notice into the canvas, hidden; it appears when the game posts a notice.</summary>
    public static SaveNoticeMB Build(Scene scene, SceneObject canvasObject)
    {
        var holder = UiKit.Stretched(scene, canvasObject, ObjectName);
        var bubble = UiKit.Image(scene, holder, "SaveNoticeBubble", UiKit.Top, new Vector2(0f, -478f), new Vector2(1060f, 72f), InterfacePalette.PanelBackground);
        bubble.RaycastTarget = false;
        var label = UiKit.Label(scene, bubble.SceneObject, "SaveNoticeText", string.Empty, UiKit.Center, Vector2.Zero, new Vector2(1050f, 70f), 30f, InterfacePalette.Gold, bold: false);
        label.RaycastTarget = false;
        bubble.SceneObject.SetActive(false);
        var notice = holder.AddPart<SaveNoticeMB>();
        notice.Bubble = bubble.SceneObject;
        notice.Label = label;
        return notice;
    }

    public bool IsShowing => Bubble?.ActiveSelf == true;

    protected override void Update()
    {
        if (Bubble is null || Label is null)
        {
            return;
        }

        if (IsShowing)
        {
            _shownFor += Application.Time.UnscaledDeltaTime;
            if (_shownFor < ShowSeconds)
            {
                return;
            }

            Bubble.SetActive(false);
        }

        if (Application.GetService<SaveNotices>().TryTake(out var text))
        {
            Label.Value = text;
            _shownFor = 0f;
            Bubble.SetActive(true);
        }
    }
}

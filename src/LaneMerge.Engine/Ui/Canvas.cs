using System.Numerics;
using LaneMerge.Engine.Hosting;

namespace LaneMerge.Engine.Ui;

/// <summary>
/// Root of an interface tree. The reference canvas (1080 × 1920, portrait) is scaled uniformly so that
/// all of it fits the screen, and centred; the bars left over are letterbox. Interface world space is
/// screen pixels with a bottom-left origin, so element world positions and screen points mix freely.
/// </summary>
public sealed class Canvas : Part
{
    public const float ReferenceWidth = 1080f;
    public const float ReferenceHeight = 1920f;

    private int _sortOrder;
    private RectTransform? _rect;
    private Vector2 _referenceResolution = new(ReferenceWidth, ReferenceHeight);

    /// <summary>Canvases with a higher order are drawn and hit on top of lower ones.</summary>
    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (IsAttached)
            {
                Scene.GetService<UiEventSystem>().MarkCanvasOrderDirty();
            }
        }
    }

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (_referenceResolution != value)
            {
                _referenceResolution = value;
                _rect?.LayoutChanged();
            }
        }
    }

    /// <summary>Screen pixels per canvas unit, from the last refresh.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Where the reference canvas lands on the screen, in pixels.</summary>
    public UiRect ScreenRect { get; private set; }

    /// <summary>Registration order; breaks ties between canvases of equal sort order (later on top).</summary>
    internal long Order { get; set; }

    /// <summary>False for a canvas nested in another one: it lays out as a plain child of its parent.</summary>
    public bool IsRoot
    {
        get
        {
            var rt = _rect?.Parent;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                // Up the chain of parent rectangles; an object without one holds no canvas.
                rt ??= t.SceneObject.GetPart<RectTransform>();
                if (rt?.Canvas is not null)
                {
                    return false;
                }

                rt = rt?.Parent;
            }

            return true;
        }
    }

    public RectTransform RectTransform => _rect ?? SceneObject.GetPart<RectTransform>()!;

    /// <summary>Uniform scale that fits the whole reference canvas on a screen of the given size.</summary>
    public static float FitScale(float screenWidth, float screenHeight, Vector2 reference) =>
        MathF.Min(screenWidth / reference.X, screenHeight / reference.Y);

    /// <summary>Places the canvas for the screen's current size.</summary>
    public void Refresh(Screen screen)
    {
        if (!IsRoot)
        {
            return;
        }

        float w = screen.Width;
        float h = screen.Height;
        float s = FitScale(w, h, ReferenceResolution);
        var size = ReferenceResolution * s;
        ScaleFactor = s;
        ScreenRect = new UiRect((w - size.X) * 0.5f, (h - size.Y) * 0.5f, size.X, size.Y);
        var position = new Vector3(w * 0.5f, h * 0.5f, 0f);
        var scale = new Vector3(s, s, 1f);

        // Called every frame: an unchanged screen leaves the interface's transforms clean, so their screen
        // rectangles are not all recomputed on the next look.
        if (Transform.Position != position)
        {
            Transform.Position = position;
        }

        if (Transform.LocalScale != scale)
        {
            Transform.LocalScale = scale;
        }
    }

    protected override void OnAttached()
    {
        _rect = RectTransform.Ensure(SceneObject);
        _rect.Note(this);
        Scene.GetService<UiEventSystem>().Register(this);
        Refresh(Application.Screen);
    }

    protected internal override void OnDetached() => Scene.GetService<UiEventSystem>().Unregister(this);
}

using System.Numerics;
using LaneMerge.Engine.Hosting;

namespace LaneMerge.Engine.Ui;

/// <summary>
/// Rectangle layout of an interface element inside its parent's rectangle: anchors (fractions of the
/// parent), pivot (fraction of itself), anchored position (pivot offset from the anchor point) and size
/// delta (size beyond the anchor span), all in canvas units. The object's ordinary transform carries the
/// result, so code that moves the transform directly (tweens, hand pointers) is picked up on the next read.
/// </summary>
public sealed class RectTransform : Part
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _lastWrittenLocal;
    private bool _written;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeShape(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeShape(ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeShape(ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeShape(ref _sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            PullFromTransform();
            return _anchoredPosition;
        }

        set
        {
            _anchoredPosition = value;
            PushToTransform();
        }
    }

    /// <summary>The parent's rectangle transform, if the parent object has one.</summary>
    public RectTransform? Parent => Transform.Parent?.SceneObject.GetPart<RectTransform>();

    /// <summary>Size in canvas units: the anchor span of the parent plus the size delta.</summary>
    public Vector2 Size
    {
        get
        {
            if (IsRootCanvas(out var canvas))
            {
                return canvas.ReferenceResolution;
            }

            var parentSize = Parent?.Size ?? Vector2.Zero;
            return (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;
        }
    }

    /// <summary>The rectangle in the element's own space (canvas units, origin at the pivot).</summary>
    public UiRect Rect
    {
        get
        {
            var size = Size;
            var pivot = IsRootCanvas(out _) ? new Vector2(0.5f, 0.5f) : _pivot;
            return new UiRect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Sets both anchors and zeroes the size delta, so the element covers that span of its parent.</summary>
    public void Stretch(Vector2 anchorMin, Vector2 anchorMax)
    {
        PullTree(this);
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _sizeDelta = Vector2.Zero;
        PushTree(this);
    }

    /// <summary>The element's rectangle on the screen in pixels (bottom-left origin), for the application's screen.</summary>
    public UiRect GetScreenRect() => GetScreenRect(Application.Screen);

    /// <summary>The element's rectangle on a screen of the given size, in pixels (bottom-left origin).</summary>
    public UiRect GetScreenRect(Screen screen)
    {
        RefreshRootCanvas(screen);
        SyncChain();
        var r = Rect;
        var a = Transform.TransformPoint(new Vector3(r.XMin, r.YMin, 0f));
        var b = Transform.TransformPoint(new Vector3(r.XMax, r.YMax, 0f));
        var c = Transform.TransformPoint(new Vector3(r.XMin, r.YMax, 0f));
        var d = Transform.TransformPoint(new Vector3(r.XMax, r.YMin, 0f));
        var min = Vector2.Min(Vector2.Min(Flat(a), Flat(b)), Vector2.Min(Flat(c), Flat(d)));
        var max = Vector2.Max(Vector2.Max(Flat(a), Flat(b)), Vector2.Max(Flat(c), Flat(d)));
        return UiRect.FromMinMax(min, max);
    }

    /// <summary>Re-derives the transform of this element and everything below it (a forced layout pass).</summary>
    public void ForceUpdate()
    {
        PullTree(this);
        PushTree(this);
    }

    internal static RectTransform Ensure(SceneObject obj) => obj.GetPart<RectTransform>() ?? obj.AddPart(new RectTransform());

    protected override void OnAttached() => PushToTransform();

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static void PullTree(RectTransform rt)
    {
        rt.PullFromTransform();
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetPart<RectTransform>() is { } child)
            {
                PullTree(child);
            }
        }
    }

    private static void PushTree(RectTransform rt)
    {
        rt.PushToTransform();
        var children = rt.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i].SceneObject.GetPart<RectTransform>() is { } child)
            {
                PushTree(child);
            }
        }
    }

    private bool IsRootCanvas(out Canvas canvas)
    {
        canvas = SceneObject.GetPart<Canvas>()!;
        return canvas is not null && canvas.IsRoot;
    }

    private void ChangeShape(ref Vector2 field, Vector2 value)
    {
        if (field == value)
        {
            return;
        }

        // Children are placed relative to our size and pivot: capture any direct moves first, then re-place.
        PullTree(this);
        field = value;
        PushTree(this);
    }

    /// <summary>Pivot point of the anchor span inside the parent's rectangle, in the parent's space.</summary>
    private Vector2 AnchorReference()
    {
        var parent = Parent;
        if (parent is null)
        {
            return Vector2.Zero;
        }

        var pr = parent.Rect;
        var anchor = Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
        return pr.Min + (pr.Size * anchor);
    }

    /// <summary>If someone moved the transform since we last placed it, adopt that position.</summary>
    private void PullFromTransform()
    {
        if (!_written || IsRootCanvas(out _))
        {
            return;
        }

        var local = Transform.LocalPosition;
        var flat = new Vector2(local.X, local.Y);
        if (flat != _lastWrittenLocal)
        {
            _anchoredPosition = flat - AnchorReference();
            _lastWrittenLocal = flat;
        }
    }

    private void PushToTransform()
    {
        if (IsRootCanvas(out _))
        {
            return;
        }

        var flat = AnchorReference() + _anchoredPosition;
        Transform.LocalPosition = new Vector3(flat, Transform.LocalPosition.Z);
        _lastWrittenLocal = flat;
        _written = true;
    }

    private void SyncChain()
    {
        // Ancestors first: our world position depends on theirs.
        Parent?.SyncChain();
        PullFromTransform();
        PushToTransform();
    }

    private void RefreshRootCanvas(Screen screen)
    {
        Canvas? root = null;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            if (t.SceneObject.GetPart<Canvas>() is { } c)
            {
                root = c;
            }
        }

        root?.Refresh(screen);
    }
}

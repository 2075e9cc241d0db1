using System.Numerics;
using LaneMerge.Engine.Hosting;

namespace LaneMerge.Engine.Ui;

/// <summary>
/// Rectangle layout of an interface element inside its parent's rectangle: anchors (fractions of the
/// parent), pivot (fraction of itself), anchored position (pivot offset from the anchor point) and size
/// delta (size beyond the anchor span), all in canvas units. The object's ordinary transform carries the
/// result, so code that moves the transform directly (tweens, hand pointers) is picked up on the next read.
/// </summary>
public sealed class RectTransform : Part, ITransformListener
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _lastWrittenLocal;
    private bool _written;

    // The interface parts of this object, noted as they attach (parts are never removed), so the pointer's
    // walk and the layout reads do not search the parts list by type.
    private readonly List<UiElement> _elements = new();

    // The children's and the parent's rectangles, looked up again when the children or the parent change.
    private readonly List<RectTransform?> _childRects = new();
    private int _childRectsVersion = -1;
    private Transform? _parentTransform;
    private RectTransform? _parentRect;

    // The owner's transform and object, kept at attach: read for every element on every pointer walk.
    private Transform? _transform;
    private SceneObject? _object;

    // Told of every change that can alter what lies under the pointer; found when first needed, as the
    // scene may get its event system after this rectangle.
    private UiEventSystem? _events;
    private ITransformListener? _nextListener;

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
    public RectTransform? Parent
    {
        get
        {
            var parent = Own.Parent;

            // Re-looked up after a re-parent, and while missing: a plain parent may gain a rectangle later.
            if (!ReferenceEquals(parent, _parentTransform) || (_parentRect is null && parent is not null))
            {
                _parentTransform = parent;
                _parentRect = parent?.SceneObject.GetPart<RectTransform>();
            }

            return _parentRect;
        }
    }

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
            return SizeIn(parentSize);
        }
    }

    /// <summary>The rectangle in the element's own space (canvas units, origin at the pivot).</summary>
    public UiRect Rect => LocalRect(Size, EffectivePivot);

    /// <summary>The first canvas on this object, if any.</summary>
    internal Canvas? Canvas { get; private set; }

    /// <summary>The first canvas group on this object, if any.</summary>
    internal CanvasGroup? Group { get; private set; }

    /// <summary>The first mask on this object, if any.</summary>
    internal RectMask? Mask { get; private set; }

    /// <summary>The first button on this object, if any.</summary>
    internal Button? Button { get; private set; }

    /// <summary>The object's drawable elements, in the order of its parts.</summary>
    internal List<UiElement> Elements => _elements;

    /// <summary>The object this rectangle lays out.</summary>
    internal SceneObject Object => _object ?? SceneObject;

    private Transform Own => _transform ?? Transform;

    /// <summary>The pivot the rectangle is laid out around: a root canvas is always centred.</summary>
    private Vector2 EffectivePivot => IsRootCanvas(out _) ? new Vector2(0.5f, 0.5f) : _pivot;

    /// <summary>Sets both anchors and zeroes the size delta, so the element covers that span of its parent.</summary>
    public void Stretch(Vector2 anchorMin, Vector2 anchorMax)
    {
        PullTree(this);
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _sizeDelta = Vector2.Zero;
        PushTree(this);
        LayoutChanged();
    }

    /// <summary>The element's rectangle on the screen in pixels (bottom-left origin), for the application's screen.</summary>
    public UiRect GetScreenRect() => GetScreenRect(Application.Screen);

    /// <summary>The element's rectangle on a screen of the given size, in pixels (bottom-left origin).</summary>
    public UiRect GetScreenRect(Screen screen)
    {
        RefreshRootCanvas(screen);
        var size = SyncChain();
        return ScreenRectOf(LocalRect(size, EffectivePivot));
    }

    /// <summary>Re-derives the transform of this element and everything below it (a forced layout pass).</summary>
    public void ForceUpdate()
    {
        PullTree(this);
        PushTree(this);
    }

    internal static RectTransform Ensure(SceneObject obj) => obj.GetPart<RectTransform>() ?? obj.AddPart(new RectTransform());

    /// <summary>
    /// Brings this element's transform up to date with its layout, given its parent's size and pivot after
    /// the parent was brought up to date itself, and returns its size. The pointer's walk calls this top-down,
    /// so every element is placed once per walk instead of re-walking its ancestors.
    /// </summary>
    internal Vector2 SyncUnder(bool hasParentRect, Vector2 parentSize, Vector2 parentPivot)
    {
        var reference = hasParentRect ? AnchorReferenceIn(parentSize, parentPivot) : Vector2.Zero;
        Sync(reference);
        return SizeIn(hasParentRect ? parentSize : Vector2.Zero);
    }

    /// <summary>The screen rectangle for a size and pivot already worked out by the caller.</summary>
    internal UiRect ScreenRectFor(Vector2 size, Vector2 pivot) => ScreenRectOf(LocalRect(size, pivot));

    /// <summary>The rectangle transform of a child of this object, or null if the child has none.</summary>
    internal RectTransform? ChildRect(int index)
    {
        var own = Own;
        var children = own.Children;
        if (_childRectsVersion != own.ChildrenVersion)
        {
            _childRects.Clear();
            for (int i = 0; i < children.Count; i++)
            {
                _childRects.Add(children[i].SceneObject.GetPart<RectTransform>());
            }

            _childRectsVersion = own.ChildrenVersion;
        }

        // A plain child may gain a rectangle later; until then it is looked up each time.
        return _childRects[index] ?? (_childRects[index] = children[index].SceneObject.GetPart<RectTransform>());
    }

    /// <summary>Records an interface part of this object, so it is found without a search by type.</summary>
    internal void Note(Part part)
    {
        switch (part)
        {
            case Canvas canvas:
                Canvas ??= canvas;
                break;
            case CanvasGroup group:
                Group ??= group;
                break;
            case RectMask mask:
                Mask ??= mask;
                break;
            case Button button:
                Button ??= button;
                break;
            case UiElement element when !_elements.Contains(element):
                _elements.Add(element);
                break;
        }

        LayoutChanged();
    }

    /// <summary>Tells the scene's pointer handling that what lies under the pointer may have changed.</summary>
    internal void LayoutChanged()
    {
        var scene = Object.Scene;
        if (_events is null || !ReferenceEquals(_events.AttachedScene, scene))
        {
            _events = scene.TryGetService<UiEventSystem>(out var events) ? events : null;
        }

        _events?.MarkLayoutChanged();
    }

    void ITransformListener.OnTransformChanged()
    {
        LayoutChanged();
        _nextListener?.OnTransformChanged();
    }

    protected internal override void OnHierarchyActiveChanged(bool active) => LayoutChanged();

    protected internal override void OnDetached() => LayoutChanged();

    protected override void OnAttached()
    {
        _object = SceneObject;
        _transform = _object.Transform;

        // Moves of the transform, its parents' included, reach us through its listener chain.
        _nextListener = _transform.ChangeListener;
        _transform.ChangeListener = this;
        var parts = _object.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            Note(parts[i]);
        }

        PushToTransform();
        LayoutChanged();
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    private static UiRect LocalRect(Vector2 size, Vector2 pivot) => new(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);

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
        canvas = Canvas!;
        return canvas is not null && canvas.IsRoot;
    }

    private Vector2 SizeIn(Vector2 parentSize) => (parentSize * (_anchorMax - _anchorMin)) + _sizeDelta;

    private UiRect ScreenRectOf(UiRect r)
    {
        var m = Own.LocalToWorldMatrix;
        var a = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0f), m);
        var b = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        var c = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0f), m);
        var d = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0f), m);
        var min = Vector2.Min(Vector2.Min(Flat(a), Flat(b)), Vector2.Min(Flat(c), Flat(d)));
        var max = Vector2.Max(Vector2.Max(Flat(a), Flat(b)), Vector2.Max(Flat(c), Flat(d)));
        return UiRect.FromMinMax(min, max);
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
        LayoutChanged();
    }

    /// <summary>Pivot point of the anchor span inside the parent's rectangle, in the parent's space.</summary>
    private Vector2 AnchorReference()
    {
        var parent = Parent;
        return parent is null ? Vector2.Zero : AnchorReferenceIn(parent.Size, parent.EffectivePivot);
    }

    private Vector2 AnchorReferenceIn(Vector2 parentSize, Vector2 parentPivot)
    {
        var pr = LocalRect(parentSize, parentPivot);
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

    /// <summary>Adopts a direct move of the transform, then places it from the layout; writes only a changed position.</summary>
    private void Sync(Vector2 reference)
    {
        var own = Own;
        var local = own.LocalPosition;
        var flat = new Vector2(local.X, local.Y);
        if (_written && flat != _lastWrittenLocal)
        {
            _anchoredPosition = flat - reference;
        }

        var placed = reference + _anchoredPosition;
        if (placed != flat)
        {
            own.LocalPosition = new Vector3(placed, local.Z);
        }

        _lastWrittenLocal = placed;
        _written = true;
    }

    /// <summary>Places the ancestors, then this element, and returns its size: one step per level.</summary>
    private Vector2 SyncChain()
    {
        if (IsRootCanvas(out var canvas))
        {
            return canvas.ReferenceResolution;
        }

        var parent = Parent;
        if (parent is null)
        {
            return SyncUnder(false, Vector2.Zero, Vector2.Zero);
        }

        // Ancestors first: our world position depends on theirs.
        var parentSize = parent.SyncChain();
        return SyncUnder(true, parentSize, parent.EffectivePivot);
    }

    private void RefreshRootCanvas(Screen screen)
    {
        Canvas? root = null;
        RectTransform? rt = this;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Up the chain of parent rectangles; a canvas always brings its rectangle, so an object
            // without one holds no canvas.
            rt ??= t.SceneObject.GetPart<RectTransform>();
            if (rt?.Canvas is { } c)
            {
                root = c;
            }

            rt = rt?.Parent;
        }

        root?.Refresh(screen);
    }
}

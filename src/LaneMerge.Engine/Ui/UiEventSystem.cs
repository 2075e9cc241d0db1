using System.Numerics;
using LaneMerge.Engine.Input;
using LaneMerge.Engine.Tweening;

namespace LaneMerge.Engine.Ui;

/// <summary>
/// The interface's pointer handling for one scene, run at the interface stage of every frame: finds the
/// topmost element under the finger, turns a press and a release on the same button into its click,
/// drags sliders and scroll views, and answers whether the pointer is over the interface.
/// </summary>
public sealed class UiEventSystem : ISceneService, IFrameStageService
{
    /// <summary>Pixels a finger must travel before a press inside a scroll view becomes a scroll.</summary>
    public const float DragThreshold = 10f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Button> _buttons = new();
    private readonly List<ScrollRect> _scrollRects = new();
    private Scene? _scene;
    private long _nextCanvasOrder;
    private bool _canvasOrderDirty;

    private Button? _pressedButton;
    private Toggle? _pressedToggle;
    private Slider? _dragSlider;
    private ScrollRect? _scrollCandidate;
    private bool _scrolling;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private bool _touchLive;
    private bool _pressStartedOverUi;
    private UiElement? _pointerElement;
    private int _pointerFrame = -1;

    // The pointer's last walk, kept while nothing that decides the answer changes: the same point, no
    // change heard from the rectangles, groups, masks, elements or canvases (moves, shape, activation,
    // flags), and no object joining, leaving or re-ordered in the canvas trees (the children versions).
    // Moves are heard when a clean transform goes stale; every element the walk tested before its answer
    // had its placement read, so a move of anything that could take the point is heard.
    private readonly List<Transform> _treeNodes = new();
    private bool _treesListed;
    private long _treeVersions;
    private int _treeEpoch;
    private int _layoutVersion;
    private bool _walkKept;
    private Vector2 _walkPoint;
    private int _walkVersion;
    private UiElement? _walkHit;
    private Button? _walkButton;

    // Changes to the groups that lock buttons, and re-listings of the trees: a button in the trees keeps
    // its last answer to "do the groups above allow interaction" while this stays the same.
    private int _groupsEpoch;

    public Scene Scene => _scene ?? throw new InvalidOperationException("The event system is not attached to a scene");

    internal Scene? AttachedScene => _scene;

    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>The button the current finger pressed, while it can still be clicked.</summary>
    public Button? PressedButton => _pressedButton;

    /// <summary>True while the current touch (or the one released this frame) began over an interface element.</summary>
    public bool CurrentTouchStartedOverUi => _touchLive && _pressStartedOverUi;

    public void Attach(Scene scene)
    {
        _scene = scene;

        // Click handlers start tweens; create that service now, not while the frame walks the services.
        scene.GetService<Tweener>();
    }

    public void OnFrameStage(FrameStage stage)
    {
        if (stage == FrameStage.InterfaceEvents && _scene is { IsUnloaded: false })
        {
            ProcessPointer();
        }
    }

    /// <summary>The topmost active raycast target under a screen point (pixels, bottom-left origin), or null.</summary>
    public UiElement? Raycast(Vector2 screenPoint)
    {
        SortCanvases();
        var screen = Scene.Application.Screen;
        for (int i = _canvases.Count - 1; i >= 0; i--)
        {
            var canvas = _canvases[i];
            if (!canvas.SceneObject.ActiveInHierarchy || !canvas.IsRoot)
            {
                continue;
            }

            canvas.Refresh(screen);
            var hit = RaycastCanvas(canvas, screenPoint);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    public bool IsPointerOverUiElement(Vector2 screenPoint) => Raycast(screenPoint) is not null;

    /// <summary>
    /// Whether the current finger (or, with no finger down, the mouse) is over an interface element. Within a
    /// frame it reports what the interface stage saw, before any click handler changed the layout.
    /// </summary>
    public bool IsPointerOverGameObject()
    {
        if (_pointerFrame == Scene.Application.Time.FrameCount)
        {
            return _pointerElement is not null;
        }

        var p = ReadPointer(Scene.Application.Input);
        return p.Present && Raycast(p.Position) is not null;
    }

    /// <summary>Places every canvas for the current screen and re-derives all element transforms.</summary>
    public void ForceUpdateCanvases()
    {
        var screen = Scene.Application.Screen;
        foreach (var c in _canvases)
        {
            if (c.IsRoot)
            {
                c.Refresh(screen);
                c.RectTransform.ForceUpdate();
            }
        }
    }

    internal void Register(Canvas canvas)
    {
        canvas.Order = _nextCanvasOrder++;
        _canvases.Add(canvas);
        _canvasOrderDirty = true;
        _layoutVersion++;
    }

    internal void Unregister(Canvas canvas)
    {
        _canvases.Remove(canvas);
        _layoutVersion++;
    }

    internal void Register(Button button) => _buttons.Add(button);

    internal void Unregister(Button button)
    {
        _buttons.Remove(button);
        if (_pressedButton == button)
        {
            _pressedButton = null;
        }
    }

    internal void Register(ScrollRect scrollRect) => _scrollRects.Add(scrollRect);

    internal void Unregister(ScrollRect scrollRect)
    {
        _scrollRects.Remove(scrollRect);
        if (_scrollCandidate == scrollRect)
        {
            _scrollCandidate = null;
            _scrolling = false;
        }
    }

    internal void MarkCanvasOrderDirty()
    {
        _canvasOrderDirty = true;
        _layoutVersion++;
    }

    /// <summary>Something that can change what lies under the pointer changed; the next frame walks again.</summary>
    internal void MarkLayoutChanged() => _layoutVersion++;

    /// <summary>
    /// Grows whenever what lies under a point may have changed: the changes the pointer's kept walk listens
    /// for (rectangles, groups, masks, elements, canvases) and objects joining, leaving or re-ordered in the
    /// canvas trees. While it stays the same, a raycast at the same point gives the same answer.
    /// </summary>
    public long LayoutVersion => _layoutVersion + _treeEpoch + TreeVersions();

    /// <summary>A group that can lock buttons changed; every button asks its groups again.</summary>
    internal void MarkGroupsChanged() => _groupsEpoch++;

    private static T? FindInParents<T>(UiElement? element)
        where T : class => element?.SceneObject.GetPartInParent<T>();

    private static PointerState ReadPointer(TouchInput input)
    {
        if (input.TouchCount > 0)
        {
            var t = input.GetTouch(0);
            bool released = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            return new PointerState(t.Position, t.Phase == TouchPhase.Began, released, !released, true);
        }

        bool present = input.PointerHeld || input.PointerReleasedThisFrame || input.PointerPosition != Vector2.Zero;
        return new PointerState(input.PointerPosition, input.PointerPressedThisFrame, input.PointerReleasedThisFrame, input.PointerHeld, present);
    }

    /// <summary>
    /// Walks a root canvas (just placed for the screen) top-down: each element is laid out from its parent's
    /// size as the walk reaches it, so no element re-walks its ancestors.
    /// </summary>
    private static UiElement? RaycastCanvas(Canvas canvas, Vector2 point)
    {
        var rt = canvas.RectTransform;
        var size = canvas.ReferenceResolution;
        var pivot = new Vector2(0.5f, 0.5f);
        return RaycastNode(canvas.Transform, rt.Object, rt, size, pivot, point, false);
    }

    /// <summary>
    /// One active object of the walk, laid out already when it has a rectangle; a plain object (no rectangle)
    /// is searched by type and gives its children no parent rectangle, as in the layout.
    /// </summary>
    private static UiElement? RaycastNode(Transform t, SceneObject obj, RectTransform? rt, Vector2 size, Vector2 pivot, Vector2 point, bool blocked)
    {
        if ((rt is not null ? rt.Group : obj.GetPart<CanvasGroup>()) is { } group)
        {
            blocked = group.IgnoreParentGroups ? !group.BlocksRaycasts : blocked || !group.BlocksRaycasts;
        }

        // A mask always brings its rectangle.
        if (rt?.Mask is { Enabled: true } && !rt.ScreenRectFor(size, pivot).Contains(point))
        {
            return null;
        }

        // Later siblings are drawn over earlier ones, and children over their parent.
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i);
            var childRect = rt is not null ? rt.ChildRect(i) : child.SceneObject.GetPart<RectTransform>();
            var childObject = childRect is not null ? childRect.Object : child.SceneObject;
            if (!childObject.ActiveInHierarchy)
            {
                continue;
            }

            var childSize = Vector2.Zero;
            var childPivot = Vector2.Zero;
            if (childRect is not null)
            {
                childSize = childRect.SyncUnder(rt is not null, size, pivot);
                childPivot = childRect.Pivot;
            }

            var hit = RaycastNode(child, childObject, childRect, childSize, childPivot, point, blocked);
            if (hit is not null)
            {
                return hit;
            }
        }

        if (blocked || rt is null)
        {
            return null;
        }

        // An object's elements share its rectangle: one test answers for all of them.
        var elements = rt.Elements;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            if (elements[i] is { Enabled: true, RaycastTarget: true } e)
            {
                return rt.ScreenRectFor(size, pivot).Contains(point) ? e : null;
            }
        }

        return null;
    }

    /// <summary>Follows screen size changes, so element transforms hold screen positions every frame.</summary>
    private void RefreshCanvases(Hosting.Screen screen)
    {
        for (int i = 0; i < _canvases.Count; i++)
        {
            _canvases[i].Refresh(screen);
        }
    }

    private void SortCanvases()
    {
        if (!_canvasOrderDirty)
        {
            return;
        }

        // Insertion sort: stable, and there are only a handful of canvases.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }

            _canvases[j + 1] = c;
        }

        _canvasOrderDirty = false;
    }

    private static int Compare(Canvas a, Canvas b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.Order.CompareTo(b.Order);

    private void ProcessPointer()
    {
        var app = Scene.Application;
        float dt = app.Time.UnscaledDeltaTime;
        var p = ReadPointer(app.Input);
        RefreshCanvases(app.Screen);
        if (!_treesListed || TreeVersions() != _treeVersions)
        {
            ListTrees();
        }

        UiElement? hit = null;
        Button? hitButton = null;
        if (p.Present)
        {
            PointerRaycast(p.Position, out hit, out hitButton);
        }

        _pointerElement = hit;
        _pointerFrame = app.Time.FrameCount;
        _touchLive = p.Held || p.Released;

        if (p.Pressed)
        {
            BeginPress(hit, hitButton, p.Position);
        }
        else if (p.Held)
        {
            ContinuePress(p.Position, dt);
        }

        if (p.Released)
        {
            EndPress(hit, hitButton, p.Position, dt);
        }

        bool handlersRan = p.Pressed || p.Held || p.Released;
        for (int i = 0; i < _scrollRects.Count; i++)
        {
            handlersRan |= _scrollRects[i].Advance(dt);
        }

        // Handlers may have changed interactability or destroyed objects; tints follow what is left. A
        // handler may also have moved buttons between groups unseen, so then every button asks its groups.
        bool over = p.Present;
        int groupsEpoch = handlersRan ? -1 : _groupsEpoch;
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            b.IsPressedVisual = b == _pressedButton && b == hitButton && p.Held;
            b.IsHovered = over && b == hitButton;
            b.ApplyTint(groupsEpoch, _treeEpoch);
        }
    }

    /// <summary>The element and button under the pointer: the last walk's answer while it still holds, else a new walk.</summary>
    private void PointerRaycast(Vector2 point, out UiElement? hit, out Button? button)
    {
        if (_walkKept && point == _walkPoint && _walkVersion == _layoutVersion)
        {
            hit = _walkHit;
            button = _walkButton;
            return;
        }

        hit = Raycast(point);
        button = FindInParents<Button>(hit);

        // Read after the walk: its own placing of elements is part of what it saw.
        _walkVersion = _layoutVersion;
        _walkPoint = point;
        _walkHit = hit;
        _walkButton = button;
        _walkKept = true;
    }

    /// <summary>
    /// Lists every object of the root canvases, with the sum of their children versions, and marks the
    /// buttons found there; the last walk and the buttons' group answers no longer stand.
    /// </summary>
    private void ListTrees()
    {
        _treeNodes.Clear();
        _treeEpoch++;
        _groupsEpoch++;
        long versions = 0;
        for (int i = 0; i < _canvases.Count; i++)
        {
            if (_canvases[i].IsRoot)
            {
                var canvas = _canvases[i];
                versions += ListTree(canvas.Transform, canvas.RectTransform);
            }
        }

        _treeVersions = versions;
        _treesListed = true;
        _walkKept = false;
    }

    private long ListTree(Transform t, RectTransform? rt)
    {
        _treeNodes.Add(t);
        if (rt?.Button is { } button)
        {
            button.TreeEpoch = _treeEpoch;
        }

        long versions = t.ChildrenVersion;
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            versions += ListTree(child, rt is not null ? rt.ChildRect(i) : child.SceneObject.GetPart<RectTransform>());
        }

        return versions;
    }

    private long TreeVersions()
    {
        long versions = 0;
        for (int i = 0; i < _treeNodes.Count; i++)
        {
            versions += _treeNodes[i].ChildrenVersion;
        }

        return versions;
    }

    private void BeginPress(UiElement? hit, Button? hitButton, Vector2 position)
    {
        _pressStartedOverUi = hit is not null;
        _pressedButton = hitButton is { IsInteractable: true } ? hitButton : null;
        _pressedToggle = FindInParents<Toggle>(hit) is { IsInteractable: true } toggle ? toggle : null;
        _dragSlider = FindInParents<Slider>(hit) is { IsInteractable: true } slider ? slider : null;
        _scrollCandidate = _dragSlider is null ? FindInParents<ScrollRect>(hit) : null;
        _scrolling = false;
        _pressPosition = position;
        _lastPosition = position;
        if (_scrollCandidate is not null)
        {
            // A finger on a gliding list stops it.
            _scrollCandidate.Velocity = Vector2.Zero;
        }

        _dragSlider?.DragTo(position);
    }

    private void ContinuePress(Vector2 position, float dt)
    {
        if (_dragSlider is not null)
        {
            _dragSlider.DragTo(position);
        }
        else if (_scrollCandidate is not null)
        {
            if (!_scrolling && Vector2.Distance(position, _pressPosition) >= DragThreshold)
            {
                // A scroll is not a tap: the press no longer counts as a click.
                _scrolling = true;
                _scrollCandidate.BeginDrag();
                _pressedButton = null;
                _pressedToggle = null;
                _lastPosition = _pressPosition;
            }

            if (_scrolling)
            {
                _scrollCandidate.Drag(position - _lastPosition, dt);
            }
        }

        _lastPosition = position;
    }

    private void EndPress(UiElement? hit, Button? hitButton, Vector2 position, float dt)
    {
        if (_scrolling && _scrollCandidate is not null)
        {
            _scrollCandidate.Drag(position - _lastPosition, dt);
            _scrollCandidate.EndDrag();
        }
        else
        {
            _dragSlider?.DragTo(position);
        }

        var button = _pressedButton;
        var toggle = _pressedToggle;
        _pressedButton = null;
        _pressedToggle = null;
        _dragSlider = null;
        _scrollCandidate = null;
        _scrolling = false;

        var hitToggle = FindInParents<Toggle>(hit);
        bool stillOverNothingElse = hitButton is null && hitToggle is null && Vector2.Distance(position, _pressPosition) < DragThreshold;
        if (button is not null && button.IsInteractable && (button == hitButton || (stillOverNothingElse && SlidFromUnder(button.Transform, hit))))
        {
            button.OnClick.Invoke();
        }

        if (toggle is not null && (toggle == hitToggle || (stillOverNothingElse && SlidFromUnder(toggle.Transform, hit))))
        {
            toggle.Click();
        }
    }

    /// <summary>
    /// A control on a panel that slides in can move out from under a finger that never moved; that is still a
    /// tap on it, as long as what is under the finger now is empty screen or its own panel, not something that
    /// covers it. (The caller has made sure no other control came under the finger.)
    /// </summary>
    private static bool SlidFromUnder(Transform control, UiElement? hit)
    {
        if (hit is null)
        {
            return true;
        }

        var panel = control.Parent;
        for (var t = hit.Transform; t is not null; t = t.Parent)
        {
            if (t == panel)
            {
                return true;
            }
        }

        return false;
    }

    private readonly record struct PointerState(Vector2 Position, bool Pressed, bool Released, bool Held, bool Present);
}

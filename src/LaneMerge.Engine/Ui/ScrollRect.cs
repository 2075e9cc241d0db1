using System.Numerics;

namespace LaneMerge.Engine.Ui;

/// <summary>
/// A scroll view: a finger drags the content inside the viewport, which keeps it within bounds; after
/// release the content glides on and slows down. Positions are normalised: 0 left/bottom, 1 right/top.
/// </summary>
public sealed class ScrollRect : Part
{
    /// <summary>Speed (pixels per second) below which the glide stops.</summary>
    private const float StopSpeed = 1f;

    private RectTransform? _viewport;

    /// <summary>The moving rectangle whose children are the scrolled items.</summary>
    public RectTransform? Content { get; set; }

    /// <summary>The visible window; defaults to this object's rectangle.</summary>
    public RectTransform Viewport
    {
        get => _viewport ?? RectTransform.Ensure(SceneObject);
        set => _viewport = value;
    }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Content speed in screen pixels per second.</summary>
    public Vector2 Velocity { get; set; }

    public bool IsDragging { get; private set; }

    public UiValueEvent<Vector2> OnValueChanged { get; } = new();

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            SetNormalized(0, value.X);
            SetNormalized(1, value.Y);
        }
    }

    public float HorizontalNormalizedPosition
    {
        get => GetNormalized(0);
        set => SetNormalized(0, value);
    }

    public float VerticalNormalizedPosition
    {
        get => GetNormalized(1);
        set => SetNormalized(1, value);
    }

    internal void BeginDrag()
    {
        IsDragging = true;
        Velocity = Vector2.Zero;
    }

    /// <summary>Moves the content by a screen offset of the finger during one frame.</summary>
    internal void Drag(Vector2 screenDelta, float deltaTime)
    {
        var moved = MoveContent(screenDelta);
        if (deltaTime > 0f)
        {
            // Smoothed like a finger's speed, so the glide matches the last few frames of the drag.
            var frameVelocity = moved / deltaTime;
            Velocity = Vector2.Lerp(Velocity, frameVelocity, MathF.Min(1f, deltaTime * 10f));
        }
    }

    internal void EndDrag()
    {
        IsDragging = false;
        if (!Inertia)
        {
            Velocity = Vector2.Zero;
        }
    }

    /// <summary>The glide after release, in real time so it works while the game is paused; true if the content moved.</summary>
    internal bool Advance(float deltaTime)
    {
        if (IsDragging || Velocity == Vector2.Zero || deltaTime <= 0f)
        {
            return false;
        }

        var v = Velocity * MathF.Pow(DecelerationRate, deltaTime);
        var moved = MoveContent(v * deltaTime);
        var expected = v * deltaTime;
        if (MathF.Abs(moved.X - expected.X) > 0.001f)
        {
            v.X = 0f;
        }

        if (MathF.Abs(moved.Y - expected.Y) > 0.001f)
        {
            v.Y = 0f;
        }

        if (v.Length() < StopSpeed)
        {
            v = Vector2.Zero;
        }

        Velocity = v;
        return moved != Vector2.Zero;
    }

    protected override void OnAttached()
    {
        RectTransform.Ensure(SceneObject);
        Scene.GetService<UiEventSystem>().Register(this);
    }

    protected internal override void OnDetached() => Scene.GetService<UiEventSystem>().Unregister(this);

    private static float Axis(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;

    /// <summary>Moves the content by up to a screen offset, kept inside bounds; returns the offset applied.</summary>
    private Vector2 MoveContent(Vector2 screenDelta)
    {
        if (Content is not { } content)
        {
            return Vector2.Zero;
        }

        var view = Viewport.GetScreenRect();
        var rect = content.GetScreenRect();
        var applied = Vector2.Zero;
        if (Horizontal)
        {
            applied.X = ClampedShift(rect.XMin, rect.Width, view.XMin, view.Width, screenDelta.X);
        }

        if (Vertical)
        {
            applied.Y = ClampedShift(rect.YMin, rect.Height, view.YMin, view.Height, screenDelta.Y);
        }

        if (applied != Vector2.Zero)
        {
            ShiftContent(content, applied);
            OnValueChanged.Invoke(NormalizedPosition);
        }

        return applied;
    }

    /// <summary>How far the content may move along one axis without uncovering the viewport.</summary>
    private static float ClampedShift(float contentMin, float contentSize, float viewMin, float viewSize, float delta)
    {
        float hidden = contentSize - viewSize;
        if (hidden <= 0f)
        {
            return 0f;
        }

        float lowest = viewMin - hidden;
        float target = Math.Clamp(contentMin + delta, lowest, viewMin);
        return target - contentMin;
    }

    private static void ShiftContent(RectTransform content, Vector2 screenDelta)
    {
        var parentScale = content.Transform.Parent?.LossyScale ?? Vector3.One;
        float sx = parentScale.X == 0f ? 1f : parentScale.X;
        float sy = parentScale.Y == 0f ? 1f : parentScale.Y;
        content.AnchoredPosition += new Vector2(screenDelta.X / sx, screenDelta.Y / sy);
    }

    private float GetNormalized(int axis)
    {
        if (Content is not { } content)
        {
            return 0f;
        }

        var view = Viewport.GetScreenRect();
        var rect = content.GetScreenRect();
        float hidden = Axis(rect.Size, axis) - Axis(view.Size, axis);
        return hidden > 0f ? (Axis(view.Min, axis) - Axis(rect.Min, axis)) / hidden : 0f;
    }

    private void SetNormalized(int axis, float value)
    {
        if (Content is not { } content)
        {
            return;
        }

        var view = Viewport.GetScreenRect();
        var rect = content.GetScreenRect();
        float hidden = Axis(rect.Size, axis) - Axis(view.Size, axis);
        if (hidden <= 0f)
        {
            return;
        }

        float n = Math.Clamp(float.IsNaN(value) ? 0f : value, 0f, 1f);
        float targetMin = Axis(view.Min, axis) - (n * hidden);
        float delta = targetMin - Axis(rect.Min, axis);
        ShiftContent(content, axis == 0 ? new Vector2(delta, 0f) : new Vector2(0f, delta));
        OnValueChanged.Invoke(NormalizedPosition);
    }
}

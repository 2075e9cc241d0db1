namespace LaneMerge.Engine.Ui;

/// <summary>Fades, locks or makes click-through a whole subtree of the interface at once.</summary>
public sealed class CanvasGroup : Part
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>Multiplies the alpha of every element below; clamped to 0..1.</summary>
    public float Alpha
    {
        get => _alpha;
        set => _alpha = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>When false, buttons, sliders and toggles below do not react.</summary>
    public bool Interactable
    {
        get => _interactable;
        set
        {
            if (_interactable != value)
            {
                _interactable = value;
                Changed(locks: true, rays: false);
            }
        }
    }

    /// <summary>When false, the pointer passes through every element below to whatever lies under it.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set
        {
            if (_blocksRaycasts != value)
            {
                _blocksRaycasts = value;
                Changed(locks: false, rays: true);
            }
        }
    }

    /// <summary>Stops the groups above this one from affecting its subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups != value)
            {
                _ignoreParentGroups = value;
                Changed(locks: true, rays: true);
            }
        }
    }

    /// <summary>Product of the alphas of the groups on the object and its ancestors.</summary>
    public static float EffectiveAlpha(SceneObject obj)
    {
        float alpha = 1f;
        RectTransform? rt = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (GroupOf(t, ref rt) is { } g)
            {
                alpha *= g._alpha;
                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    /// <summary>False if any group on the object or above it is non-interactable.</summary>
    public static bool AllowsInteraction(SceneObject obj) => AllowsInteraction(obj, null);

    /// <summary>As <see cref="AllowsInteraction(SceneObject)"/>, starting from the object's own rectangle when the caller has it.</summary>
    internal static bool AllowsInteraction(SceneObject obj, RectTransform? rt)
    {
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (GroupOf(t, ref rt) is { } g)
            {
                if (!g.Interactable)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    /// <summary>False if any group on the object or above it lets raycasts through.</summary>
    public static bool AllowsRaycasts(SceneObject obj)
    {
        RectTransform? rt = null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (GroupOf(t, ref rt) is { } g)
            {
                if (!g.BlocksRaycasts)
                {
                    return false;
                }

                if (g.IgnoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }

    protected override void OnAttached()
    {
        GetPart<RectTransform>()?.Note(this);
        Changed(locks: true, rays: true);
    }

    /// <summary>Tells the event system that what this group locks, or lets the pointer through, may have changed.</summary>
    private void Changed(bool locks, bool rays)
    {
        if (!IsAttached || !Scene.TryGetService<UiEventSystem>(out var events))
        {
            return;
        }

        if (locks)
        {
            events.MarkGroupsChanged();
        }

        if (rays)
        {
            events.MarkLayoutChanged();
        }
    }

    /// <summary>
    /// The group on one object of an upward walk. The walk follows the chain of parent rectangles, whose
    /// groups are noted on them, and searches the parts only of objects outside that chain.
    /// </summary>
    private static CanvasGroup? GroupOf(Transform t, ref RectTransform? rt)
    {
        rt ??= t.SceneObject.GetPart<RectTransform>();
        var group = rt is not null ? rt.Group : t.SceneObject.GetPart<CanvasGroup>();
        rt = rt?.Parent;
        return group;
    }
}

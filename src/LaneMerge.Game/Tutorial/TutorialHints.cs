using System.Numerics;
using LaneMerge.Game.Battlefield;
using LaneMerge.Game.Interface;
using LaneMerge.Game.Outcome;

namespace LaneMerge.Game.Tutorial;

/// <summary>
/// Places and shows the tutorial's hints: the bubble and its text, the hand and the tap or drag animation it
/// runs, and the screen points they are put at.
/// </summary>
internal sealed class TutorialHints(TutorialSystem owner, GameState state, EcsWorld world, EcsPool<PointerBlinkEvent> pointerBlinkPool,
    EcsPool<CameraComponent> cameraPool, EcsPool<Grid> gridPool)
{
    private readonly TutorialSystem _owner = owner;
    private readonly GameState _state = state;
    private readonly EcsWorld _world = world;
    private readonly EcsPool<PointerBlinkEvent> _pointerBlinkPool = pointerBlinkPool;
    private readonly EcsPool<CameraComponent> _cameraPool = cameraPool;
    private readonly EcsPool<Grid> _gridPool = gridPool;
    private readonly List<SceneObject> _activeChildren = new();
    private RectTransform? _tapTarget;

    /// <summary>Hides the hint and the hand and stops the hand's animation.</summary>
    public void DelPointerlEvt(TutorialPanelBehaviourMB panel)
    {
        _tapTarget = null;
        if (panel.HandPointerRect is { } hand && panel.TutorialPanel is { } hint)
        {
            hand.Transform.SetParent(hint.Transform, true);
            hand.SceneObject.SetActive(false);
        }

        panel.TutorialPanel?.SetActive(false);
        if (_world.IsAlive(_state.TutorialEntity))
        {
            _pointerBlinkPool.Del(_state.TutorialEntity);
        }
    }

    /// <summary>The top edge of the buy panel, where the hand taps to buy.</summary>
    public Vector3 BuyPanelAnchor(TutorialPanelBehaviourMB panel)
    {
        if (panel.BuyCarsPanel is not { } buy)
        {
            return Vector3.Zero;
        }

        // The screen rectangle is the world position plus half the height, with the canvas's scale applied.
        var r = buy.GetScreenRect(_state.App.Screen);
        return new Vector3(r.Center.X, r.YMax, 0f);
    }

    /// <summary>A tap hint; a speed step above 0 pulses the hand faster (the unfreeze wants quick taps).</summary>
    public void ShowTap(TutorialPanelBehaviourMB panel, string text, Vector3? point, int tapSpeed)
    {
        ref var blink = ref ShowHint(panel, text, point);
        blink.StartRect = point ?? Vector3.Zero;
        blink.TapSpeed = tapSpeed;
    }

    /// <summary>A tap hint on an interface element, which the hand keeps pointing at while the element moves.</summary>
    public void ShowTap(TutorialPanelBehaviourMB panel, string text, RectTransform? target)
    {
        ShowTap(panel, text, RectPoint(target), 0);
        _tapTarget = target;
        PlaceBubbleBy(panel, target);
    }

    // The OK and Next buttons sit at the foot of their cards: the bubble goes over the card, not over its news.
    private void PlaceBubbleBy(TutorialPanelBehaviourMB panel, RectTransform? target)
    {
        if (target?.Parent is { } card && RectPoint(target) is { } p
            && (ReferenceEquals(target, panel.UpgradeOkButton?.RectTransform) || ReferenceEquals(target, panel.NextButton?.RectTransform)))
        {
            panel.PlaceHintBubble(p, card.GetScreenRect(_state.App.Screen));
        }
    }

    /// <summary>
    /// Panels slide in (the win panel rises for a second after its lesson shows): the hand and the bubble stay on
    /// the element the hand taps.
    /// </summary>
    public void FollowTapTarget(TutorialPanelBehaviourMB? panel)
    {
        if (panel is null || _tapTarget is null || !_world.IsAlive(_state.TutorialEntity) || !_pointerBlinkPool.Has(_state.TutorialEntity)
            || RectPoint(_tapTarget) is not { } p)
        {
            return;
        }

        ref var blink = ref _pointerBlinkPool.Get(_state.TutorialEntity);
        if (blink.StartRect != p)
        {
            blink.StartRect = p;
            panel.PlaceHintBubble(p);
            PlaceBubbleBy(panel, _tapTarget);
        }
    }

    public void ShowFastTap(TutorialPanelBehaviourMB panel, string text, Vector3? point) => ShowTap(panel, text, point, 2);

    public void ShowDrag(TutorialPanelBehaviourMB panel, string text, Vector3? from, Vector3? to) =>
        ShowDrag(panel, text, from, to, _state.TutorialEntity);

    public void ShowDrag(TutorialPanelBehaviourMB panel, string text, Vector3? from, Vector3? to, int blinkEntity)
    {
        ref var blink = ref ShowHint(panel, text, from is null || to is null ? null : from, blinkEntity);
        if (from is { } a && to is { } b)
        {
            blink.StartRect = a;
            blink.EndRect = b;
            blink.isMergeTutorial = true;
            _owner.firstPos = a;
            _owner.secondPos = b;
        }
    }

    /// <summary>The merge lessons drag the second level-1 car onto the first.</summary>
    public void ShowMerge(TutorialPanelBehaviourMB panel, string text)
    {
        var bases = ActiveChildren(_state.ActivePools.FriendlyBaseOfUnitLvl1Pool);
        if (bases.Count < 2)
        {
            _state.App.Log.Warning("The merge hint needs two level-1 cars on the field");
            ShowDrag(panel, text, null, null);
            return;
        }

        ShowDrag(panel, text, ToScreen(bases[1].Transform.Position), ToScreen(bases[0].Transform.Position));
    }

    /// <summary>
    /// Shows the hint panel and the hand at its start point, and starts the hand's animation. Without a point to
    /// show (a lookup found nothing) only the text shows, so the player is never pointed at the wrong place.
    /// </summary>
    private ref PointerBlinkEvent ShowHint(TutorialPanelBehaviourMB panel, string text, Vector3? point) =>
        ref ShowHint(panel, text, point, _state.TutorialEntity);

    private ref PointerBlinkEvent ShowHint(TutorialPanelBehaviourMB panel, string text, Vector3? point, int blinkEntity)
    {
        panel.TutorialPanel?.SetActive(true);
        if (panel.TutorialText is { } label)
        {
            label.Value = text;
        }

        if (panel.HandPointerRect is { } hand)
        {
            hand.SceneObject.SetActive(point is not null);
            hand.Transform.LocalScale = Vector3.One;
            if (point is { } p)
            {
                hand.Transform.Position = new Vector3(p.X, p.Y, hand.Transform.Position.Z);
            }
        }

        panel.PlaceHintBubble(point ?? new Vector3(ScreenSize() * 0.5f, 0f));

        // Skip leaves a lesson; a hint shown after the lessons has nothing to skip.
        panel.SkipButton?.SceneObject.SetActive(blinkEntity == _state.TutorialEntity);
        _pointerBlinkPool.Del(blinkEntity);
        return ref _pointerBlinkPool.Add(blinkEntity);
    }

    /// <summary>The centre of an interface element in the canvas's world space (screen pixels).</summary>
    public Vector3? RectPoint(RectTransform? rect)
    {
        if (rect is null)
        {
            return null;
        }

        var c = rect.GetScreenRect(_state.App.Screen).Center;
        return new Vector3(c, 0f);
    }

    /// <summary>The first frost cloud still showing: it marks the car the rocket froze.</summary>
    public Vector3? FrostPoint()
    {
        var frosts = ActiveChildren(_state.ActivePools.FrostExplosionEffectPool);
        if (frosts.Count == 0)
        {
            _state.App.Log.Warning("The unfreeze hint found no frost effect to point at");
            return null;
        }

        return ToScreen(frosts[0].Transform.Position);
    }

    /// <summary>
    /// Where the item lessons drop: the lessons' point on the first lane, unless its cell cannot take the item (a
    /// car stands there), in which case the nearest cell that can. Pointing onto a car would hold the player in
    /// a lesson that locks every button and cannot be finished the way it is shown.
    /// </summary>
    public Vector3 ItemDropTarget()
    {
        if (!_gridPool.Has(_state.GridEntity) || _gridPool.Get(_state.GridEntity).GameGrid is not { } cells)
        {
            return TutorialSystem.ItemDropPoint;
        }

        var half = _gridPool.Get(_state.GridEntity).GridCellSize * 0.5f;
        GridCellMB? under = null;
        GridCellMB? nearest = null;
        float best = float.MaxValue;
        foreach (var obj in cells)
        {
            if (obj?.GetPart<GridCellMB>() is not { } cell)
            {
                continue;
            }

            var p = obj.Transform.Position;
            if (MathF.Abs(p.X - TutorialSystem.ItemDropPoint.X) <= half.X && MathF.Abs(p.Z - TutorialSystem.ItemDropPoint.Z) <= half.Z)
            {
                under = cell;
            }

            float d = Vector3.DistanceSquared(new Vector3(p.X, 0f, p.Z), TutorialSystem.ItemDropPoint);
            if (cell.CanBuild && d < best)
            {
                best = d;
                nearest = cell;
            }
        }

        if (under is { CanBuild: true } || nearest is null)
        {
            return TutorialSystem.ItemDropPoint;
        }

        var c = nearest.Transform.Position;
        return new Vector3(c.X, 0f, c.Z);
    }

    public Vector3? ToScreen(Vector3 world)
    {
        var camera = _cameraPool.Has(_state.CameraEntity) ? _cameraPool.Get(_state.CameraEntity).Camera : null;
        camera ??= Camera.FindMain(_state.Scene);
        if (camera is null)
        {
            return null;
        }

        var p = camera.WorldToScreenPoint(world);
        return new Vector3(p.X, p.Y, 0f);
    }

    // One list for every look-up: the hints are refreshed on each tutorial event.
    private List<SceneObject> ActiveChildren(Pool pool)
    {
        var list = _activeChildren;
        list.Clear();
        if (pool.Parent is not { } parent)
        {
            return list;
        }

        foreach (var child in parent.Transform.Children)
        {
            if (child.SceneObject.ActiveSelf)
            {
                list.Add(child.SceneObject);
            }
        }

        return list;
    }

    public Vector2 ScreenSize() => new(_state.App.Screen.Width, _state.App.Screen.Height);
}

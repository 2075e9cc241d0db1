using LaneMerge.Engine.Ecs;
using LaneMerge.Engine.Physics;
using LaneMerge.Engine.Scenes;
using LaneMerge.Engine.Ui;
using LaneMerge.Game.Frame;
using LaneMerge.Game.Frame.Components;
using LaneMerge.Game.Frame.Enums;
using LaneMerge.Game.Interface;
using EngineTouchPhase = LaneMerge.Engine.Input.TouchPhase;
using ItemTypes = LaneMerge.Game.Input.ItemType.ItemTypes;

namespace LaneMerge.Game.Input;

/// <summary>
/// Takes a mine or barricade off its button: the first movement of a finger that went down on an available
/// item button creates the item under it and hides the button. The press itself never reaches the touch
/// record (it lands on the interface), so the drag starts on the move.
/// </summary>
public sealed class StartDragItemSystem : IEcsRunSystem
{
    // The interface raycast's hits, reused frame to frame.
    private readonly List<UiElement> results = new();

    [EcsInject]
    [EcsInc(typeof(TouchComponent))]
    private EcsFilter _touchFilter = null!;

    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<TouchComponent> _touchPool = null!;

    [EcsInject]
    private EcsPool<InterfaceComponent> _interfacePool = null!;

    [EcsInject]
    private EcsPool<DragItemComponent> _dragItemPool = null!;

    /// <summary>Shows or hides the item button of a type; other types have none.</summary>
    public static void SetButtonShown(GameState state, ItemTypes type, bool shown)
    {
        var interfaces = state.World.GetPool<InterfaceComponent>();
        if (!interfaces.Has(state.InterfaceEntity) || interfaces.Get(state.InterfaceEntity).CanvasBehaviour is not CanvasBehaviourMB canvas)
        {
            return;
        }

        var button = type switch
        {
            ItemTypes.Mine => canvas.MinesMB,
            ItemTypes.Barricade => canvas.BarricadesMB,
            _ => null,
        };
        (button as Part)?.SceneObject.SetActive(shown);
    }

    /// <summary>Switches every collider of an item on or off.</summary>
    public static void SetCollidersEnabled(SceneObject item, bool enabled)
    {
        var colliders = new List<Collider>();
        item.GetPartsInChildren(colliders);
        foreach (var c in colliders)
        {
            c.Enabled = enabled;
        }
    }

    public void Run(EcsSystems systems)
    {
        // Items are for the battle: once it is won or lost none leaves its button.
        if (_state.GameMode is GameMode.win or GameMode.lose)
        {
            return;
        }

        foreach (int e in _touchFilter)
        {
            // A base is being carried.
            if (_state.CurrentBeingDraggedEntity != GameState.NULL_ENTITY)
            {
                continue;
            }

            if (_dragItemPool.Has(_state.InterfaceEntity))
            {
                return;
            }

            ref var t = ref _touchPool.Get(e);
            if (t.Phase != EngineTouchPhase.Moved || !_interfacePool.Has(_state.InterfaceEntity))
            {
                continue;
            }

            ref var ui = ref _interfacePool.Get(_state.InterfaceEntity);
            var raycaster = ui.GraphicRaycaster ?? ui.EventSystem;
            if (raycaster is null)
            {
                continue;
            }

            ui.PointerEventData = new PointerEventData(raycaster, t.Position);
            if (raycaster.Raycast(t.Position) is { } hit)
            {
                results.Add(hit);
            }

            if (results.Count > 0 && results[0].SceneObject.GetPart<ItemType>() is { Amount: >= 1 } item
                && _state.PlayerResourceValue > item.Cost)
            {
                TakeItem(item.Type);
            }

            results.Clear();
        }
    }

    private void TakeItem(ItemTypes type)
    {
        // A button without an item template (a car button) never starts a drag.
        if (_state.InterfaceConfig.GetGameObjectByKey(type) is not { } template)
        {
            return;
        }

        var obj = _state.Scene.Instantiate(template);
        ref var d = ref _dragItemPool.Add(_state.InterfaceEntity);
        d.ItemGO = obj;
        d.ItemTransform = obj.Transform;
        d.Type = type;

        // Carried items touch nothing until they are placed.
        SetCollidersEnabled(obj, false);
        SetButtonShown(_state, type, false);
    }
}

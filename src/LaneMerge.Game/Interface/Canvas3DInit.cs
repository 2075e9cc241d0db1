using LaneMerge.Engine.Physics;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Builds the upgrade preview once: a hidden display copy of every friendly base and unit template under
/// the stage's holders, so showing a level later only switches objects on and off.
/// </summary>
public sealed class Canvas3DInit : IEcsInitSystem
{
    [EcsInject]
    private GameState _state = null!;

    [EcsInject]
    private EcsPool<Canvas3DComponent> _canvas3DPool = null!;

    public void Init(EcsSystems systems)
    {
        var log = _state.App.Log;
        var stage = _state.Scene.FindObjectOfType<Canvas3D_MB>();
        if (stage is null)
        {
            log.Error("No active upgrade preview stage in the scene; the upgrade panel shows no preview");
            return;
        }

        if (stage.BaseTransform is not { } baseHolder || stage.UnitTransform is not { } unitHolder)
        {
            log.Error("The upgrade preview stage has no base or unit holder; the upgrade panel shows no preview");
            return;
        }

        _canvas3DPool.GetOrAdd(_state.InterfaceEntity).canvas3D_MB = stage;

        // Built while the stage is off: the copies' behaviours never see an activation of their own.
        bool wasActive = stage.SceneObject.ActiveSelf;
        stage.SceneObject.SetActive(false);
        var bases = _state.AllPools.FriendlyBaseOfUnitsPool;
        var units = _state.AllPools.FriendlyUnitsPool;
        for (int i = 0; i < bases.Count; i++)
        {
            var baseTemplate = bases[i].Template;
            var unitTemplate = i < units.Count ? units[i].Template : null;
            if (baseTemplate is null || unitTemplate is null)
            {
                log.Error($"Upgrade preview: level {i + 1} has no base or unit template");
                break;
            }

            SetUp(baseTemplate.Instantiate(_state.Scene, baseHolder), baseHolder, stage.Animators);
            SetUp(unitTemplate.Instantiate(_state.Scene, unitHolder), unitHolder, stage.Animators);
        }

        stage.SceneObject.SetActive(wasActive);
    }

    private static void SetUp(SceneObject copy, Transform holder, List<Animator> animators)
    {
        copy.Transform.SetParent(holder, false);
        copy.Transform.LocalPosition = System.Numerics.Vector3.Zero;

        // A display copy: no contacts and no match behaviour.
        foreach (var part in copy.Parts)
        {
            switch (part)
            {
                case Collider collider:
                    collider.Enabled = false;
                    break;
                case Behaviour behaviour:
                    behaviour.Enabled = false;
                    break;
            }
        }

        if (copy.GetPart<Animator>() is { } animator)
        {
            animators.Add(animator);
        }

        copy.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
        copy.SetActive(false);
    }
}

namespace LaneMerge.Game.Templates;

/// <summary>
/// Switches an effect object off once its particle system has stopped and its last particle died, so effects
/// that are never handed back to their pool (explosions, markers) do not linger in the scene.
/// </summary>
public sealed class DeactivateWhenParticlesStopMB : Behaviour
{
    private ParticleSystem? _particles;

    protected override void Awake()
    {
        _particles = SceneObject.GetPart<ParticleSystem>();
        if (_particles is not null)
        {
            _particles.Stopped += OnStopped;
        }
    }

    protected override void OnDestroy()
    {
        if (_particles is not null)
        {
            _particles.Stopped -= OnStopped;
        }
    }

    private void OnStopped(ParticleSystem system)
    {
        if (SceneObject.ActiveSelf)
        {
            SceneObject.SetActive(false);
        }
    }
}

namespace LaneMerge.Game.Interface;

/// <summary>A health bar holder with its slider; nothing in this version creates or drives one.</summary>
public sealed class HealthbarMB : Behaviour, IInterfaceInit
{
    private EcsWorld? _world;
    private GameState? _state;

    public Transform? _holderHealthbar;
    public Slider? healthSlider;

    public void Init(EcsWorld world, GameState state)
    {
        _world = world;
        _state = state;
    }

    public void SliderUpdate(float value)
    {
        if (healthSlider is not null)
        {
            healthSlider.Value = value;
        }
    }

    public Transform? GetHolderHealhbar() => _holderHealthbar;
}

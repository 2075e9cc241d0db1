namespace LaneMerge.Game.Spawning;

/// <summary>
/// The ice on a frozen car cracks in steps as the player's taps mend it: one more crack each time another share
/// of its health is back, so the taps are seen to work long before the ice breaks off. The host draws the
/// cracks from the render mark; pieces listed in <see cref="Cracks"/> are shown with them as well.
/// </summary>
public sealed class IceCracksMB : Behaviour
{
    public const int Steps = 3;

    /// <summary>Optional crack pieces, shown in order.</summary>
    public SceneObject[] Cracks = [];

    private BaseOfUnitMB? _base;
    private float _frozenAt = -1f;

    /// <summary>Cracks showing now.</summary>
    public int Showing { get; private set; }

    /// <summary>How many cracks show when this share of the way from frozen to whole is mended: one per quarter above the first.</summary>
    public static int CracksAt(float mended) => Math.Clamp((int)MathF.Floor(Math.Clamp(mended, 0f, 1f) * (Steps + 1)), 0, Steps);

    protected override void Update()
    {
        _base ??= SceneObject.GetPart<BaseOfUnitMB>();
        int want = 0;
        if (_base is { Crystal.ActiveSelf: true, _world: { } world } b && world.IsAlive(b._entity) && world.GetPool<Health>() is { } healths && healths.Has(b._entity))
        {
            // Counted from the lowest health the rocket left (its hit lands a frame after the ice), so the first
            // taps already show on the ice.
            ref var health = ref healths.Get(b._entity);
            if (_frozenAt < 0f || health.CurrentAmount < _frozenAt)
            {
                _frozenAt = health.CurrentAmount;
            }

            float way = health.MaxAmount - _frozenAt;
            want = way > 0f ? CracksAt((health.CurrentAmount - _frozenAt) / way) : 0;
        }
        else
        {
            _frozenAt = -1f;
        }

        if (want == Showing)
        {
            return;
        }

        Showing = want;
        if (SceneObject.GetPart<RenderMark>() is { } look)
        {
            look.Cracks = want;
        }
        for (int i = 0; i < Cracks.Length; i++)
        {
            Cracks[i].SetActive(i < want);
        }
    }
}

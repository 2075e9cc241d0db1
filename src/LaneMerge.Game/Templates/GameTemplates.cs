/*
 * Maps pool entry names to the templates that build their objects. The constructor fills the
 * dictionary in one pass: fixed entries directly, levelled ones through AddLevels, which pairs
 * each level with its stats, and effects through EffectTemplates. A last loop wraps each template
 * in Named so its copies take the entry name. After that the dictionary is only read, through
 * Names and For.
 */
using LaneMerge.Game.Frame.Config;

namespace LaneMerge.Game.Templates;

/// <summary>
/// The level scene's templates by pool entry name, built from the content's per-level stats: what the
/// pool catalogue copies. Levels without stats in the content get no template (the pool then reports it).
/// </summary>
public sealed class GameTemplates
{
    private readonly Dictionary<string, Template> _templates = new();

    public GameTemplates(GameContent content)
    {
        _templates["GridCellPool"] = CellTemplates.GridCell();
        _templates[PoolLayout.GridCellOverlay] = CellTemplates.GridCellOverlay();

        // The {0} becomes the level, so level 3 gives "FriendlyBaseOfUnitLvl3Pool". A key that
        // differs from the name asked of For yields null there, not an error here.
        AddLevels("FriendlyBaseOfUnitLvl{0}Pool", PoolLayout.FriendlyBaseLevels, content.FriendlyBases, BaseTemplates.FriendlyCar);
        AddLevels("EnemyBaseOfUnitLvl{0}Pool", PoolLayout.EnemyBaseLevels, content.EnemyBases, BaseTemplates.EnemyBunker);
        AddLevels("FriendlyUnitLvl{0}Pool", PoolLayout.FriendlyUnitLevels, content.FriendlyUnits, UnitTemplates.Friendly);
        AddLevels("EnemyUnitLvl{0}Pool", PoolLayout.EnemyUnitLevels, content.EnemyUnits, UnitTemplates.Enemy);
        AddLevels("FriendlyBaseProjectileLvl{0}Pool", PoolLayout.FriendlyBaseProjectileLevels, content.FriendlyBaseProjectiles, ProjectileTemplates.BaseShell);
        _templates["EnemyBaseRocketProjectilePool"] = ProjectileTemplates.Rocket();

        var white = new Color(1f, 0.95f, 0.8f);
        _templates["UnitShootEffectPool"] = EffectTemplates.Burst("UnitShootEffect", 4, 2f, 0.1f, new Color(1f, 0.85f, 0.3f), 0.12f, angle: 15f);
        _templates["EnemyUnitDeadEffectPool"] = EffectTemplates.Burst("EnemyUnitDeadEffect", 14, 2.5f, 0.14f, new Color(0.9f, 0.2f, 0.15f), 0.5f, gravity: 0.6f);
        _templates["FriendlyUnitDeadEffectPool"] = EffectTemplates.Burst("FriendlyUnitDeadEffect", 14, 2.5f, 0.14f, new Color(0.25f, 0.5f, 1f), 0.5f, gravity: 0.6f);
        _templates["FriendlyBaseOfUnitShootPool"] = EffectTemplates.Burst("FriendlyBaseOfUnitShoot", 6, 3f, 0.15f, white, 0.15f, angle: 20f);
        _templates["BaseOfUnitProjectileHitEffectOnTargetPool"] = EffectTemplates.Burst("ProjectileHitOnTarget", 10, 3f, 0.16f, new Color(1f, 0.6f, 0.2f), 0.3f);
        _templates["BaseOfUnitProjectileHitEffectOnGroundPool"] = EffectTemplates.Burst("ProjectileHitOnGround", 12, 2f, 0.2f, new Color(0.55f, 0.45f, 0.35f), 0.45f, gravity: 0.8f, angle: 60f);
        // The only burst given a mark, and so the only one whose object carries a RenderMark.
        _templates["MergeEffectPool"] = EffectTemplates.Burst("MergeEffect", 24, 2.5f, 0.18f, new Color(1f, 0.9f, 0.3f), 0.6f, angle: 70f, mark: MarkKind.MergeBurst);
        _templates["ExplosionBaseOfUnitRidePool"] = EffectTemplates.Burst("ExplosionBaseOfUnitRide", 30, 4f, 0.3f, new Color(1f, 0.45f, 0.1f), 0.7f, gravity: 0.4f);
        _templates["ExplosionEffectPool"] = EffectTemplates.Burst("ExplosionEffect", 30, 4f, 0.3f, new Color(1f, 0.5f, 0.1f), 0.8f, gravity: 0.4f);
        _templates["FrostExplosionEffectPool"] = EffectTemplates.Burst("FrostExplosionEffect", 30, 3.5f, 0.25f, new Color(0.7f, 0.92f, 1f), 0.8f, gravity: 0.3f);
        _templates["TargetEffectPool"] = EffectTemplates.TargetMarker();

        // Must stay after the last entry is added, or later ones would keep their own object
        // names. The keys are copied first because the loop writes to the dictionary it walks.
        foreach (var name in _templates.Keys.ToList())
        {
            _templates[name] = Named(name, _templates[name]);
        }
    }

    /// <summary>Every entry name that has a template.</summary>
    public IReadOnlyCollection<string> Names => _templates.Keys;

    /// <summary>The template of a pool entry (or the overlay); null for a name with none.</summary>
    public Template? For(string entryName) => _templates.GetValueOrDefault(entryName);

    // Copies carry their pool's entry name, so a look at a pool's group shows what it holds.
    private static Template Named(string entryName, Template template) => new(entryName, scene =>
    {
        // The inner template is captured as a parameter, so replacing the dictionary entry with
        // this wrapper does not make it call itself. The object is built as, say, "MergeEffect"
        // and then renamed "MergeEffectPool".
        var obj = template.Instantiate(scene);
        obj.Name = entryName;
        return obj;
    });

    private void AddLevels<T>(string nameFormat, int levels, List<T> stats, Func<int, T, Template> make)
    {
        // The shorter of the two limits wins: 7 levels with 5 stats give entries 1 to 5, an empty
        // list gives none, and stats past the level count are ignored. Levels count from 1 and the
        // list from 0, hence level - 1.
        for (int level = 1; level <= levels && level <= stats.Count; level++)
        {
            _templates[string.Format(System.Globalization.CultureInfo.InvariantCulture, nameFormat, level)] = make(level, stats[level - 1]);
        }
    }
}

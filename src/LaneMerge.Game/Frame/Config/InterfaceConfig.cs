using System.Text.Json.Serialization;
using LaneMerge.Game.Input;

namespace LaneMerge.Game.Frame.Config;

/// <summary>Item visuals. The templates are code; the level scene builder sets them, the JSON holds the tuning.</summary>
public sealed class InterfaceConfig
{
    [JsonIgnore]
    public Template? Barricade;
    [JsonIgnore]
    public Template? Bomb;
    public float BarricadeLifeTime;
    [JsonIgnore]
    public Template? ExplosionParticle;

    /// <summary>The template to drag for a shop item: mine or barricade; nothing for anything else.</summary>
    public Template? GetGameObjectByKey(ItemType.ItemTypes key) => key switch
    {
        ItemType.ItemTypes.Mine => Bomb,
        ItemType.ItemTypes.Barricade => Barricade,
        _ => null,
    };
}

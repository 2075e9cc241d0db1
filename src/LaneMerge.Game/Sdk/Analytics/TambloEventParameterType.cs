namespace LaneMerge.Game.Sdk;

/// <summary>The kind of value an analytics parameter carries.</summary>
public enum TambloEventParameterType
{
    str = 0,
    lng = 1,
    doubl = 2,
    none = 3,
}

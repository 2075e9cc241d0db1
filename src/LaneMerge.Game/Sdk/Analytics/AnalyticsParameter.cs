/*
 * Carries one event parameter as a name, a type tag and three value slots; the Of overloads fill
 * the slot the tag names and leave the others null or zero.
 */
namespace LaneMerge.Game.Sdk;

/// <summary>A typed parameter as the analytics service receives it.</summary>
public readonly record struct AnalyticsParameter(string Name, TambloEventParameterType Type, string? StringValue, long LongValue, double DoubleValue)
{
    public static AnalyticsParameter Of(string name, string value) => new(name, TambloEventParameterType.str, value, 0, 0);

    /// <summary>
    /// An int argument lands here too, since C# prefers long to double.
    /// </summary>
    public static AnalyticsParameter Of(string name, long value) => new(name, TambloEventParameterType.lng, null, value, 0);

    public static AnalyticsParameter Of(string name, double value) => new(name, TambloEventParameterType.doubl, null, 0, value);

    /// <summary>
    /// Invariant formatting keeps 1.5 as "1.5" where the culture writes a comma.
    /// </summary>
    public override string ToString() => Type switch
    {
        TambloEventParameterType.str => $"{Name}={StringValue}",
        TambloEventParameterType.lng => $"{Name}={LongValue}",
        _ => FormattableString.Invariant($"{Name}={DoubleValue}"),
    };
}

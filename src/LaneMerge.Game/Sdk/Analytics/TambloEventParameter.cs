/*
 * Pairs a parameter name with a boxed value and a tag for its type, which
 * ConvertToFirebaseParameter uses to pick the right cast. The constructor overload chosen by the
 * compiler sets both tag and value, so they cannot disagree: 5 is stored as lng, 5.0 as doubl.
 */
using System.Globalization;

namespace LaneMerge.Game.Sdk;

/// <summary>One named parameter of an analytics event.</summary>
public sealed class TambloEventParameter
{
    public TambloEventParameter(string name, string value)
    {
        valueType = TambloEventParameterType.str;
        m_paramName = name;
        m_paramValue = value;
    }

    public TambloEventParameter(string name, long value)
    {
        valueType = TambloEventParameterType.lng;
        m_paramName = name;
        m_paramValue = value;
    }

    public TambloEventParameter(string name, double value)
    {
        valueType = TambloEventParameterType.doubl;
        m_paramName = name;
        m_paramValue = value;
    }

    public TambloEventParameterType valueType { get; }

    public string m_paramName { get; }

    /// <summary>A string, a long or a double, matching <see cref="valueType"/>.</summary>
    public object m_paramValue { get; }

    /// <summary>
    /// Unboxing needs the exact type, so a boxed long cast to double would throw; a new constructor
    /// must set the tag that matches its value.
    /// </summary>
    public AnalyticsParameter? ConvertToFirebaseParameter() => valueType switch
    {
        TambloEventParameterType.str => AnalyticsParameter.Of(m_paramName, (string)m_paramValue),
        TambloEventParameterType.lng => AnalyticsParameter.Of(m_paramName, (long)m_paramValue),
        TambloEventParameterType.doubl => AnalyticsParameter.Of(m_paramName, (double)m_paramValue),
        _ => null,
    };

    /// <summary>
    /// Used for log text; the invariant culture keeps 1.5 from printing as "1,5" on some systems.
    /// </summary>
    public string ValueText() => Convert.ToString(m_paramValue, CultureInfo.InvariantCulture) ?? string.Empty;
}

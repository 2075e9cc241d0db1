using System.Globalization;

namespace LaneMerge.Game.Interface;

/// <summary>
/// Shows a number counting up (or down) to the one its source label holds, so a reward or a kill's coins are
/// seen arriving. The source keeps the true figure and is not drawn; this label draws the count.
/// </summary>
public sealed class CountUpMB : Behaviour
{
    public const float Seconds = 0.6f;

    /// <summary>The label the game writes; hidden, read every frame.</summary>
    public Text? Source;

    /// <summary>The label drawn in its place.</summary>
    public Text? Shown;

    /// <summary>Written before the number ("+ ").</summary>
    public string Prefix = string.Empty;

    /// <summary>Counts from 0 each time it comes into view (a result panel); otherwise it starts at the figure.</summary>
    public bool FromZeroOnShow;

    private bool _started;
    private float _shown;
    private int _from;

    /// <summary>The figure on screen now.</summary>
    public int ShownValue => (int)MathF.Round(_shown);

    protected override void OnEnable() => _started = false;

    protected override void Update()
    {
        if (Source is null || Shown is null || !TryRead(Source.Value, Prefix, out int target))
        {
            return;
        }

        if (!_started)
        {
            _started = true;
            _shown = FromZeroOnShow ? 0f : target;
            _from = (int)_shown;
        }

        if (ShownValue != target)
        {
            // The whole way takes about the same time however far it is.
            float step = MathF.Max(1f, MathF.Abs(target - _from) * Application.Time.UnscaledDeltaTime / Seconds);
            _shown = target > _shown ? MathF.Min(target, _shown + step) : MathF.Max(target, _shown - step);
        }
        else
        {
            _from = target;
        }

        TextNumbers.SetNumber(Shown, ShownValue, Prefix);
    }

    /// <summary>The number after the prefix; false for a label that holds none (not yet written).</summary>
    public static bool TryRead(string value, string prefix, out int number)
    {
        var digits = value.AsSpan();
        if (digits.StartsWith(prefix, StringComparison.Ordinal))
        {
            digits = digits[prefix.Length..];
        }

        return int.TryParse(digits, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number);
    }
}

namespace LaneMerge.Engine.Ui;

/// <summary>A coloured rectangle with an optional sprite (by name) and a fill amount for bars and dials.</summary>
public sealed class Image : UiElement
{
    private float _fillAmount = 1f;

    /// <summary>Name of the sprite or icon the host draws; null draws a plain colour.</summary>
    public string? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public ImageFillMethod FillMethod { get; set; } = ImageFillMethod.Horizontal;

    /// <summary>Visible share from 0 to 1; values outside are clamped, NaN counts as empty.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keep the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Colour multiplier written by a button that targets this image.</summary>
    public UiColor Tint { get; set; } = UiColor.White;

    public override UiColor DisplayColor
    {
        get
        {
            var c = Color * Tint;
            return c with { A = c.A * GroupAlpha };
        }
    }
}

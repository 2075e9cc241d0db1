namespace LaneMerge.Engine.Ui;

/// <summary>Direction in which a filled image grows with its fill amount.</summary>
public enum ImageFillMethod
{
    /// <summary>From the left edge to the right.</summary>
    Horizontal,

    /// <summary>From the bottom edge to the top.</summary>
    Vertical,

    /// <summary>Clockwise from the top, like a cooldown dial.</summary>
    Radial360,
}

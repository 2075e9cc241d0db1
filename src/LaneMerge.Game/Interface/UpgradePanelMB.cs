namespace LaneMerge.Game.Interface;

/// <summary>The upgrade panel's stat texts for the unit of the new base, and the image that shows the new car.</summary>
public sealed class UpgradePanelMB : Behaviour
{
    public Text? HealthText;
    public Text? DamageText;
    public Image? PreviewImage;
}

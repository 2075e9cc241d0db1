namespace LaneMerge.Game.Interface;

/// <summary>Fits the object's rectangle to the screen's safe area once, when the object is created.</summary>
public sealed class SafeArea : Behaviour
{
    protected override void Awake() => SafeAreaAnchors.Apply(SceneObject.GetPart<RectTransform>() ?? SceneObject.AddPart<RectTransform>(), Application.Screen);
}

namespace LaneMerge.Engine.Scenes;

/// <summary>Hears when a transform's world placement may have changed (it or an ancestor moved, turned or scaled).</summary>
internal interface ITransformListener
{
    void OnTransformChanged();
}

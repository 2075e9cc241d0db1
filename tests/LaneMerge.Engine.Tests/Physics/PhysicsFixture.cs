/*
 * Starts a headless host, loads its scene and keeps that scene's PhysicsWorld for queries and
 * steps. Sphere and Box give each collider an object of its own, so a test can move or switch one
 * without affecting the others. Disposing the fixture disposes the host.
 */
using System.Numerics;
using LaneMerge.Engine.Physics;

namespace LaneMerge.Engine.Tests.Physics;

/// <summary>A headless host with one empty scene loaded, plus helpers to place colliders.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    public PhysicsFixture()
    {
        Host = new HeadlessHost();
        // The build list must be set before the load, because index 0 refers to its first entry.
        // The world is then taken from the loaded scene.
        Host.Application.Scenes.SetBuildList([new SceneDefinition("Test", _ => { })]);
        Scene = Host.Application.Scenes.LoadSceneNow(0);
        World = Scene.GetService<PhysicsWorld>();
    }

    public HeadlessHost Host { get; }

    public Scene Scene { get; }

    public PhysicsWorld World { get; }

    public SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var c = obj.AddPart<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The size is in full edge lengths: Vector3.One reaches 0.5 to each side of the position.
    /// </summary>
    public BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var obj = Scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = position;
        var c = obj.AddPart<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public void Dispose() => Host.Dispose();
}

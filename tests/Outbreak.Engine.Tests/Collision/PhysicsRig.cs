/*
 * Gives the collision tests a world that runs physics, short helpers that build colliders and
 * walkers, and a component that records trigger calls. A test creates a rig first, places shapes
 * through the static helpers, which take no world argument, and then calls Step to advance time in
 * fixed frames. Disposing the rig disposes its world.
 */
using System.Numerics;
using Outbreak.Engine.Collision;
using Outbreak.Engine.Core;
using Outbreak.Engine.Runtime;

namespace Outbreak.Engine.Tests.Collision;

/// <summary>A world with physics and helpers that put shapes in it.</summary>
public sealed class PhysicsRig : IDisposable
{
    public const float Dt = 1f / 60f;

    /// <summary>
    /// Property initialisers run before the constructor body, so World already exists here.
    /// </summary>
    public PhysicsRig() => World.AddSystem(new PhysicsSystem());

    public World World { get; } = new();

    public void Dispose() => World.Dispose();

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Dt);
    }

    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, Quaternion? rotation = null, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        if (rotation is { } r) o.Transform.Rotation = r;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(string name, Vector3 position, float radius, int layer = 0, bool trigger = false)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The height includes both round caps: a capsule of height 4 centred at y = 0 has its top at y
    /// = 2.
    /// </summary>
    public static CapsuleCollider Capsule(string name, Vector3 position, float radius, float height)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return c;
    }

    /// <summary>A 40 x 40 floor whose top is at y = 0.</summary>
    public static BoxCollider Floor() => Box("Floor", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));

    /// <summary>
    /// Raising the centre by half the height puts the object's own position at the soles, so a
    /// walker on the floor reads y = 0.
    /// </summary>
    public static CharacterMover Walker(Vector3 feet, float radius = 0.4f, float height = 1.8f)
    {
        var o = new SceneObject("Walker") { Layer = 8 };
        o.Transform.Position = feet;
        var m = o.AddComponent<CharacterMover>();
        m.Radius = radius;
        m.Height = height;
        m.Center = new Vector3(0, height / 2, 0);
        return m;
    }
}

/// <summary>Writes "object:enter:other" / "object:leave:other" for the trigger calls it gets.</summary>
public sealed class TriggerLog : Component
{
    /// <summary>
    /// One list serves all logs, which keeps the order of calls across objects. Being static it
    /// outlives a test, so it must be cleared before use.
    /// </summary>
    public static readonly List<string> Lines = [];

    /// <summary>
    /// Tells apart several logs on one object, which share its Name.
    /// </summary>
    public string Tag2 = "";

    protected override void OnTriggerEnter(Collider other) => Lines.Add($"{Name}{Tag2}:enter:{other.Name}");

    /// <summary>
    /// The other side may just have been destroyed, and its name must still be readable here.
    /// </summary>
    protected override void OnTriggerExit(Collider other) => Lines.Add($"{Name}{Tag2}:leave:{other.Name}");
}

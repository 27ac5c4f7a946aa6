/*
 * Provides the scene builder and the event log that the physics tests share. Creating a
 * PhysicsScene makes a world and adds the physics module to it; its helpers then create named
 * objects with colliders, and Step advances the world. Box and Capsule add a body and return it,
 * while Ground and Sphere add only a collider and so make static scenery. A Recorder added to an
 * object before stepping stores the notifications that object receives, under the other collider's
 * name.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

/// <summary>A fresh world with physics and helpers to build small scenes and run whole physics steps.</summary>
internal sealed class PhysicsScene
{
    public readonly World World = new();
    public readonly PhysicsWorld Physics;

    public PhysicsScene() => Physics = World.AddModule(new PhysicsWorld());

    /// <summary>Runs frames until <paramref name="steps"/> more physics steps have run.</summary>
    public void Step(int steps = 1)
    {
        // Counts the steps that really ran instead of trusting one frame to equal one step. The
        // target is relative to the current count, so calls add up, and zero or less runs nothing.
        long target = World.Clock.PhysicsStepCount + steps;
        while (World.Clock.PhysicsStepCount < target) World.RunFrame(World.Clock.FixedDeltaTime);
    }

    public SceneObject Ground(float top = 0f, int layer = 0)
    {
        var g = new SceneObject("ground") { Layer = layer };
        // The box is 1 m thick, so its centre goes half a metre below the wanted top face: top = 0
        // gives a slab from y = -1 to 0.
        g.Transform.Position = new Vector3(0, top - 0.5f, 0);
        g.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 40);
        return g;
    }

    public PhysicsBody Box(string name, Vector3 position, Vector3 size, float mass = 1f, bool kinematic = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        // The collider is sized before the body is added, so the body starts out with its final
        // shape.
        o.AddComponent<BoxCollider>().Size = size;
        var body = o.AddComponent<PhysicsBody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        return body;
    }

    /// <summary>A body with one capsule collider along <paramref name="direction"/> (0 = X, 1 = Y, 2 = Z).</summary>
    public PhysicsBody Capsule(string name, Vector3 position, float radius, float height, int direction, float mass = 1f, bool kinematic = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = position;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        c.Direction = direction;
        var body = o.AddComponent<PhysicsBody>();
        body.Mass = mass;
        body.IsKinematic = kinematic;
        return body;
    }

    public SphereCollider Sphere(string name, Vector3 position, float radius, bool trigger = false, int layer = 0)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = position;
        var s = o.AddComponent<SphereCollider>();
        s.Radius = radius;
        s.IsTrigger = trigger;
        return s;
    }
}

/// <summary>Counts the physics notifications its object receives.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Enters, exits and new contacts share this list in order of arrival. Stays and contact exits
    /// are kept elsewhere, so tests can compare the whole list without them.
    /// </summary>
    public readonly List<string> Events = new();
    /// <summary>
    /// This list, Normals and Impulses grow together, one entry per new contact, so the same index
    /// means the same contact in all three. It matches an index in Events only if no trigger event
    /// came before.
    /// </summary>
    public readonly List<Vector3> RelativeVelocities = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector3> Impulses = new();
    public readonly List<string> Exits = new();
    public int Stays;

    protected internal override void OnTriggerEntered(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerExited(Collider other) => Events.Add("exit " + other.Name);

    protected internal override void OnContact(Contact contact)
    {
        Events.Add("contact " + contact.Collider.Name);
        RelativeVelocities.Add(contact.RelativeVelocity);
        // Only the first contact point is kept, which is enough for flat faces meeting, where the
        // points share one normal.
        Normals.Add(contact.GetContact(0).Normal);
        Impulses.Add(contact.Impulse);
    }

    protected internal override void OnContactStay(Contact contact) => Stays++;
    protected internal override void OnContactExit(Contact contact) => Exits.Add(contact.Collider.Name);
}

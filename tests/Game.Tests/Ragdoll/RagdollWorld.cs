using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>A fresh world with the real content and physics, a ground box, and helpers to place characters and step.</summary>
internal sealed class RagdollWorld
{
    public readonly World World = new();
    public readonly ContentLibrary Content;

    public RagdollWorld(bool ground = true)
    {
        foreach (var assembly in GameAssemblies.All) TypeRegistry.Register(assembly);
        Content = World.AddModule(new ContentLibrary(ContentLibrary.FindRoot()));
        World.AddModule(new PhysicsWorld());
        if (ground) Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));
    }

    /// <summary>A static box (no body) or, with a mass, a dynamic one.</summary>
    public SceneObject Box(string name, Vector3 center, Vector3 size, float mass = 0f)
    {
        var o = new SceneObject(name);
        o.Transform.Position = center;
        o.AddComponent<BoxCollider>().Size = size;
        if (mass > 0f) o.AddComponent<PhysicsBody>().Mass = mass;
        return o;
    }

    /// <summary>The shipped character template: its master (with controller and movement) and its ragdoll copy.</summary>
    public Character Character(Vector3 position, float yaw = 0f)
    {
        var root = Content.Instantiate("Characters/Character");
        root.Transform.Position = position;
        root.Transform.Rotation = Rotations.AngleAxis(yaw, Vector3.UnitY);
        Frames(1);
        return new Character(root);
    }

    public void Frames(int frames)
    {
        World.MakeCurrent();
        for (int i = 0; i < frames; i++) World.RunFrame(1.0 / 60.0);
    }

    public void Seconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    /// <summary>Runs frames until the condition holds or the time is up; returns whether it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        for (int i = 0; i < maxSeconds * 60f; i++)
        {
            if (condition()) return true;
            Frames(1);
        }
        return condition();
    }
}

internal sealed class Character
{
    public readonly SceneObject Root;
    public readonly RagdollController Controller;
    public readonly Kettlebay.Ragdoll Ragdoll;
    public readonly CharacterMovement Movement;
    public readonly CharacterMovementRagdollLink Link;

    public Character(SceneObject root)
    {
        Root = root;
        Controller = root.GetComponentInChildren<RagdollController>();
        Ragdoll = root.GetComponentInChildren<Kettlebay.Ragdoll>();
        Movement = Controller.GetComponent<CharacterMovement>();
        Link = Controller.GetComponent<CharacterMovementRagdollLink>();
    }

    public RagdollControllerState State => Controller.state;
    public Transform Hips => Ragdoll.RootBone().transform;
    public Transform MasterHips => Controller.masterHips;
    public RagdollTransform Bone(HumanBone bone) => Ragdoll.GetBone(bone);
}

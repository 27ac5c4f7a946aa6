/*
 * Builds one crowd of jointed figures twice, through the engine's components and directly on
 * Jitter2, and times a single step of each. Both builders read the Humanoid table and GroupOrigin,
 * so shapes, masses and starting places agree; a change to joints, limits or ground in one builder
 * has to be repeated in the other or the ratio stops being meaningful. Each setup builds its own
 * world and steps it until the figures have dropped, and the benchmark then keeps advancing that
 * same world. HandOverTiming reuses the engine scene and the table.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Lanternfall.Engine;

namespace Lanternfall.Bench;

/// <summary>
/// One physics step of 20 humanoid groups (11 bodies, 10 driven six-axis joints each) lying on the ground:
/// through our engine, and the same scene built directly on the simulation library. Sleep is off in both so
/// every step does the full work.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    public const int Groups = 20;
    const float Dt = 0.02f;

    World _world;
    PhysicsWorld _physics;
    Jitter2.World _raw;

    /// <summary>
    /// Target ties this setup to EngineStep alone; the raw world stays null during that benchmark,
    /// and the reverse holds for SetupRaw.
    /// </summary>
    [GlobalSetup(Target = nameof(EngineStep))]
    public void SetupEngine()
    {
        (_world, _physics) = BuildEngineScene();
        // 200 steps of 0.02 s are 4 s of simulated time: the lowest shin starts about 0.4 m above
        // the ground, so the fall is over before timing starts.
        for (int i = 0; i < 200; i++) _physics.PhysicsStep(Dt);
    }

    [GlobalSetup(Target = nameof(RawStep))]
    public void SetupRaw()
    {
        _raw = BuildRawScene();
        for (int i = 0; i < 200; i++) _raw.Step(Dt, false);
    }

    /// <summary>
    /// As the baseline, this is what the ratio column divides by. The false argument keeps the
    /// library's step on the calling thread.
    /// </summary>
    [Benchmark(Baseline = true)]
    public void RawStep() => _raw.Step(Dt, false);

    [Benchmark]
    public void EngineStep() => _physics.PhysicsStep(Dt);

    // ---- the humanoid, as (name, parent, local position, shape kind, size) ----------------------

    internal readonly record struct Part(string Name, int Parent, Vector3 Position, char Kind, Vector3 Size, float Mass);

    /// <summary>Positions are world offsets from the group's origin; sizes: box extents, sphere (r), capsule (r, height).</summary>
    internal static readonly Part[] Humanoid =
    {
        new("hips", -1, new Vector3(0, 1.0f, 0), 'b', new Vector3(0.3f, 0.2f, 0.2f), 2.5f),
        new("chest", 0, new Vector3(0, 1.3f, 0), 'b', new Vector3(0.35f, 0.35f, 0.2f), 2.5f),
        new("head", 1, new Vector3(0, 1.65f, 0), 's', new Vector3(0.12f, 0, 0), 1f),
        new("lthigh", 0, new Vector3(-0.1f, 0.7f, 0), 'c', new Vector3(0.07f, 0.4f, 0), 1.5f),
        new("lshin", 3, new Vector3(-0.1f, 0.3f, 0), 'c', new Vector3(0.06f, 0.4f, 0), 1.5f),
        new("rthigh", 0, new Vector3(0.1f, 0.7f, 0), 'c', new Vector3(0.07f, 0.4f, 0), 1.5f),
        new("rshin", 5, new Vector3(0.1f, 0.3f, 0), 'c', new Vector3(0.06f, 0.4f, 0), 1.5f),
        new("larm", 1, new Vector3(-0.35f, 1.4f, 0), 'x', new Vector3(0.05f, 0.3f, 0), 1f),
        new("lfore", 7, new Vector3(-0.65f, 1.4f, 0), 'x', new Vector3(0.045f, 0.3f, 0), 1f),
        new("rarm", 1, new Vector3(0.35f, 1.4f, 0), 'x', new Vector3(0.05f, 0.3f, 0), 1f),
        new("rfore", 9, new Vector3(0.65f, 1.4f, 0), 'x', new Vector3(0.045f, 0.3f, 0), 1f),
    };

    /// <summary>
    /// Five groups to a row, 2.5 m apart, each row starting 0.1 m higher. The divisions are
    /// integer: g = 7 is column 2, row 1, giving (0, 0.4, -1.5).
    /// </summary>
    static Vector3 GroupOrigin(int g) => new((g % 5) * 2.5f - 5f, 0.3f + g / 5 * 0.1f, (g / 5) * 2.5f - 4f);

    /// <summary>
    /// HandOverTiming collects the bodies from the scene's roots and cuts them into runs of
    /// Humanoid.Length, so every part must stay a root object, created group by group in table
    /// order. The ground has no PhysicsBody and drops out there.
    /// </summary>
    internal static (World, PhysicsWorld) BuildEngineScene(int groups = Groups)
    {
        var world = new World();
        var physics = world.AddModule(new PhysicsWorld());
        physics.AllowSleep = false;
        var ground = BenchScene.Ground("ground");
        for (int g = 0; g < groups; g++)
        {
            var bodies = new PhysicsBody[Humanoid.Length];
            for (int i = 0; i < Humanoid.Length; i++)
            {
                var p = Humanoid[i];
                var o = new SceneObject(p.Name);
                o.Transform.Position = GroupOrigin(g) + p.Position;
                switch (p.Kind)
                {
                    case 'b': o.AddComponent<BoxCollider>().Size = p.Size; break;
                    case 's': o.AddComponent<SphereCollider>().Radius = p.Size.X; break;
                    default:
                        var c = o.AddComponent<CapsuleCollider>();
                        c.Radius = p.Size.X;
                        c.Height = p.Size.Y;
                        // Kinds 'c' and 'x' both land here: 'x' lays the capsule along X (0), 'c'
                        // stands it along Y (1).
                        c.Direction = p.Kind == 'x' ? 0 : 1;
                        break;
                }
                var body = o.AddComponent<PhysicsBody>();
                body.Mass = p.Mass;
                bodies[i] = body;
                // The hips have parent -1 and get no joint. Every other part indexes an entry
                // already filled, which holds only while parents precede their children in the
                // table.
                if (p.Parent < 0) continue;
                var j = o.AddComponent<Joint6>();
                j.ConnectedBody = bodies[p.Parent];
                // Relative to the part's own centre: for the chest (1.0 - 1.3) / 2 = -0.15, a
                // point 1.15 above the group's origin, where the raw scene puts its socket too.
                j.Anchor = JointAnchorLocal(p, Humanoid[p.Parent]);
                j.XMotion = j.YMotion = j.ZMotion = JointMotion.Locked;
                j.AngularXMotion = j.AngularYMotion = j.AngularZMotion = JointMotion.Limited;
                // Twist of 45 degrees either way about X, swing up to 30 about Y and 20 about Z,
                // the same ranges as the raw scene's twist and cone limits.
                j.LowAngularXLimit = new JointLimit(-45f);
                j.HighAngularXLimit = new JointLimit(45f);
                j.AngularYLimit = new JointLimit(30f);
                j.AngularZLimit = new JointLimit(20f);
                j.SlerpDrive = new SlerpDrive(100f, 5f);
            }
        }
        return (world, physics);
    }

    /// <summary>The joint sits where the part meets its parent: halfway between their centres.</summary>
    static Vector3 JointAnchorLocal(Part p, Part parent) => (parent.Position - p.Position) * 0.5f;

    internal static Jitter2.World BuildRawScene()
    {
        var world = new Jitter2.World();
        world.AllowDeactivation = false;
        // The solve mode our physics world steps in, so the ratio measures our layer alone.
        world.SolveMode = Jitter2.SolveMode.Deterministic;
        world.Gravity = new JVector(0, -9.81f, 0);
        // Same ground as BenchScene.Ground: 1 m thick and centred at -0.5, so its top is at y = 0.
        var ground = world.CreateRigidBody();
        ground.AddShape(new BoxShape(60, 1, 60));
        ground.Position = new JVector(0, -0.5f, 0);
        ground.MotionType = MotionType.Static;
        float h = Dt;
        for (int g = 0; g < Groups; g++)
        {
            var bodies = new RigidBody[Humanoid.Length];
            for (int i = 0; i < Humanoid.Length; i++)
            {
                var p = Humanoid[i];
                var b = world.CreateRigidBody();
                // The library's capsule length leaves out the round caps, so two radii come off
                // the table's height: a thigh of 0.4 with radius 0.07 gets 0.26. The last case
                // turns the capsule from Y onto X.
                RigidBodyShape shape = p.Kind switch
                {
                    'b' => new BoxShape(p.Size.X, p.Size.Y, p.Size.Z),
                    's' => new SphereShape(p.Size.X),
                    'c' => new CapsuleShape(p.Size.X, p.Size.Y - 2 * p.Size.X),
                    _ => new TransformedShape(new CapsuleShape(p.Size.X, p.Size.Y - 2 * p.Size.X), JVector.Zero,
                        JMatrix.CreateRotationZ(-MathF.PI / 2)),
                };
                b.AddShape(shape);
                // Has to follow AddShape, because the inertia is worked out from the attached
                // shapes for this mass.
                b.SetMassInertia(p.Mass);
                var pos = GroupOrigin(g) + p.Position;
                b.Position = new JVector(pos.X, pos.Y, pos.Z);
                bodies[i] = b;
                if (p.Parent < 0) continue;
                var parent = bodies[p.Parent];
                var a = (Humanoid[p.Parent].Position + p.Position) * 0.5f + GroupOrigin(g);
                var anchor = new JVector(a.X, a.Y, a.Z);
                // One engine joint becomes four constraints here: socket, twist, swing and servo,
                // so 40 per figure. The anchor is in world space, so both bodies must already be
                // in position.
                var socket = world.CreateConstraint<BallSocket>(parent, b);
                socket.Initialize(anchor);
                var twist = world.CreateConstraint<TwistAngle>(parent, b);
                twist.Initialize(JVector.UnitX, JVector.UnitX, AngularLimit.FromDegree(-45, 45));
                var swing = world.CreateConstraint<EllipticalConeLimit>(parent, b);
                swing.Initialize(JVector.UnitX, JVector.UnitX, JVector.UnitY,
                    AngularLimit.FromDegree(0, 20), AngularLimit.FromDegree(0, 30));
                var servo = world.CreateConstraint<AngularServo>(parent, b);
                servo.Initialize();
                float k = 200f, c = 10f;
                // Spring k and damping c expressed for one step of h seconds: h * k = 4, so the
                // bias is 4 / 14 = 0.286 and the softness 1 / 14 = 0.071. Both change with Dt.
                servo.Bias = h * k / (c + h * k);
                servo.Softness = 1f / (c + h * k);
                servo.MaximumTorque = float.PositiveInfinity;
                // A world that ignores collisions between joined parts, as the engine does.
            }
        }
        world.BroadPhaseFilter = new JoinedPairFilter();
        return world;
    }

    /// <summary>Skips pairs joined by a constraint, like the engine's filter (one set lookup per pair).</summary>
    sealed class JoinedPairFilter : Jitter2.Collision.IBroadPhaseFilter
    {
        public bool Filter(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b)
        {
            // True keeps the pair. Proxies that are not rigid body shapes pass through unexamined.
            if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
            // Scanning one body's constraints is enough, since a joint is listed with both bodies
            // it connects. Shin against thigh is dropped; head against hips is kept, as they are
            // joined only through the chest.
            foreach (var c in sa.RigidBody.Constraints)
                if (c.Body1 == sb.RigidBody || c.Body2 == sb.RigidBody) return false;
            return true;
        }
    }
}

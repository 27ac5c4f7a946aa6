using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Bench;

/// <summary>
/// How lying ragdolls rest. Six shipped characters on flat ground are knocked over (boxes thrown from four sides,
/// two crumple on the spot) and kept down; once each has settled as the get-up would see it, it is watched for
/// SECONDS: the largest bone speed and turn rate seen frame to frame (from the poses, so anything that shows),
/// the largest body speeds the simulation reports, the hips' drift, and when all its bodies fell asleep.
/// Run: -- ragdoll-rest [SECONDS]
/// </summary>
public static class RagdollRest
{
    const float Dt = 1f / 60f;

    public static void Run(float seconds = 10f)
    {
        TypeRegistry.Register(typeof(World).Assembly);
        TypeRegistry.Register(typeof(Ragdoll).Assembly);
        var world = new World();
        world.MakeCurrent();
        var content = world.AddModule(new ContentLibrary(ContentLibrary.FindRoot()));
        world.AddModule(new PhysicsWorld());
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);

        var watched = new List<Watch>();
        for (int i = 0; i < 6; i++)
        {
            var root = content.Instantiate("Characters/Character");
            root.Transform.Position = new Vector3(i * 3f - 7.5f, 0.02f, 0);
            root.Transform.Rotation = Rotations.AngleAxis(i * 50f, Vector3.UnitY);
            watched.Add(new Watch(root.GetComponentInChildren<RagdollController>(), i));
        }
        SwitchRestOffIfAsked(watched[0].Controller.profile);
        Frames(world, 30);
        foreach (var w in watched) w.Knock();

        int total = (int)((watched[0].Controller.profile.ragdollMinTime + seconds + 10f) / Dt);
        for (int f = 0; f < total && watched.Any(w => !w.Done(seconds)); f++)
        {
            Frames(world, 1);
            foreach (var w in watched) w.Sample(seconds);
        }
        Console.WriteLine($"{watched.Count} ragdolls lying on flat ground, each watched {seconds:F0} s from when it settled (lain {watched[0].Controller.profile.ragdollMinTime:F0} s, hips slower than {watched[0].Controller.profile.settledSpeed} m/s)");
        Console.WriteLine("ragdoll  max pose speed m/s  max turn rad/s  max body v m/s  max body w rad/s  hips drift m  asleep after s  asleep share");
        foreach (var w in watched) Console.WriteLine(w.Row());
    }

    /// <summary>NOREST=1: the bones keep their own drag and are left to the library's sleep alone, as before.</summary>
    public static void SwitchRestOffIfAsked(RagdollControllerProfile profile)
    {
        if (Environment.GetEnvironmentVariable("NOSLEEP") == "1") profile.restSleepTime = float.PositiveInfinity;
        if (Environment.GetEnvironmentVariable("NOREST") != "1") return;
        profile.restAngularDrag = 0f;
        profile.restSleepTime = float.PositiveInfinity;
        Console.WriteLine("NOREST: resting ragdolls keep their own drag and are not put to sleep");
    }

    static void Frames(World world, int n)
    {
        world.MakeCurrent();
        for (int i = 0; i < n; i++) world.RunFrame(Dt);
    }

    sealed class Watch(RagdollController controller, int index)
    {
        public readonly RagdollController Controller = controller;
        readonly Vector3[] _lastPositions = new Vector3[Ragdoll.bonesCount];
        readonly Quaternion[] _lastRotations = new Quaternion[Ragdoll.bonesCount];
        float _watchedFor = -1f, _poseSpeed, _turnRate, _bodySpeed, _bodyTurn, _drift, _asleepAfter = -1f, _asleepFrames, _frames;
        Vector3 _hipsStart;

        public void Knock()
        {
            Controller.disableGetUp = true;
            if (index >= 4)
            {
                Controller.GoRagdoll("manual");
                return;
            }
            // A 3 kg box at the chest from the front, back, left or right of the character.
            var t = Controller.Transform;
            var dir = Vector3.Transform(index switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX }, t.Rotation);
            var box = new SceneObject("Thrown");
            box.Transform.Position = t.Position + new Vector3(0, 1.3f, 0) + dir * 1.4f;
            box.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
            var body = box.AddComponent<PhysicsBody>();
            body.Mass = 3f;
            body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            body.Velocity = new Vector3(0, 9.81f * 1.4f / 8f / 2f, 0) - dir * 8f;
        }

        public bool Done(float seconds) => _watchedFor >= seconds;

        public void Sample(float seconds)
        {
            var ragdoll = Controller.ragdoll;
            if (_watchedFor < 0f)
            {
                // Settled as the get-up would see it: lain the minimum time, the hips slower than the settled speed.
                if (Controller.state != RagdollControllerState.Ragdolled || Controller.timeSinceStateStart < Controller.profile.ragdollMinTime
                    || ragdoll.RootBone().rigidbody.Velocity.Length() >= Controller.profile.settledSpeed) return;
                _watchedFor = 0f;
                _hipsStart = ragdoll.RootBone().transform.Position;
                Remember(ragdoll);
                return;
            }
            if (_watchedFor >= seconds) return;
            _watchedFor += Dt;
            _frames++;
            bool allAsleep = true;
            for (int b = 0; b < Ragdoll.bonesCount; b++)
            {
                var bone = ragdoll.GetBone(Ragdoll.humanBones[b]);
                var tr = bone.transform;
                _poseSpeed = MathF.Max(_poseSpeed, Vector3.Distance(tr.Position, _lastPositions[b]) / Dt);
                float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(tr.Rotation, _lastRotations[b])));
                _turnRate = MathF.Max(_turnRate, 2f * MathF.Acos(dot) / Dt);
                _bodySpeed = MathF.Max(_bodySpeed, bone.rigidbody.Velocity.Length());
                _bodyTurn = MathF.Max(_bodyTurn, bone.rigidbody.AngularVelocity.Length());
                allAsleep &= bone.rigidbody.IsSleeping;
            }
            if (Detail && (int)(_watchedFor / Dt) % 30 == 0) Console.WriteLine(Describe(ragdoll));
            Remember(ragdoll);
            _drift = MathF.Max(_drift, Vector3.Distance(ragdoll.RootBone().transform.Position, _hipsStart));
            if (allAsleep)
            {
                _asleepFrames++;
                if (_asleepAfter < 0f) _asleepAfter = _watchedFor;
            }
        }

        static readonly bool Detail = Environment.GetEnvironmentVariable("DETAIL") == "1";

        string Describe(Ragdoll ragdoll)
        {
            var sb = new System.Text.StringBuilder($"{index} t={_watchedFor:F1} {Controller.state} damped={Controller.restDamping.damped} drag={ragdoll.RootBone().rigidbody.AngularDrag:F1}");
            for (int b = 0; b < Ragdoll.bonesCount; b++)
            {
                var bone = ragdoll.GetBone(Ragdoll.humanBones[b]);
                sb.Append($" {Ragdoll.humanBones[b]}:{bone.rigidbody.Velocity.Length():F2}/{bone.rigidbody.AngularVelocity.Length():F2}{(bone.rigidbody.IsSleeping ? "z" : "")} y{bone.collider.Bounds.Min.Y:F2}");
            }
            return sb.ToString();
        }

        void Remember(Ragdoll ragdoll)
        {
            for (int b = 0; b < Ragdoll.bonesCount; b++)
            {
                var tr = ragdoll.GetBone(Ragdoll.humanBones[b]).transform;
                _lastPositions[b] = tr.Position;
                _lastRotations[b] = tr.Rotation;
            }
        }

        public string Row() =>
            $"{index,7}  {_poseSpeed,18:F4}  {_turnRate,14:F4}  {_bodySpeed,14:F4}  {_bodyTurn,16:F4}  {_drift,12:F4}  {(_asleepAfter < 0f ? "never" : _asleepAfter.ToString("F2")),14}  {_asleepFrames / MathF.Max(1f, _frames),12:P0}";
    }
}

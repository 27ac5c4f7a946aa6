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
/// With "bystanders", the level's bystanders instead (loose boxes, no joints), falling as they do when hit.
/// Run: -- ragdoll-rest [SECONDS] [bystanders]; COUNT=N figures, NOREST=1 the shipped characters as before.
/// </summary>
public static class RagdollRest
{
    const float Dt = 1f / 60f;

    public static void Run(float seconds = 10f, bool bystanders = false)
    {
        var (world, content) = BenchScene.CharacterWorld();
        var ground = BenchScene.Ground();

        var roots = new List<SceneObject>();
        // COUNT=N figures (6), in rows of six 4 m apart, each turned 50 degrees further.
        int count = int.TryParse(Environment.GetEnvironmentVariable("COUNT"), out int n) ? n : 6;
        for (int i = 0; i < count; i++)
        {
            var root = content.Instantiate(bystanders ? "Gameplay/Bystander" : "Characters/Character");
            root.Transform.Position = new Vector3(i % 6 * 3f - 7.5f, 0.02f, i / 6 * 4f);
            root.Transform.Rotation = Rotations.AngleAxis(i * 50f, Vector3.UnitY);
            roots.Add(root);
        }
        Frames(world, 40);
        var watched = bystanders ? roots.Select(KnockBystander).ToList() : roots.Select(KnockCharacter).ToList();
        int total = (int)((seconds + 20f) / Dt);
        for (int f = 0; f < total && watched.Any(w => !w.Done(seconds)); f++)
        {
            Frames(world, 1);
            foreach (var w in watched) w.Sample(seconds);
        }
        Console.WriteLine(bystanders
            ? $"{watched.Count} bystanders lying on flat ground, each watched {seconds:F0} s from 3 s after it fell"
            : $"{watched.Count} ragdolls lying on flat ground, each watched {seconds:F0} s from when it settled (lain 3 s, hips slower than the settled speed)");
        Console.WriteLine("   body  max pose speed m/s  max turn rad/s  max body v m/s  max body w rad/s  hips drift m  asleep after s  asleep share");
        for (int i = 0; i < watched.Count; i++) Console.WriteLine($"{i,7}  " + watched[i].Row());
        var slept = watched.Where(w => w.AsleepAfter >= 0f).Select(w => w.AsleepAfter).OrderBy(t => t).ToList();
        Console.WriteLine($"asleep within {seconds:F0} s: {slept.Count} of {watched.Count}; median time to sleep of those {(slept.Count > 0 ? slept[slept.Count / 2] : float.NaN):F2} s; "
            + $"largest bone speed frame to frame: median {Median(watched.Select(w => w.PoseSpeed)):F3} m/s, worst {watched.Max(w => w.PoseSpeed):F3} m/s");
        if (Environment.GetEnvironmentVariable("DETAIL") == "1")
            foreach (var w in watched) Console.WriteLine(w.Detail());
    }

    /// <summary>Four are hit by a 3 kg box at the chest from the front, back, left or right; two crumple on the spot.</summary>
    static Watch KnockCharacter(SceneObject root, int index)
    {
        var controller = root.GetComponentInChildren<RagdollController>();
        SwitchRestOffIfAsked(controller.profile);
        controller.disableGetUp = true;
        if (index % 6 >= 4) controller.GoRagdoll("manual");
        else
        {
            var t = controller.Transform;
            var dir = Vector3.Transform((index % 6) switch { 0 => Vector3.UnitZ, 1 => -Vector3.UnitZ, 2 => Vector3.UnitX, _ => -Vector3.UnitX }, t.Rotation);
            var box = new SceneObject("Thrown");
            box.Transform.Position = t.Position + new Vector3(0, 1.3f, 0) + dir * 1.4f;
            box.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
            var body = box.AddComponent<PhysicsBody>();
            body.Mass = 3f;
            body.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
            body.Velocity = new Vector3(0, 9.81f * 1.4f / 8f / 2f, 0) - dir * 8f;
        }
        var ragdoll = controller.ragdoll;
        var bodies = Ragdoll.humanBones.Select(b => ragdoll.GetBone(b).rigidbody).ToArray();
        // Settled as the get-up would see it: lain the minimum time, the hips slower than the settled speed.
        return new Watch(bodies, () => controller.state == RagdollControllerState.Ragdolled
            && controller.timeSinceStateStart >= controller.profile.ragdollMinTime
            && bodies[0].Velocity.Length() < controller.profile.settledSpeed);
    }

    /// <summary>Falls loose as a hit makes it, half of them shoved sideways at 3 m/s.</summary>
    static Watch KnockBystander(SceneObject root, int index)
    {
        var men = root.GetComponent<MenController>();
        men.ToggleRagdoll(false);
        var bodies = men.Root.SceneObject.GetComponentsInChildren<PhysicsBody>().ToArray();
        if (index % 2 == 1)
            foreach (var body in bodies) body.Velocity = Vector3.Transform(Vector3.UnitX * 3f, root.Transform.Rotation);
        float fell = -1f;
        return new Watch(bodies, () => (fell += Dt) >= 3f);
    }

    /// <summary>NOREST=1: the bones keep their own drag and are left to the library's sleep alone, as before.</summary>
    public static void SwitchRestOffIfAsked(RagdollControllerProfile profile)
    {
        if (Environment.GetEnvironmentVariable("NOREST") != "1") return;
        profile.rest.angularDrag = 0f;
        profile.rest.sleepTime = float.PositiveInfinity;
    }

    static float Median(IEnumerable<float> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }

    static void Frames(World world, int n)
    {
        world.MakeCurrent();
        for (int i = 0; i < n; i++) world.RunFrame(Dt);
    }

    /// <summary>Watches a figure's bodies from the moment it counts as settled.</summary>
    sealed class Watch(PhysicsBody[] bodies, Func<bool> settled)
    {
        readonly Vector3[] _lastPositions = new Vector3[bodies.Length];
        readonly Quaternion[] _lastRotations = new Quaternion[bodies.Length];
        float _watchedFor = -1f, _poseSpeed, _turnRate, _bodySpeed, _bodyTurn, _drift, _asleepAfter = -1f, _asleepFrames, _frames;
        Vector3 _hipsStart;

        public bool Done(float seconds) => _watchedFor >= seconds;
        public float AsleepAfter => _asleepAfter;
        public float PoseSpeed => _poseSpeed;

        public void Sample(float seconds)
        {
            if (_watchedFor < 0f)
            {
                if (!settled()) return;
                _watchedFor = 0f;
                _hipsStart = bodies[0].Transform.Position;
                Remember();
                return;
            }
            if (_watchedFor >= seconds) return;
            _watchedFor += Dt;
            _frames++;
            bool allAsleep = true;
            for (int b = 0; b < bodies.Length; b++)
            {
                var tr = bodies[b].Transform;
                _poseSpeed = MathF.Max(_poseSpeed, Vector3.Distance(tr.Position, _lastPositions[b]) / Dt);
                float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(tr.Rotation, _lastRotations[b])));
                _turnRate = MathF.Max(_turnRate, 2f * MathF.Acos(dot) / Dt);
                _bodySpeed = MathF.Max(_bodySpeed, bodies[b].Velocity.Length());
                _bodyTurn = MathF.Max(_bodyTurn, bodies[b].AngularVelocity.Length());
                allAsleep &= bodies[b].IsSleeping;
            }
            Remember();
            _drift = MathF.Max(_drift, Vector3.Distance(bodies[0].Transform.Position, _hipsStart));
            if (!allAsleep) return;
            _asleepFrames++;
            if (_asleepAfter < 0f) _asleepAfter = _watchedFor;
        }

        void Remember()
        {
            for (int b = 0; b < bodies.Length; b++)
            {
                _lastPositions[b] = bodies[b].Transform.Position;
                _lastRotations[b] = bodies[b].Transform.Rotation;
            }
        }

        public string Detail() => string.Join(" ", bodies.Select(b => $"{b.Name}:{b.Velocity.Length():F2}/{b.AngularVelocity.Length():F2}{(b.IsSleeping ? "z" : "")}"));

        public string Row() =>
            $"{_poseSpeed,18:F4}  {_turnRate,14:F4}  {_bodySpeed,14:F4}  {_bodyTurn,16:F4}  {_drift,12:F4}  {(_asleepAfter < 0f ? "never" : _asleepAfter.ToString("F2")),14}  {_asleepFrames / MathF.Max(1f, _frames),12:P0}";
    }
}

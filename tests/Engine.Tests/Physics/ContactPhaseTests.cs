/*
 * Steps small scenes and checks which contact callbacks arrive, in what order and with what
 * relative velocity. A test builds its objects, attaches a listener before anything can touch,
 * steps the scene and then reads the log. Recorder keeps one object's contacts, while Journal
 * writes to a list shared by several objects, so the order between them shows too. Several tests
 * place a body anew before a step, often kinematic for just that moment, and expect the same
 * phases as from ordinary motion.
 */
using System.Numerics;

namespace Lanternfall.Engine.Tests.PhysicsTests;

/// <summary>Contacts begin once, stay while they last and exit once, however the body got there.</summary>
public class ContactPhaseTests
{
    [Fact]
    public void ARestingBoxBeginsOnceStaysAndExitsWhenLifted()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("box", new Vector3(0, 0.6f, 0), Vector3.One);
        var log = box.SceneObject.AddComponent<Recorder>();
        s.Step(30);
        Assert.Equal(new[] { "contact ground" }, log.Events);
        // The box starts 0.1 m above the ground and needs about 7 of the 30 steps to fall (0.14 s
        // at 0.02 s a step), which leaves some 22 stays after the begin.
        Assert.InRange(log.Stays, 20, 30);
        Assert.Empty(log.Exits);
        box.Position = new Vector3(0, 5, 0);
        s.Step(2);
        Assert.Equal(new[] { "ground" }, log.Exits);
    }

    sealed class Journal : Behaviour
    {
        /// <summary>
        /// Must be set before the first contact, since Add writes to it unchecked. The objects
        /// share one list, which is what makes their order comparable.
        /// </summary>
        public List<string> Lines;
        /// <summary>
        /// The listener comes first and the collider it met second: "begin a&lt;-ground" is a
        /// hearing that it touched the ground.
        /// </summary>
        void Add(string phase, Contact c) => Lines.Add($"{phase} {Name}<-{c.Collider.Name}");
        protected internal override void OnContact(Contact c) => Add("begin", c);
        protected internal override void OnContactStay(Contact c) => Add("stay", c);
        protected internal override void OnContactExit(Contact c) => Add("exit", c);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Contacts_begin_stay_and_exit_in_turn_pair_by_pair_in_collider_creation_order(bool groundFirst)
    {
        var s = new PhysicsScene();
        var lines = new List<string>();
        var early = groundFirst ? s.Ground() : null;
        SceneObject Block(string name, float x)
        {
            var o = new SceneObject(name);
            // The bottom face starts 0.02 m above the ground, and the blocks stand 4 m apart, so
            // they meet the ground but not each other.
            o.Transform.Position = new Vector3(x, 0.52f, 0);
            o.AddComponent<BoxCollider>().Size = Vector3.One;
            return o;
        }
        var blockA = Block("a", -2);
        var blockB = Block("b", 2);
        // b's body is made first, so the engine walks b's contacts before a's: delivery must not follow that.
        var b = blockB.AddComponent<PhysicsBody>();
        var a = blockA.AddComponent<PhysicsBody>();
        var ground = early ?? s.Ground();
        foreach (var o in new[] { a.SceneObject, b.SceneObject, ground }) o.AddComponent<Journal>().Lines = lines;
        // One step of falling covers about 0.004 m of the 0.02 m gap, so the shapes exist by now
        // but nothing has touched. The begin is still to come when the sizes change below.
        s.Step();
        // The library orders a pair by its shapes, which are remade when a collider changes: remade, the colliders
        // made first have the newer shapes.
        foreach (var o in groundFirst ? new[] { ground } : new[] { a.SceneObject, b.SceneObject })
            o.GetComponent<BoxCollider>().Size *= 1.0001f;

        var steps = new List<string>();
        void Step()
        {
            lines.Clear();
            s.Step();
            // Silent steps are left out, so steps[0] is the step of the first contact, not the
            // first one of the fall.
            if (lines.Count > 0) steps.Add(string.Join(", ", lines));
        }
        for (int i = 0; i < 10; i++) Step();
        // Both blocks leave before the same step, so their exits have to share one entry.
        a.Position += new Vector3(0, 3, 0);
        b.Position += new Vector3(0, 3, 0);
        Step();
        // A second step after the lift catches a repeated exit: the first one would then sit among
        // the entries expected to be stays.
        Step();

        // Pairs in the order of their colliders' creation, and in a pair the earlier collider hears first.
        string Round(string phase) => groundFirst
            ? $"{phase} ground<-a, {phase} a<-ground, {phase} ground<-b, {phase} b<-ground"
            : $"{phase} a<-ground, {phase} ground<-a, {phase} b<-ground, {phase} ground<-b";
        Assert.Equal(Round("begin"), steps[0]);
        Assert.All(steps.Skip(1).SkipLast(1), line => Assert.Equal(Round("stay"), line));
        Assert.Equal(Round("exit"), steps[^1]);
        // With two entries the check of the stays above would pass on an empty sequence, so at
        // least one stay has to be proved here.
        Assert.True(steps.Count >= 3, string.Join(" | ", steps));
    }

    [Fact]
    public void A_box_asleep_on_the_ground_stays_touching_without_a_word()
    {
        var s = new PhysicsScene();
        s.Ground();
        var box = s.Box("box", new Vector3(0, 0.6f, 0), Vector3.One);
        var log = box.SceneObject.AddComponent<Recorder>();
        // Stops at the first sleeping step, with a cap of 600 steps (12 s) so that a box that
        // never settles fails the assertion instead of hanging.
        for (int i = 0; i < 600 && !box.IsSleeping; i++) s.Step();
        Assert.True(box.IsSleeping);
        int stays = log.Stays;
        s.Step(50);
        // Sleep freezes the count of stays, and that silence must not be taken for an exit.
        Assert.Equal((stays, 0), (log.Stays, log.Exits.Count));
    }

    sealed class SwitchesOffWhatItTouches : Behaviour
    {
        /// <summary>
        /// Changes the other collider from inside the callback, while the other side of the same
        /// pair has yet to be told.
        /// </summary>
        protected internal override void OnContact(Contact contact) => contact.Collider.Enabled = false;
    }

    [Fact]
    public void A_collider_switched_off_by_the_other_side_of_a_begin_hears_nothing_of_it()
    {
        var s = new PhysicsScene();
        var ground = s.Ground();
        ground.AddComponent<SwitchesOffWhatItTouches>(); // the ground's collider is older: it hears the begin first
        var box = s.Box("box", new Vector3(0, 0.6f, 0), Vector3.One);
        var heard = box.SceneObject.AddComponent<Recorder>();
        s.Step(10);
        // Proves that the begin was delivered to the ground; without it, the empty log below could
        // just mean that the two never met.
        Assert.False(box.SceneObject.GetComponent<Collider>().Enabled);
        Assert.Empty(heard.Events);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABodyTeleportedThroughAWallStepByStepTouchesItOnce(bool asKinematic)
    {
        var s = new PhysicsScene();
        var wall = new SceneObject("wall");
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 2, 2);
        var body = s.Box("walker", new Vector3(-1, 0, 0), new Vector3(0.5f, 0.5f, 0.5f));
        body.UseGravity = false;
        var log = body.SceneObject.AddComponent<Recorder>();
        for (int i = 0; i < 40; i++)
        {
            // The walker goes from x = -0.95 to 1 in steps of 0.05. Wall and walker overlap while
            // its centre is within 0.1 + 0.25 = 0.35 of zero, about 13 placements in a row, which
            // must count as one contact.
            var to = new Vector3(-1 + 0.05f * (i + 1), 0, 0);
            if (asKinematic)
            {
                body.IsKinematic = true;
                body.Transform.Position = to;
                body.MovePosition(to);
                // Back to dynamic before the step, so the step itself runs on a dynamic body in
                // both cases.
                body.IsKinematic = false;
            }
            else body.Transform.Position = to;
            s.Step();
        }
        Assert.Equal(new[] { "contact wall" }, log.Events);
        Assert.Equal(new[] { "wall" }, log.Exits);
    }

    /// <summary>Teleports a body as a ragdoll bone following its animation is: kinematic for the move, then back.</summary>
    static void Teleport(PhysicsBody body, Vector3 to)
    {
        body.IsKinematic = true;
        body.Transform.Position = to;
        body.MovePosition(to);
        body.IsKinematic = false;
    }

    [Fact]
    public void ATeleportedBodyRestingOnTheGroundBeginsOnceAndStays()
    {
        var s = new PhysicsScene();
        s.Ground();
        // Half its height of 0.2 is 0.1, so the foot's sole lies exactly on the ground at y = 0
        // each time it is placed.
        var foot = s.Box("foot", new Vector3(0, 0.1f, 0), new Vector3(0.1f, 0.2f, 0.3f));
        var log = foot.SceneObject.AddComponent<Recorder>();
        for (int i = 0; i < 30; i++)
        {
            Teleport(foot, new Vector3(0, 0.1f, 0));
            s.Step();
        }
        Assert.Equal(new[] { "contact ground" }, log.Events);
        Assert.True(log.RelativeVelocities[0].Length() < 0.01f, $"a resting foot reported {log.RelativeVelocities[0]}");
        // The first of the 30 steps can bring the begin at the earliest, so 29 stays are the most
        // to expect. A few may be missing, but a begin or exit in between may not.
        Assert.InRange(log.Stays, 25, 30);
        Assert.Empty(log.Exits);
    }

    [Theory]
    [InlineData(0.9f, false)] // 6.6 cm off the edge: their boxes overlap, they do not
    [InlineData(0.85f, true)]
    public void A_teleported_ball_beside_the_edge_of_a_block_touches_it_only_when_it_reaches_it(float offset, bool touches)
    {
        var s = new PhysicsScene();
        new SceneObject("block").AddComponent<BoxCollider>().Size = Vector3.One;
        // The block's edge is at (0.5, 0.5). From 0.9 the centre is 0.4 * √2 = 0.566 away, beyond
        // the radius of 0.5; from 0.85 it is 0.495 away, so the ball reaches in by 5 mm.
        var ball = s.Sphere("ball", new Vector3(offset, offset, 0), 0.5f).SceneObject.AddComponent<PhysicsBody>();
        var log = ball.SceneObject.AddComponent<Recorder>();
        for (int i = 0; i < 5; i++)
        {
            Teleport(ball, new Vector3(offset, offset, 0));
            s.Step();
        }
        Assert.Equal(touches ? new[] { "contact block" } : [], log.Events);
    }

    /// <summary>
    /// What the block is: a collider without a body, a free body, a body put back in the same place
    /// before each step, or one placed 0.04 m further toward the thrown box each time.
    /// </summary>
    public enum Target { Static, Loose, Teleported, TeleportedComingOn }

    /// <summary>
    /// A small box thrown from 2.5 m away at a 1 m block: the begin reports the speed it came at, before the solver
    /// (which sees the contact coming a step early) slowed it down, whatever the block is.
    /// </summary>
    [Theory]
    [InlineData(Target.Static, 5f, 5f)]
    [InlineData(Target.Static, 20f, 20f)]
    [InlineData(Target.Static, 50f, 50f)]
    [InlineData(Target.Loose, 10f, 10f)]
    [InlineData(Target.Loose, 50f, 50f)]
    [InlineData(Target.Teleported, 10f, 10f)]
    [InlineData(Target.Teleported, 30f, 30f)]
    [InlineData(Target.TeleportedComingOn, 10f, 12f)]
    public void A_begin_reports_the_speed_a_body_came_at(Target target, float thrown, float reported)
    {
        var s = new PhysicsScene();
        var blockObject = new SceneObject("block");
        blockObject.AddComponent<BoxCollider>().Size = Vector3.One;
        var block = target == Target.Static ? null : blockObject.AddComponent<PhysicsBody>();
        if (block != null) block.UseGravity = false;
        var blockLog = blockObject.AddComponent<Recorder>();
        var ball = s.Box("ball", new Vector3(3.1f, 0, 0), Vector3.One * 0.2f, 0.5f);
        ball.UseGravity = false;
        // At 50 m/s the box travels 1 m in a step, five times its own size and as far as the block
        // is thick, so checking end positions alone could miss the hit.
        ball.CollisionDetectionMode = CollisionDetectionMode.ContinuousDynamic;
        var log = ball.SceneObject.AddComponent<Recorder>();
        s.Step();
        ball.Velocity = new Vector3(-thrown, 0, 0);
        var at = Vector3.Zero;
        // Ends at the first begin, so the entry read below is the arrival and no later bounce. The
        // slowest throw covers 0.1 m a step and needs about 25 of the 60 steps.
        for (int i = 0; i < 60 && log.Events.Count == 0; i++)
        {
            // Coming on at 2 m/s, as a limb swung by its animation.
            if (target == Target.TeleportedComingOn) at.X += 2f * 0.02f;
            if (target is Target.Teleported or Target.TeleportedComingOn) Teleport(block, at);
            s.Step();
        }
        Assert.Equal(new[] { "contact block" }, log.Events);
        Assert.Equal(reported, log.RelativeVelocities[0].X, reported * 0.01f);
        // Velocity is the other side's minus the listener's, so the two sides differ in sign.
        // Coming on, the thrown box hears 2 - (-10) = 12 and the block hears -10 - 2 = -12.
        Assert.Equal(-reported, blockLog.RelativeVelocities[0].X, reported * 0.01f);
    }
}

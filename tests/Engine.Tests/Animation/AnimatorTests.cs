/*
 * Runs animators on small hand-built rigs, frame by frame, and checks the resulting bone pitch,
 * state, parameters and root motion. Most tests build a controller from constant-pose clips,
 * assign it to the animator, set parameters and advance the world, so the leg's pitch tells which
 * clips were applied and with what weight. Rig serves the tests of playback, while LegTemplate
 * makes objects to be copied while hidden, for tests that change the bone tree around binding.
 * Controller faults are checked without a world, through Prepare alone.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Lanternfall.Engine.Tests.Animation;

/// <summary>
/// Sums the root motion handed to it and counts the deliveries, so a test can tell missing motion
/// from motion delivered too often.
/// </summary>
public sealed class RootMotionProbe : Behaviour, IRootMotionReceiver
{
    public Vector3 Total;
    public int Calls;
    public void OnRootMotion(Animator animator, Vector3 deltaPosition, Quaternion deltaRotation)
    {
        Total += deltaPosition;
        Calls++;
    }
}

public class AnimatorTests
{
    /// <summary>
    /// At this step 60 frames are one second, so with the one-second clips used here a frame count
    /// divided by 60 is also the normalized time played at speed 1.
    /// </summary>
    const double Frame = 1.0 / 60.0;

    /// <summary>A tiny rig: Body/Hips/Leg, and a clip that holds the leg at a fixed pitch.</summary>
    sealed class Rig
    {
        public readonly World World = new();
        public readonly SceneObject Body = new("Body");
        public readonly Transform Hips, Leg;
        public readonly Animator Animator;

        /// <summary>
        /// The animator sits on Body and track paths start below it, so the names and parents here
        /// must match "Hips/Leg" in the clips.
        /// </summary>
        public Rig()
        {
            Hips = new SceneObject("Hips").Transform;
            Hips.SetParent(Body.Transform, false);
            Hips.LocalPosition = new Vector3(0, 1, 0);
            Leg = new SceneObject("Leg").Transform;
            Leg.SetParent(Hips, false);
            Animator = Body.AddComponent<Animator>();
        }

        public void Run(int frames) { for (int i = 0; i < frames; i++) World.RunFrame(Frame); }
        public float LegPitch => Angle(Leg.LocalRotation);
    }

    /// <summary>
    /// Folds angles above 180° to negative ones, so a leg pitched to -30° that reads as 330°
    /// compares as -30°.
    /// </summary>
    static float Angle(Quaternion q)
    {
        var e = Rotations.ToEuler(q).X;
        return e > 180f ? e - 360f : e;
    }

    /// <summary>
    /// The pitch is the same at every moment of the clip, so a measured angle depends on the clips
    /// and their weights and not on the time within them. Yaw and roll are held at 0 to keep the
    /// pitch readable from Euler angles.
    /// </summary>
    static AnimationClip Pose(string name, float legPitch, float length = 1f, bool loop = true) => new()
    {
        Name = name,
        length = length,
        loop = loop,
        tracks = new[]
        {
            new BoneTrack { path = "Hips/Leg", rotation = new Vector3Curve(AnimationCurve.Constant(0f, length, legPitch), AnimationCurve.Constant(0f, length, 0f), AnimationCurve.Constant(0f, length, 0f)) },
        },
    };

    [Fact]
    public void TriggerMovesToItsStateOnceAndIsUsedUp()
    {
        var rig = new Rig();
        var c = new AnimatorController { Name = "Test" };
        c.AddParameter("Waving", AnimatorParameterKind.Trigger);
        c.AddState("Idle", Pose("idle", 0f));
        // Wave leaves by itself once it has played through, at normalized time 1, without any
        // condition.
        c.AddState("Wave", Pose("wave", 40f, 1f, loop: false)).AddTransition("Idle", 0f).AfterExitTime(1f);
        c.AddAnyStateTransition("Wave", 0f).When("Waving");
        rig.Animator.Controller = c;

        rig.Run(1);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateInfo().Name);
        rig.Animator.SetTrigger("Waving");
        rig.Run(1);
        Assert.Equal("Wave", rig.Animator.GetCurrentStateInfo().Name);
        // Taking the transition consumes the trigger; left set, it would send Idle back to Wave
        // later.
        Assert.False(rig.Animator.GetBool("Waving"));
        Assert.Equal(40f, rig.LegPitch, 2);

        // Asking again while it waves neither restarts the state nor leaves the trigger to fire later.
        rig.Run(30);
        rig.Animator.SetTrigger("Waving");
        rig.Run(1);
        // About 31 of the clip's 60 frames have played by now. A restart would have put the time
        // back near 0.
        Assert.True(rig.Animator.GetCurrentStateInfo().NormalizedTime > 0.5f);
        Assert.False(rig.Animator.GetBool("Waving"));

        rig.Run(40); // past its end: back to idle by exit time, and it stays there
        Assert.Equal("Idle", rig.Animator.GetCurrentStateInfo().Name);
        rig.Run(30);
        Assert.Equal("Idle", rig.Animator.GetCurrentStateInfo().Name);
        Assert.Equal(0f, rig.LegPitch, 2);
    }

    [Fact]
    public void ParameterAndTransitionAddedAfterBindingAreUsed()
    {
        var rig = new Rig();
        var c = new AnimatorController { Name = "Test" };
        c.AddParameter("Speed", AnimatorParameterKind.Float);
        var idle = c.AddState("Idle", Pose("idle", 0f));
        rig.Animator.Controller = c;
        rig.Run(1);
        // Set before the controller is edited, so the last assertion shows that taking in the new
        // parameter does not reset the values already held.
        rig.Animator.SetFloat("Speed", 2f);

        c.AddParameter("Jump", AnimatorParameterKind.Trigger);
        c.AddState("Jumping", Pose("jump", 30f));
        idle.AddTransition("Jumping", 0f).When("Jump");
        rig.Animator.SetTrigger("Jump");
        rig.Run(1);

        Assert.Equal("Jumping", rig.Animator.GetCurrentStateInfo().Name);
        Assert.Equal(30f, rig.LegPitch, 2);
        Assert.Equal(2f, rig.Animator.GetFloat("Speed"));
    }

    [Fact]
    public void CrossFadeBlendsThePosesOverItsDuration()
    {
        var rig = new Rig();
        var c = new AnimatorController { Name = "Fade" };
        c.AddParameter("Go", AnimatorParameterKind.Trigger);
        c.AddState("A", Pose("a", 0f)).AddTransition("B", 0.5f).When("Go");
        c.AddState("B", Pose("b", 60f));
        rig.Animator.Controller = c;
        // Set before the first frame, so the fade starts with the run: 15 frames are 0.25 s of 0.5
        // s, and half of 60° is 30°. That check compares whole degrees.
        rig.Animator.SetTrigger("Go");
        rig.Run(15); // a quarter second into the half-second fade
        Assert.True(rig.Animator.IsInTransition);
        Assert.Equal(30f, rig.LegPitch, 0);
        // 35 frames in all, about 0.58 s, are past the end of the fade.
        rig.Run(20);
        Assert.False(rig.Animator.IsInTransition);
        Assert.Equal("B", rig.Animator.GetCurrentStateInfo().Name);
        Assert.Equal(60f, rig.LegPitch, 2);
    }

    /// <summary>
    /// The clips stand at 0, 1 and 2 with pitches 0°, 40° and 80°. Between two points the weights
    /// are linear, so 1.5 gives half of 40° plus half of 80°, 60°. Outside the range the nearest
    /// end clip plays alone: -1 gives 0° and 5 gives 80°.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.5f, 20f)]
    [InlineData(1f, 40f)]
    [InlineData(1.5f, 60f)]
    [InlineData(5f, 80f)]
    public void BlendTreeWeighsClipsByTheFloat(float speed, float expectedPitch)
    {
        var rig = new Rig();
        var c = new AnimatorController { Name = "Locomotion" };
        c.AddParameter("Speed", AnimatorParameterKind.Float);
        var s = c.AddState("Move");
        s.blendParameter = "Speed";
        s.blend = new[] { new BlendPoint(Pose("idle", 0f), 0f), new BlendPoint(Pose("walk", 40f), 1f), new BlendPoint(Pose("run", 80f), 2f) };
        rig.Animator.Controller = c;
        rig.Animator.SetFloat("Speed", speed);
        rig.Run(1);
        Assert.Equal(expectedPitch, rig.LegPitch, 1);
    }

    /// <summary>
    /// An enabled receiver takes the motion even with ApplyRootMotion on, and the object stays put.
    /// Without one the object moves when ApplyRootMotion is on and stands still when it is off.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true, false)] // a disabled receiver is no receiver
    public void RootMotionGoesToTheReceiverInsteadOfMovingTheObject(bool withReceiver, bool apply, bool receiverEnabled = true)
    {
        var rig = new Rig();
        rig.Body.Transform.Rotation = Rotations.FromEuler(0f, 90f, 0f); // local forward is world +X
        var walk = Pose("walk", 0f);
        // Walks 1.5 forward per loop, so two and a half loops make 3.75. A wrap that jumped back
        // to the start of the curve would lose whole loops from that sum.
        walk.rootMotion = Vector3Curve.Linear(0f, Vector3.Zero, 1f, new Vector3(0, 0, 1.5f));
        var c = new AnimatorController { Name = "Walk" };
        c.AddState("Walk", walk);
        var probe = withReceiver ? rig.Body.AddComponent<RootMotionProbe>() : null;
        if (probe != null) probe.Enabled = receiverEnabled;
        rig.Animator.Controller = c;
        rig.Animator.ApplyRootMotion = apply;

        rig.Run(150); // 2.5 s: two wraps of the one-second loop
        float expected = 1.5f * 2.5f;
        bool received = withReceiver && receiverEnabled;
        if (withReceiver)
        {
            Assert.Equal(received ? expected : 0f, probe.Total.X, 2);
            Assert.Equal(0f, probe.Total.Z, 3);
            // One delivery per frame, including the frames in which the clip wraps.
            Assert.Equal(received ? 150 : 0, probe.Calls);
        }
        float moved = rig.Body.Transform.Position.X;
        Assert.Equal(!received && apply ? expected : 0f, moved, 2);
        // The frame's motion is worked out in every case, also when nobody receives it and it is
        // not applied. It points along world X because the body is turned.
        Assert.True(rig.Animator.DeltaPosition.X > 0f);
    }

    /// <summary>
    /// A frame of 0.6 s over a loop of 0.25 s is 2.4 loops, each 1 forward and 10° of yaw, which
    /// gives 2.4 and 24°. Half the pace gives 1.2 loops, 1.2 and 12°.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 2.4f)]   // one long frame wraps the quarter-second loop more than twice
    [InlineData(-1f, 1f, -2.4f)] // played backwards it walks the path the other way
    [InlineData(1f, 0.5f, 1.2f)] // the speed parameter scales the state's speed
    public void Root_motion_of_a_frame_counts_every_loop_it_wraps(float stateSpeed, float multiplier, float expected)
    {
        var rig = new Rig();
        var step = Pose("step", 0f, length: 0.25f);
        step.rootMotion = Vector3Curve.Linear(0f, Vector3.Zero, 0.25f, new Vector3(0, 0, 1f));
        step.rootYaw = AnimationCurve.Linear(0f, 0f, 0.25f, 10f);
        var c = new AnimatorController { Name = "Steps" };
        c.AddParameter("Pace", AnimatorParameterKind.Float);
        var state = c.AddState("Step", step);
        state.speed = stateSpeed;
        state.speedParameter = "Pace";
        rig.Animator.Controller = c;
        rig.Animator.SetFloat("Pace", multiplier);
        rig.Animator.ApplyRootMotion = true;
        // Raised above 0.6 so that the clock does not shorten the long frame.
        rig.World.Clock.MaxDeltaTime = 1;
        rig.World.RunFrame(0.6);
        // The whole 2.4 lies along Z although the body also turns 24° in this frame: the turn does
        // not bend the frame's own path.
        Assert.Equal(expected, rig.Body.Transform.Position.Z, 3);
        // Folds the yaw as Angle does the pitch, so the backwards case compares as -24° and not
        // 336°.
        Assert.Equal(expected * 10f, Rotations.ToEuler(rig.Body.Transform.Rotation).Y is var y && y > 180f ? y - 360f : y, 1);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_pose()
    {
        var rig = new Rig();
        var raise = new AnimationClip
        {
            Name = "raise", length = 1f, loop = false,
            tracks = new[] { new BoneTrack { path = "Hips/Leg", rotation = new Vector3Curve(AnimationCurve.Linear(0f, 0f, 1f, 60f), AnimationCurve.Constant(0f, 1f, 0f), AnimationCurve.Constant(0f, 1f, 0f)) } },
        };
        var c = new AnimatorController { Name = "Raise" };
        c.AddState("Raise", raise);
        rig.Animator.Controller = c;
        // 1.5 s of a one-second clip. Looping would show the pose at 0.5 s, 30°, while holding the
        // end gives 60°.
        rig.Run(90);
        Assert.Equal(60f, rig.LegPitch, 1);
    }

    /// <summary>
    /// The same run is repeated for the different orders in which culling, binding and the renderer
    /// can come. In each of them the animator must stop behind the camera, go on in front of it,
    /// and ignore visibility once it is set to always animate.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, true)]   // headless only the renderers culling animators read are worked out
    [InlineData(true, false)]  // culling switched on after the rig bound
    [InlineData(true, true, true)] // its renderer added after the rig bound
    public void CulledAnimatorStandsStillWhileItsRenderersAreOutOfView(bool headless, bool cullFromStart, bool rendererAfterBind = false)
    {
        var rig = new Rig();
        rig.World.Application.IsHeadless = headless;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.IsMain = true;
        if (!rendererAfterBind) rig.Leg.SceneObject.AddComponent<MeshRenderer>();
        rig.Body.Transform.Position = new Vector3(0, 0, -20); // behind the camera, which looks along +Z
        var c = new AnimatorController { Name = "Cull" };
        c.AddState("Idle", Pose("idle", 10f));
        rig.Animator.Controller = c;
        if (cullFromStart) rig.Animator.CullingMode = AnimatorCullingMode.CullCompletely;

        rig.Run(1); // the first update poses it, before any visibility is known
        Assert.Equal(10f, rig.LegPitch, 2);
        if (rendererAfterBind) rig.Leg.SceneObject.AddComponent<MeshRenderer>();
        if (!cullFromStart)
        {
            rig.Animator.CullingMode = AnimatorCullingMode.CullCompletely;
            float before = rig.Animator.GetCurrentStateInfo().NormalizedTime;
            rig.Run(1); // nor is it known for the first update after the switch
            Assert.True(rig.Animator.GetCurrentStateInfo().NormalizedTime > before);
        }
        // Taken after the updates that still run with visibility unknown; from here the time must
        // not change at all, so it is compared exactly.
        float frozen = rig.Animator.GetCurrentStateInfo().NormalizedTime;
        rig.Run(10);
        Assert.False(rig.Animator.Visible);
        Assert.Equal(frozen, rig.Animator.GetCurrentStateInfo().NormalizedTime);

        // In front of the camera again, so the state goes on from where it stood.
        rig.Body.Transform.Position = new Vector3(0, 0, 10);
        rig.Run(10);
        Assert.True(rig.Animator.Visible);
        Assert.True(rig.Animator.GetCurrentStateInfo().NormalizedTime > frozen);

        // Behind the camera once more, but without culling the time has to advance.
        rig.Animator.CullingMode = AnimatorCullingMode.AlwaysAnimate;
        rig.Body.Transform.Position = new Vector3(0, 0, -20);
        frozen = rig.Animator.GetCurrentStateInfo().NormalizedTime;
        rig.Run(10);
        Assert.True(rig.Animator.GetCurrentStateInfo().NormalizedTime > frozen);
    }

    /// <summary>
    /// Without a map a bone is looked up by its object's name, and one the rig lacks gives null.
    /// Once a map is set it replaces the names: Hips, found before, is null because the map has no
    /// entry for it. A number that is no bone also gives null.
    /// </summary>
    [Fact]
    public void BonesAreFoundThroughTheMapOrByName()
    {
        var rig = new Rig();
        Assert.Same(rig.Hips, rig.Animator.GetBoneTransform(HumanoidBone.Hips));
        Assert.Null(rig.Animator.GetBoneTransform(HumanoidBone.Head));
        rig.Animator.BoneMap = new BoneMap { bones = new[] { new BoneMapEntry(HumanoidBone.LeftUpperLeg, "Hips/Leg") } };
        Assert.Same(rig.Leg, rig.Animator.GetBoneTransform((int)HumanoidBone.LeftUpperLeg));
        Assert.Null(rig.Animator.GetBoneTransform(HumanoidBone.Hips));
        Assert.Null(rig.Animator.GetBoneTransform(99));
    }

    /// <summary>
    /// Each row breaks one thing and leaves the rest valid: the target state, the parameter's name,
    /// or the comparison, since a trigger cannot be tested with Greater. Building the controller
    /// accepts all three; Prepare is what throws.
    /// </summary>
    [Theory]
    [InlineData("to", "which is not a state")]
    [InlineData("parameter", "which is not a parameter")]
    [InlineData("kind", "tests Trigger \"Go\" with Greater")]
    public void ControllerFaultsAreFoundWhenItIsPrepared(string fault, string message)
    {
        var c = new AnimatorController { Name = "Broken" };
        c.AddParameter("Go", AnimatorParameterKind.Trigger);
        c.AddState("A");
        var t = c.AddAnyStateTransition(fault == "to" ? "Nowhere" : "A");
        t.When(fault == "parameter" ? "Gone" : "Go", fault == "kind" ? AnimatorConditionMode.Greater : AnimatorConditionMode.If);
        var e = Assert.Throws<InvalidOperationException>(c.Prepare);
        Assert.Contains(message, e.Message);
    }

    /// <summary>Body/Hips and whatever <paramref name="legName"/> names under them, with an animator holding "Hips/Leg" at 30°.</summary>
    static SceneObject LegTemplate(string legName, bool hidden = false)
    {
        var body = new SceneObject("Body");
        var hips = new SceneObject("Hips").Transform;
        hips.SetParent(body.Transform, false);
        // With a null name the hips get no child, so the clip's "Hips/Leg" path has nothing to
        // pose until a test adds the leg.
        if (legName != null) new SceneObject(legName).Transform.SetParent(hips, false);
        hips.SceneObject.AddComponent<MeshRenderer>();
        var c = new AnimatorController { Name = "Hold" };
        c.AddState("Hold", Pose("hold", 30f));
        body.AddComponent<Animator>().Controller = c;
        // A copy of a hidden template starts hidden too, which lets a test change its tree before
        // SetActive(true) brings it to life.
        body.SetActive(!hidden);
        return body;
    }

    static Transform Leg(SceneObject copy) => copy.Transform.Find("Hips/Leg");

    [Theory]
    [InlineData("added")]    // the leg hung under the hips after the copy went live
    [InlineData("renamed")]  // a bone named into place
    [InlineData("replaced")] // the bound leg destroyed and another made in its place
    public void An_animator_bound_with_its_copy_poses_the_bones_its_tree_has_when_it_plays(string change)
    {
        var world = new World();
        // The copy starts with no leg, with one under a name the clip does not use, or with the
        // right one that is then destroyed. All three end with a bone at "Hips/Leg" before the
        // copy is shown.
        var copy = SceneObject.Instantiate(LegTemplate(change switch { "added" => null, "renamed" => "Lg", _ => "Leg" }, hidden: true));
        var hips = copy.Transform.Find("Hips");
        if (change == "renamed") hips.GetChild(0).SceneObject.Name = "Leg";
        else
        {
            // Destroyed at once, so the old leg no longer holds the path when the new one is hung
            // there.
            if (change == "replaced") SceneObject.DestroyImmediate(hips.GetChild(0).SceneObject);
            new SceneObject("Leg").Transform.SetParent(hips, false);
        }
        copy.SetActive(true);
        for (int i = 0; i < 2; i++) world.RunFrame(Frame);

        Assert.Equal(30f, Angle(Leg(copy).LocalRotation), 2);
    }

    [Fact]
    public void A_controller_edited_while_bound_keeps_its_playing_state_and_parameter_values()
    {
        var rig = new Rig();
        var c = new AnimatorController { Name = "Edited" };
        c.AddParameter("Speed", AnimatorParameterKind.Float);
        c.AddState("Idle", Pose("idle", 10f));
        c.AddState("Run", Pose("run", 40f));
        rig.Animator.Controller = c;
        // Run is not the state the controller starts in. If the edit below restarted the animator,
        // it would fall back to Idle and the leg would show 10° instead of 40°.
        rig.Animator.Play("Run");
        rig.Animator.SetFloat("Speed", 3f);
        rig.Run(1);
        c.AddState("Jump", Pose("jump", 70f));
        rig.Run(1);
        Assert.Equal(("Run", 3f), (rig.Animator.GetCurrentStateInfo().Name, rig.Animator.GetFloat("Speed")));
        Assert.Equal(40f, rig.LegPitch, 2);
    }

    [Fact]
    public void A_bone_taken_out_of_the_rig_after_it_bound_is_posed_no_more()
    {
        var world = new World();
        var copy = SceneObject.Instantiate(LegTemplate("Leg", hidden: true));
        var leg = Leg(copy);
        // Moved out while the copy is still hidden, so "Hips/Leg" leads nowhere when it plays. A
        // leg still held from the earlier binding would be turned to 30°.
        leg.SetParent(new SceneObject("Elsewhere").Transform, false);
        copy.SetActive(true);
        for (int i = 0; i < 2; i++) world.RunFrame(Frame);
        Assert.Equal(0f, Angle(leg.LocalRotation), 2);
    }

    [Fact]
    public void A_bone_rests_where_it_stood_when_first_posed_also_after_its_tree_changed()
    {
        var world = new World();
        var template = LegTemplate("Leg", hidden: true);
        var c = template.GetComponent<Animator>().Controller;
        c.AddParameter("Go", AnimatorParameterKind.Trigger);
        // This clip has no track for the leg, so fading to it takes the leg from 30° toward its
        // rest pose.
        c.AddState("Hips only", new AnimationClip { Name = "hips", length = 1f, loop = true, tracks = new[] { new BoneTrack { path = "Hips", position = new Vector3Curve(AnimationCurve.Constant(0f, 1f, 0f), AnimationCurve.Constant(0f, 1f, 1f), AnimationCurve.Constant(0f, 1f, 0f)) } } });
        c.AddAnyStateTransition("Hips only", 10f).When("Go");
        var copy = SceneObject.Instantiate(template);
        // Set before the copy is first shown, which makes -30° the leg's rest.
        Leg(copy).LocalRotation = Rotations.FromEuler(new Vector3(-30f, 0, 0));

        copy.SetActive(true);
        world.RunFrame(Frame);
        new SceneObject("Tail").Transform.SetParent(copy.Transform, false); // bound again, bones posed at 30°
        copy.GetComponent<Animator>().SetTrigger("Go");
        // One second of the ten-second fade: 30° plus a tenth of the 60° down to -30° is 24°. With
        // 0° as the rest it would be 27°, and with the posed 30° taken as the rest it would not
        // move; both fall outside the range below.
        for (int i = 0; i < 60; i++) world.RunFrame(Frame);

        // Ten percent into the fade the leg has left 30° toward its rest of −30°, not toward 0°.
        Assert.InRange(Angle(Leg(copy).LocalRotation), 22f, 25f);
    }

    [Fact]
    public void A_hidden_copy_first_shown_allocates_nothing_once_warm()
    {
        var world = new World();
        var template = LegTemplate("Leg", hidden: true);
        // Returns the bytes this thread allocates while the copy is activated and runs three
        // frames. Instantiating it and the frame before it is shown are left out, as they come
        // before the first reading.
        long ShowCopy(out SceneObject copy)
        {
            copy = SceneObject.Instantiate(template);
            world.RunFrame(Frame);
            long before = GC.GetAllocatedBytesForCurrentThread();
            copy.SetActive(true);
            for (int i = 0; i < 3; i++) world.RunFrame(Frame);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }
        // The first showing pays for one-time work such as JIT compilation and filling caches, so
        // its count is thrown away and the second must be exactly 0.
        ShowCopy(out _);

        Assert.Equal(0, ShowCopy(out var second));
        // Makes sure the copy was really posed, as an animator that did nothing would also
        // allocate nothing.
        Assert.Equal(30f, Angle(Leg(second).LocalRotation), 2);
    }
}

/*
 * Drives the playground through scripted clicks and keys and checks health, death, revival,
 * grabbing, camera control, movement and the help text. Each test boots its own Playground, which
 * has already run one second when the test starts, and every click or key press plays ten more
 * frames, so timings count from there. Clicks are aimed at where a bone is on screen at the moment
 * of the call. Results are read from the live components and from the controller's stateChanges
 * list, whose reasons show why a ragdoll started or got up.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Hosting;

namespace Lanternfall.Game.Tests.Ragdoll;

/// <summary>The playground's mouse and keyboard controls, played headless with a seed, and what they do to the characters.</summary>
public class PlaygroundTests
{
    /// <summary>
    /// Health starts at 100 and a shot takes 50 times the bone's multiplier: the chest, at 1, needs
    /// two shots (50, then 0), while the head, at 2, needs one.
    /// </summary>
    [Theory]
    [InlineData(HumanBone.Chest, new[] { 50f, 0f })]
    [InlineData(HumanBone.Head, new[] { 0f })]
    public void Shots_take_health_by_the_bones_multiplier_and_the_killing_shot_drops_the_character_for_good(HumanBone bone, float[] healthAfterEachShot)
    {
        using var p = new Playground();
        var actor = p.ActorOf(p.Controlled);
        foreach (float expected in healthAfterEachShot)
        {
            p.Shoot(p.Controlled, bone);
            Assert.Equal(expected, actor.health);
        }
        Assert.True(actor.isDead);
        // The amount shown is that of the last shot alone, not the sum: 50 after two chest shots,
        // 100 after one head shot.
        Assert.Equal(50f * (bone == HumanBone.Head ? 2f : 1f), p.Player.damageShowAmount);
        Assert.True(p.Player.showingXp);
        Assert.Equal("death", Playground.Reasons(p.Controlled).Last());
        // The bone that was hit gets the full decay of 1, and its neighbour, chest for head or
        // head for chest, gets 0.75.
        Assert.Equal(1f, p.Controlled.Controller.boneDecays[bone]);
        Assert.Equal(0.75f, p.Controlled.Controller.boneDecays[bone == HumanBone.Head ? HumanBone.Chest : HumanBone.Head]);
        // Down until the revival: it settles and lies, with no get-up of its own.
        p.Seconds(4);
        Assert.Equal(RagdollControllerState.Ragdolled, p.Controlled.State);
        Assert.DoesNotContain(Playground.Reasons(p.Controlled), r => r.StartsWith("get up from"));
    }

    [Fact]
    public void Five_seconds_after_death_the_character_revives_whole_and_animated_and_a_removal_still_pending_is_cancelled()
    {
        using var p = new Playground();
        var actor = p.ActorOf(p.Controlled);
        var ragdoll = p.Controlled.Ragdoll;
        p.Shoot(p.Controlled, HumanBone.Head);
        // The death is the latest state change at this point, so its time marks when the revival
        // countdown began.
        float died = p.Controlled.Controller.stateChanges.Last().Time;
        foreach (var limb in new[] { HumanBone.LeftUpperArm, HumanBone.RightLowerLeg }) ragdoll.DismemberBone(ragdoll.GetBone(limb), 0);
        // A removal asked for just before the revival would land after the repair.
        p.Run.RunFrames((int)MathF.Round((died + actor.debugReviveTime - Time.Now) * 60f) - 1);
        Assert.True(actor.isDead);
        // Unlike the two limbs above, which go with no delay, this removal is still counting down
        // its steps when the revival comes.
        ragdoll.DismemberBone(ragdoll.GetBone(HumanBone.LeftUpperLeg), ActorRagdollLink.dismemberDelaySteps);
        // Ten frames cover the revival and leave time for a removal that was not cancelled to show
        // up in the checks below.
        p.Run.RunFrames(10);

        Assert.Equal(100f, actor.health);
        Assert.Equal(RagdollControllerState.Animated, p.Controlled.State);
        Assert.False(p.Controlled.Controller.disableGetUp);
        // The flags and the bone scales are checked separately, so a repair that restores only one
        // of them fails.
        Assert.DoesNotContain(DismembermentModule.dismemberableBones, ragdoll.BoneDismembered);
        Assert.All(ragdoll.allElements.Take(Kettlebay.Ragdoll.bonesCount), e => Assert.Equal(Vector3.One, e.transform.LocalScale));
        Assert.True(p.Run.LogContains("Master REVIVING"));
    }

    [Fact]
    public void A_revived_character_stands_where_it_lay_instead_of_running_on_at_the_speed_it_died_with()
    {
        using var p = new Playground();
        var actor = p.ActorOf(p.Bystander);
        p.Shoot(p.Bystander, HumanBone.Head);
        Assert.True(actor.isDead);
        // As a wandering AI leaves it: running when the shot came.
        p.Bystander.Movement.SetMovementSpeed(2f);
        // Stops on the first frame the actor is alive, so the position read next is where it
        // revived, before it could walk off.
        Assert.True(p.RunUntil(() => !actor.isDead, actor.debugReviveTime + 1f));
        var revivedAt = p.Bystander.Controller.Transform.Position;
        Assert.Equal(0f, p.Bystander.Movement.currentSpeed);
        p.Seconds(1);
        Assert.True(Vector3.Distance(revivedAt, p.Bystander.Controller.Transform.Position) < 0.3f,
            $"the revived character walked from {revivedAt} to {p.Bystander.Controller.Transform.Position}");
    }

    [Fact]
    public void A_limb_comes_off_only_a_dead_character_and_a_shot_at_the_dead_neither_kills_again_nor_delays_the_revival()
    {
        using var p = new Playground();
        var actor = p.ActorOf(p.Controlled);
        var ragdoll = p.Controlled.Ragdoll;
        // A chance of 1 takes the luck out of it: if the leg stays on after the first shot, that
        // is because the character is still alive.
        p.Controlled.Controller.GetComponent<ActorRagdollLink>().boneData[HumanBone.LeftLowerLeg].chanceDismember = 1f;
        int deaths = 0;
        actor.onDeath += (_, _) => deaths++;
        p.Shoot(p.Controlled, HumanBone.LeftLowerLeg);
        Assert.Equal(50f, actor.health);
        Assert.False(ragdoll.BoneDismembered(HumanBone.LeftLowerLeg));
        p.Shoot(p.Controlled, HumanBone.LeftLowerLeg);
        Assert.True(actor.isDead);
        Assert.True(ragdoll.BoneDismembered(HumanBone.LeftLowerLeg));
        float died = p.Controlled.Controller.stateChanges.Last().Time;

        p.Seconds(2);
        p.Shoot(p.Controlled, HumanBone.Chest);
        // Compares health and death count together: still 0 health, and onDeath raised only once.
        Assert.Equal((0f, 1), (actor.health, deaths));
        Assert.True(p.RunUntil(() => !actor.isDead, actor.debugReviveTime));
        // A countdown restarted by the later shot would end more than two seconds late. The wait
        // above is long enough to reach that too, so this range is what catches it.
        Assert.InRange(Time.Now - died, actor.debugReviveTime - 0.05f, actor.debugReviveTime + 0.1f);
    }

    [Fact]
    public void A_character_shot_dead_while_it_falls_keeps_falling_from_where_it_is()
    {
        using var p = new Playground();
        var controller = p.Controlled.Controller;
        controller.GoRagdoll("pushed");
        p.Run.RunFrames(3);
        Assert.Equal(RagdollControllerState.Falling, p.Controlled.State);
        // Remembers how many changes came before the shot, so that the fall started by the push is
        // left out of the check.
        int changes = controller.stateChanges.Count;
        p.Shoot(p.Controlled, HumanBone.Head);
        Assert.True(p.ActorOf(p.Controlled).isDead);
        // The fall goes on: no second start (which would put the fall back to full strength and move the body).
        Assert.DoesNotContain(controller.stateChanges.Skip(changes), c => c.State == RagdollControllerState.Falling);
        Assert.True(controller.disableGetUp);
    }

    [Fact]
    public void A_direct_revival_cancels_the_one_still_waiting()
    {
        using var p = new Playground();
        var actor = p.ActorOf(p.Controlled);
        int revivals = 0;
        actor.onRevive += () => revivals++;
        p.Shoot(p.Controlled, HumanBone.Head);
        Assert.True(actor.revivalPending);
        actor.Revive();
        // Six seconds outlasts the five-second countdown, so a pending revival that was not
        // cancelled would have raised onRevive a second time.
        p.Seconds(6);
        Assert.Equal(1, revivals);
        Assert.False(actor.revivalPending);
    }

    [Fact]
    public void The_ball_dropped_from_above_crushes_the_character_and_a_launch_at_its_own_position_leaves_it_still()
    {
        using var p = new Playground();
        var ball = p.Run.Find<CannonBall>();
        p.Press("U");
        p.Seconds(3);
        Assert.Contains("from collision", Playground.Reasons(p.Controlled));
        Assert.True(ball.rb.Position.Y < 1f && Vector3.Distance(ball.rb.Position, p.Controlled.Hips.Position) < 4f);

        var at = new Vector3(3f, 4f, -3f);
        // Start and target are the same point, so there is no direction to launch along;
        // normalising a zero vector would give NaN velocities.
        ball.Launch(at, at, 0.4f, 40f, 20f);
        p.Run.RunFrames(2);
        // Only finiteness is asked of the vertical speed, since gravity may already have acted.
        // The horizontal check also fails on NaN, because NaN compares false.
        Assert.True(float.IsFinite(ball.rb.Velocity.Y));
        Assert.True(new Vector2(ball.rb.Velocity.X, ball.rb.Velocity.Z).Length() < 1e-3f);
    }

    [Fact]
    public void Slow_motion_slows_time_and_the_physics_step_and_comes_back()
    {
        using var p = new Playground();
        p.Press("N");
        Assert.Equal(0.3f, Time.TimeScale, 4);
        // The step shrinks with the time scale, 0.02 * 0.3 = 0.006, so physics still steps 50
        // times per real second.
        Assert.Equal(0.006f, Time.FixedDeltaTime, 5);
        p.Press("N");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime, 5);
    }

    [Fact]
    public void A_grabbed_character_stays_up_in_the_air_until_released_and_then_gets_up()
    {
        using var p = new Playground();
        var by = p.Bystander;
        p.RightClick(by);
        Assert.True(p.Player.grabbedBoneHung);
        Assert.Equal("from grab", Playground.Reasons(by).Last());
        // Long enough for a ragdoll free to get up to have started doing so.
        p.Seconds(6);
        Assert.DoesNotContain(Playground.Reasons(by), r => r.StartsWith("get up from"));
        Assert.True(by.Controller.disableGetUp);

        // With no character given the mouse stays where it is, and this second click lets go of
        // the hung bone.
        p.RightClick();
        Assert.False(p.Player.grabbedBoneHung);
        Assert.False(by.Controller.disableGetUp);
        Assert.True(p.RunUntil(() => by.State == RagdollControllerState.Animated, 12));
    }

    [Fact]
    public void Releasing_never_lets_a_dead_character_up_whether_it_was_hung_or_its_own_bone_was_clicked()
    {
        using var p = new Playground();
        // A dead bystander grabbed and let go stays down: the grab restores what it overrode.
        p.Shoot(p.Bystander, HumanBone.Head);
        p.RightClick(p.Bystander);
        Assert.True(p.Player.grabbedBoneHung);
        p.RightClick();
        // Death had already set disableGetUp before the grab, so a release that simply cleared it
        // would let the dead character up.
        Assert.True(p.Bystander.Controller.disableGetUp);

        // A right click on the controlled character's own bone hangs nothing; the next one must not touch it.
        p.Shoot(p.Controlled, HumanBone.Head);
        p.RightClick(p.Controlled);
        // The bone is remembered but not hung, so the next click must tell the two apart by
        // grabbedBoneHung and not by grabbedBone being set.
        Assert.NotNull(p.Player.grabbedBone);
        Assert.False(p.Player.grabbedBoneHung);
        p.RightClick();
        Assert.True(p.Controlled.Controller.disableGetUp);
        // Three seconds plus the clicks still ends before the five-second revival, which would
        // otherwise bring the character back up.
        p.Seconds(3);
        Assert.DoesNotContain(Playground.Reasons(p.Controlled), r => r.StartsWith("get up from"));
    }

    [Fact]
    public void P_frees_the_camera_and_takes_over_the_character_under_the_mouse_even_one_without_AI()
    {
        using var p = new Playground();
        var handler = p.Player.camFollow;
        var playerAi = p.Controlled.Controller.GetComponent<AIControl>();
        // Without an AIControl on the bystander, taking it over must cope with having no AI to
        // switch off.
        SceneObject.Destroy(p.Bystander.Controller.GetComponent<AIControl>());
        p.Run.RunFrames(1);
        Assert.False(playerAi.Enabled);

        p.Press("P");
        Assert.Null(p.Player.controlledCharacter);
        Assert.Null(handler.target);
        Assert.True(playerAi.Enabled);

        // The mouse move shares frame 0 with the key press, so the pick uses the new pointer
        // position.
        p.Press("P", p.MoveTo(p.Bystander.Bone(HumanBone.Chest).transform.Position));
        Assert.Same(p.Bystander.Movement, p.Player.controlledCharacter);
        // The camera follows the target that the ragdoll's root bone tracks, not the ragdoll bone
        // itself.
        Assert.Same(p.Bystander.Controller.ragdoll.RootBone().followTarget.transform, handler.target);

        p.Press("P");
        Assert.Null(p.Player.controlledCharacter);
    }

    [Fact]
    public void The_controlled_character_walks_runs_and_turns_with_the_keys()
    {
        using var p = new Playground();
        var m = p.Controlled.Movement;
        var start = m.Transform.Position;
        float yaw = Rotations.ToEuler(m.Transform.Rotation).Y;
        p.Play(60, """{ "frame": 0, "key": "W" }""", """{ "frame": 0, "key": "LeftShift" }""");
        Assert.Equal(2f, m.currentSpeed);
        // W was never released, so letting go of LeftShift drops the speed from running, 2, to
        // walking, 1, while D turns the character for ten frames.
        p.Play(30, """{ "frame": 0, "key": "LeftShift", "held": false }""", """{ "frame": 0, "key": "D" }""", """{ "frame": 10, "key": "D", "held": false }""");
        Assert.Equal(1f, m.currentSpeed);
        Assert.True(Vector3.Distance(start, m.Transform.Position) > 1f);
        // The precision of 0 rounds both yaws to whole numbers, so a tiny drift does not count as
        // a turn.
        Assert.NotEqual(yaw, Rotations.ToEuler(m.Transform.Rotation).Y, 0);
        p.Press("R");
        Assert.Equal("manual", Playground.Reasons(p.Controlled).Last());
    }

    [Theory]
    [InlineData(462, 1000)]
    [InlineData(1280, 720)]
    [InlineData(320, 400)]
    public void The_help_text_is_never_drawn_smaller_than_readable_and_stays_inside_the_view(int width, int height)
    {
        using var playground = new Playground();
        // The event carries only a screen size with the pointer at the centre, and two frames are
        // run before the layout is read.
        playground.Run.RunFrames(2, new InputScript(new[] { new InputScript.Event(null, 0, null, 0.5f, 0.5f, Key.None, null, null) { Screen = (width, height) } }));
        var hud = playground.Run.Find<PlayerControlHud>();
        // The height on screen is the font size times the root's pixels per unit times the help
        // box's own scale.
        float pixels = hud.helpLabel.fontSize * hud.root.PixelsPerUnit * hud.help.Transform.LocalScale.Y;
        Assert.True(pixels >= 15f, $"at {width}x{height} the help text is {pixels} pixels tall");
        var box = hud.help.RectInRoot();
        // The root's coordinates are centred, so the left edge is compared with minus half the
        // width and the top edge with half the height.
        Assert.True(box.X >= -hud.root.Width / 2f && box.W <= hud.root.Height / 2f, $"the help box {box} leaves the view at {width}x{height}");
    }
}

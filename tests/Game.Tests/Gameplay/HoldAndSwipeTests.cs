/*
 * Drives a ball with one hold or swipe control at a time and checks when touches steer it, brake
 * it or are ignored. World puts the control under test into a fixed scene, hold tests press
 * through the world's Hold, and swipe tests feed positions through Pointer and read the result
 * through Swipe. The swipe controls are active from the scene, while the hold controls need
 * Activate after a first frame.
 */
using System.Numerics;
using Kettlebay;
using Lanternfall.Engine;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>The hold and swipe controls on a free body over a floor, with the level canvas's touch panel.</summary>
public class HoldAndSwipeTests
{
    /// <summary>
    /// The ball rests on the floor's top at y 0 and is turned 90 degrees, so a push along its own
    /// axis differs from one along the world's. Its angular drag is 0, so any other value read
    /// later was set by the control.
    /// </summary>
    static RoadWorld World(string controls) => new($$"""
        { "objects": [ { "name": "Stage", "children": [
          { "name": "Floor", "position": [0, -0.5, 0], "components": [ { "type": "BoxCollider", "size": [400, 1, 400] } ] },
          { "name": "Ball", "position": [0, 0.5, 0], "rotation": [0, 90, 0], "components": [
            { "type": "SphereCollider", "radius": 0.5 }, { "type": "PhysicsBody", "mass": 1, "angularDrag": 0 } ] },
          { "template": "Gameplay/LevelCanvas", "name": "Level Canvas" },
          { "name": "Controls", "components": [ {{controls}} ] }
        ] } ] }
        """);

    const string Move = """{ "type": "HoldAndMoveControll", "BodyTarget": "Stage/Ball", "MoveForceOnDown": 20, "MaxSpeedOnDown": 6, "MoveForceOnUp": 0, "MaxSpeedOnUp": 0, "AccelerationSmooth": 5, "AngularDragOnSlowdown": 40 }""";
    const string Rotate = """{ "type": "HoldAndRotateControl", "BodyTarget": "Stage/Ball", "RotationAxis": [1, 0, 0], "TorqueOnDown": 5, "MaxTorqueOnDown": 6, "NeedSlowdownOnUp": true, "AngularDrag": 30 }""";

    static PhysicsBody Ball(RoadWorld w) => w.Find<PhysicsBody>("Stage/Ball");

    /// <summary>
    /// The flag says which motion to expect: true for spin, false for a push.
    /// </summary>
    public static TheoryData<string, bool> HoldControls => new() { { Move, false }, { Rotate, true } };

    [Theory]
    [MemberData(nameof(HoldControls))]
    public void AHoldControlDrivesItsBodyFromActivationBeforeAnyTouch(string control, bool angular)
    {
        using var w = World(control);
        w.Frames(1);
        w.Find<HoldBodyControl>().Activate();
        w.Seconds(0.5);
        var ball = Ball(w);
        if (angular) Assert.True(ball.AngularVelocity.X > 1f, "spin " + ball.AngularVelocity);
        // Pushed along the world's depth axis although the ball faces sideways.
        else Assert.True(ball.Velocity.Z > 1f && MathF.Abs(ball.Velocity.X) < 0.1f, "velocity " + ball.Velocity);
    }

    [Fact]
    public void HoldingAgainEndsTheBrakeOfTheLastRelease()
    {
        using var w = World(Move);
        w.Frames(1);
        var control = w.Find<HoldAndMoveControll>();
        control.Activate();
        w.Seconds(1.5);
        var ball = Ball(w);
        w.Hold(true).Hold(false).Steps(2);
        Assert.True(control.IsSlowdown);
        Assert.Equal(40f, ball.AngularDrag);
        // Held again while still above the held speed limit (downhill, say): no brake while driven.
        ball.Velocity = new Vector3(0f, 0f, 10f);
        // Speed 10 is above the limit of 6, so a brake judged by speed alone would stay on.
        // Holding must end it and give back the body's own drag of 0.
        w.Hold(true).Steps(1);
        Assert.False(control.IsSlowdown);
        Assert.Equal(0f, ball.AngularDrag);
    }

    const string SwipeBody = """{ "type": "SwipeXDirection", "IsActive": true, "BodyTarget": "Stage/Ball", "BodyVelosity": 300 }""";
    const string SwipeYaw = """{ "type": "SwipeXRotationY", "IsActive": true, "TransformTarget": "Stage/Ball", "RotationSpeed": 180 }""";

    /// <summary>
    /// Sets the pointer at a fraction of the screen's width and runs one frame, so each call is one
    /// frame of a gesture.
    /// </summary>
    static void Pointer(RoadWorld w, bool held, float x)
    {
        w.World.Input.SetPointer(held, new Vector2(x * w.World.Screen.Width, 300f));
        w.Frames(1);
    }

    public static TheoryData<string> SwipeControls => new() { SwipeBody, SwipeYaw };

    /// <summary>
    /// A scene holds only one of the two controls; when the first is not found, the other is read.
    /// </summary>
    static float Swipe(RoadWorld w) => w.Find<SwipeXDirection>()?.DeltaX ?? w.Find<SwipeXRotationY>().DeltaX;

    [Theory]
    [MemberData(nameof(SwipeControls))]
    public void TheFirstHeldFrameOfASwipeOnlyArms(string control)
    {
        using var w = World(control);
        w.Frames(2);
        Pointer(w, true, 0.5f);
        Pointer(w, true, 0.6f);
        // The finger has already moved a tenth of the screen, yet nothing may steer until the next
        // move.
        Assert.Equal(0f, Swipe(w));
        Assert.True(MathF.Abs(Ball(w).Velocity.X) < 1e-3f);
        Pointer(w, true, 0.7f);
        Assert.True(Swipe(w) > 0.05f, "delta " + Swipe(w));
    }

    /// <summary>A popup over the level, open until told otherwise.</summary>
    sealed class OpenPopup : Zelkova.ISystem, IController, IPopupScreen
    {
        /// <summary>
        /// Starts true, so the popup is open as soon as the menu creates it, with no call to Show.
        /// </summary>
        public bool IsShowing { get; set; } = true;
        public PopupView Popup => null;
        public void AddedToEngine() { }
        public void RemovedFromEngine() { }
        public void Show() => IsShowing = true;
        public void Hide() => IsShowing = false;
    }

    [Theory]
    [MemberData(nameof(SwipeControls))]
    public void ASwipeIgnoresTouchesMadeOnAnOpenPopupUntilTheyAreLifted(string control)
    {
        using var w = World(control);
        w.Frames(2);
        var popup = Zelkova.ZelEngine.Add<Menu>().Create<OpenPopup>();
        Pointer(w, true, 0.5f);
        Pointer(w, true, 0.6f);
        Pointer(w, true, 0.8f);
        Assert.Equal(0f, Swipe(w));
        // Closed under the finger (a tap on its button): that touch stays the popup's.
        popup.Hide();
        Pointer(w, true, 0.9f);
        Pointer(w, true, 1.0f);
        Assert.Equal(0f, Swipe(w));
        // Lifting the finger ends the popup's claim on it. The two frames at 0.5 arm the new
        // touch, and the move to 0.6 must then steer.
        Pointer(w, false, 1.0f);
        Pointer(w, true, 0.5f);
        Pointer(w, true, 0.5f);
        Pointer(w, true, 0.6f);
        Assert.True(Swipe(w) > 0.05f, "a fresh touch on the level was not seen: delta " + Swipe(w));
    }

    [Theory]
    [MemberData(nameof(SwipeControls))]
    public void ASwipeUnderWhichAPopupOpensIsLetGoAndItsFingerNoLongerSteers(string control)
    {
        using var w = World(control);
        w.Frames(2);
        Pointer(w, true, 0.5f);
        Pointer(w, true, 0.5f);
        Pointer(w, true, 0.6f);
        Assert.True(Swipe(w) > 0.05f, "delta " + Swipe(w));
        Zelkova.ZelEngine.Add<Menu>().Create<OpenPopup>();
        Pointer(w, true, 0.4f);
        Pointer(w, true, 0.2f);
        // The finger went left from 0.6 to 0.2, which would give a negative delta if it still
        // steered. Zero or more is accepted, because the earlier swipe to the right may still be
        // fading.
        Assert.True(Swipe(w) >= 0f, "the finger on the popup steered: delta " + Swipe(w));
    }

    [Fact]
    public void AfterReleaseTheSwipeGlidesOnFadingByFourPerCentAFrame()
    {
        using var w = World(SwipeBody);
        w.Frames(2);
        Pointer(w, true, 0.5f);
        Pointer(w, true, 0.5f);
        Pointer(w, true, 0.55f);
        float flick = Swipe(w);
        Pointer(w, false, 0.55f);
        // The release frame itself keeps the full delta and the two after it each take 4 per cent:
        // a flick of 0.05 is left at 0.05 × 0.96 × 0.96 = 0.04608.
        Assert.Equal(flick, Swipe(w));
        Pointer(w, false, 0.55f);
        Pointer(w, false, 0.55f);
        // Velocity is delta times 300, so that flick allows about 13.8 to 15; the factor 0.999
        // leaves room for rounding.
        Assert.Equal(flick * 0.96f * 0.96f, Swipe(w), 5);
        // The body follows in the physics steps, which lag the frames by up to one.
        Assert.InRange(Ball(w).Velocity.X, Swipe(w) * 300f * 0.999f, flick * 300f);
    }

    [Fact]
    public void AReversedSwipeRangeIsRefusedNamingTheField()
    {
        var e = RefusedContent.Of("""{ "type": "SwipeXDirection", "LimitRange": [3, -3] }""");
        Assert.Contains("component SwipeXDirection, field \"LimitRange\"", e.Message);
    }
}

/*
 * Builds a canvas with a drag hint, two way points and a hand, and checks how the hand moves from
 * point to point and what it does with none. Further cases feed a zero duration or mass to the
 * content loader and expect an error naming the field.
 */
using Kettlebay;
using Lanternfall.Engine;
using Lanternfall.Engine.Content;

namespace Lanternfall.Game.Tests.Gameplay;

/// <summary>The drag hint hand's steering on and between its way points, and the hint durations a level may set.</summary>
public class HintHandTests
{
    static RoadWorld Hand(string points, string handAt) => new($$"""
        { "objects": [ { "name": "Canvas", "components": [ { "type": "UICanvas" } ], "children": [
          { "name": "Drag", "components": [ { "type": "UIWidget", "width": 300, "height": 300 },
            { "type": "TutorialDragToMove", "handPivot": "Canvas/Drag/Hand", "maxVelocity": 400, "maxForce": 1200, "maxSpeed": 400, "arriveDistance": 20, "mass": 1,
              "wayPoints": [ {{points}} ] } ],
            "children": [ { "name": "A", "position": [0, 0, 0] }, { "name": "B", "position": [200, 0, 0] }, { "name": "Hand", "position": {{handAt}} } ] } ] } ] }
        """);

    /// <summary>
    /// The hand starts exactly on A, inside the arrive distance of 20, so one frame must turn it
    /// towards B. The finite check matters because a direction taken over zero distance can become
    /// NaN.
    /// </summary>
    [Fact]
    public void AHandOnItsWayPointMovesOnToTheNextAndReachesIt()
    {
        using var w = Hand("\"Canvas/Drag/A\", \"Canvas/Drag/B\"", "[0, 0, 0]");
        var hand = w.Find<TutorialDragToMove>();
        var pivot = w.World.Find("Canvas/Drag/Hand").Transform;
        w.Frames(1);
        Assert.Equal(1, hand.WayPointIndex);
        Assert.True(float.IsFinite(pivot.LocalPosition.X));
        w.Seconds(1.5);
        // Either B was reached and the index has wrapped to 0, or the hand has covered over 150 of
        // the 200 units.
        Assert.True(hand.WayPointIndex == 0 || pivot.LocalPosition.X > 150f, "hand at " + pivot.LocalPosition + ", heading for " + hand.WayPointIndex);
    }

    [Fact]
    public void AHandWithoutWayPointsSaysSoAndStaysStill()
    {
        using var w = Hand("", "[5, 0, 0]");
        w.Frames(3);
        Assert.Equal(5f, w.World.Find("Canvas/Drag/Hand").Transform.LocalPosition.X);
    }

    [Theory]
    [InlineData("TutorialTapToPlay", "rotationDuration")]
    [InlineData("TutorialDragToMove", "mass")]
    public void AZeroDurationOrMassIsRefusedNamingTheField(string type, string field)
    {
        var e = RefusedContent.Of($$"""{ "type": "UIWidget" }, { "type": "{{type}}", "{{field}}": 0 }""");
        Assert.Contains($"field \"{field}\"", e.Message);
    }
}

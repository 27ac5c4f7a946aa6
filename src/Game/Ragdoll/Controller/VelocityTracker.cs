using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>The velocity of a point fixed to a transform, measured from its travel between two calls.</summary>
public sealed class VelocityTracker
{
    public Vector3 velocity;
    public readonly Transform trackTransform;
    public readonly Vector3 localOffset;
    public Vector3 lastPosition;

    public VelocityTracker(Transform aTrackTransform, Vector3 aLocalOffset)
    {
        trackTransform = aTrackTransform;
        localOffset = aLocalOffset;
        lastPosition = actualPosition;
    }

    public Vector3 actualPosition => localOffset == Vector3.Zero
        ? trackTransform.Position
        : trackTransform.Position + Vector3.Transform(localOffset, trackTransform.Rotation);

    /// <summary>Starts measuring afresh: a velocity from before would otherwise be followed until the next track.</summary>
    public void Reset()
    {
        lastPosition = actualPosition;
        velocity = Vector3.Zero;
    }

    /// <summary>With no time passed (time stands still) there is no velocity to learn: the last one is kept.</summary>
    public Vector3 TrackVelocity(float aReciprocalDeltaTime, bool aTrack2D)
    {
        if (!float.IsFinite(aReciprocalDeltaTime)) return velocity;
        var p = actualPosition;
        var d = p - lastPosition;
        if (aTrack2D) d.Y = 0f;
        velocity = d * aReciprocalDeltaTime;
        lastPosition = p;
        return velocity;
    }
}

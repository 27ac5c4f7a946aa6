/*
 * Steers a wandering character by setting its speed and turning it; its position is not written
 * here, as moving is left to CharacterMovement. NewPlan picks speed and destination, first from
 * OnStart, then from OnFrame on arrival or when the speed is found at 0. In between, each frame
 * just turns the character further toward the destination.
 */
using System.Numerics;
using Lanternfall.Engine;

namespace Kettlebay;

/// <summary>Wanders: walks or runs toward a random point of the play area, and picks another on arrival.</summary>
public sealed class AIControl : Behaviour
{
    /// <summary>
    /// A squared distance, compared with LengthSquared: within 0.5 of the destination counts as
    /// arrived.
    /// </summary>
    const float arrivedDistanceSq = 0.25f;

    public float playRadius = 500f;
    public float turnSpeed = 5f;
    public Vector3 destination;
    public CharacterMovement characterMovement;

    /// <summary>Plans made so far.</summary>
    public int plans { get; private set; }

    protected override void OnWake() => characterMovement = GetComponent<CharacterMovement>();

    protected override void OnStart() => NewPlan();

    void NewPlan()
    {
        plans++;
        var random = RandomSource.Shared;
        characterMovement.SetMovementSpeed(random.Value < 0.5f ? 1f : 2f);
        destination = new Vector3(random.Range(-playRadius, playRadius), 0f, random.Range(-playRadius, playRadius));
    }

    protected override void OnFrame()
    {
        if (characterMovement == null || characterMovement.disableExternalMovement) return;
        // A character at speed 0 would never arrive, so it gets a new plan, whose speed is 1 or 2.
        if (characterMovement.currentSpeed == 0f) NewPlan();
        // Horizontal only: the destination lies at height 0 and the ground need not.
        var toDestination = HorizontalOffset(Transform.Position, destination);
        if (toDestination.LengthSquared() <= arrivedDistanceSq)
        {
            NewPlan();
            toDestination = HorizontalOffset(Transform.Position, destination);
        }
        // Normalizing a zero offset would give NaN and spoil the rotation.
        if (toDestination.LengthSquared() < 1e-8f) return;
        var look = Rotations.LookRotation(Vector3.Normalize(toDestination), Vector3.UnitY);
        Transform.Rotation = Quaternion.Slerp(Transform.Rotation, look, System.Math.Clamp(turnSpeed * Time.DeltaTime, 0f, 1f));
    }

    public static Vector3 HorizontalOffset(Vector3 aFrom, Vector3 aTo) => new(aTo.X - aFrom.X, 0f, aTo.Z - aFrom.Z);
}

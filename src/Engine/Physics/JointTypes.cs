namespace Lanternfall.Engine;

/// <summary>A joint limit: the angle (degrees) or distance, with the bounce and contact distance content may carry.</summary>
public struct JointLimit
{
    public float Limit;
    /// <summary>Stored; limits in this engine do not bounce.</summary>
    public float Bounciness;
    /// <summary>Stored; limits engage exactly at <see cref="Limit"/>.</summary>
    public float ContactDistance;

    public JointLimit(float limit) { Limit = limit; Bounciness = 0; ContactDistance = 0; }
}

/// <summary>A rotation drive: a spring toward the target rotation with a damper, capped at a maximum torque.</summary>
public struct SlerpDrive
{
    /// <summary>Torque per radian of error (N·m/rad).</summary>
    public float PositionSpring;
    /// <summary>Torque per rad/s of relative angular speed (N·m·s/rad).</summary>
    public float PositionDamper;
    /// <summary>Cap on the drive torque (N·m); float.MaxValue means no cap.</summary>
    public float MaximumForce;

    /// <summary>No spring and no cap: content that sets only spring and damper gets an uncapped drive.</summary>
    public SlerpDrive() : this(0f, 0f) { }

    public SlerpDrive(float spring, float damper, float maximumForce = float.MaxValue)
    {
        PositionSpring = spring;
        PositionDamper = damper;
        MaximumForce = maximumForce;
    }

    public static SlerpDrive None => new(0f, 0f);
}

/// <summary>Which rotation drive content asks for; this engine always drives by slerp.</summary>
public enum RotationDriveMode
{
    XAndYZ = 0,
    Slerp = 1,
}

/*
 * Each setter reads the whole vector, changes one component of that copy and assigns the vector
 * back. The write-back is what takes effect, because Vector3 is a value type and editing the copy
 * alone would leave the transform unchanged.
 */
using System.Numerics;
using Transform = Lanternfall.Engine.Transform;

namespace Zelkova;

/// <summary>Replaces one component of a transform's position or scale, keeping the others.</summary>
public static class TransformExtension
{
    public static void SetX(this Transform aTransform, float aX) { var p = aTransform.Position; p.X = aX; aTransform.Position = p; }
    public static void SetY(this Transform aTransform, float aY) { var p = aTransform.Position; p.Y = aY; aTransform.Position = p; }
    public static void SetZ(this Transform aTransform, float aZ) { var p = aTransform.Position; p.Z = aZ; aTransform.Position = p; }

    /// <summary>
    /// These go through LocalPosition, so the two components kept are the local ones, not those of
    /// Position.
    /// </summary>
    public static void SetLocalX(this Transform aTransform, float aX) { var p = aTransform.LocalPosition; p.X = aX; aTransform.LocalPosition = p; }
    public static void SetLocalY(this Transform aTransform, float aY) { var p = aTransform.LocalPosition; p.Y = aY; aTransform.LocalPosition = p; }
    public static void SetLocalZ(this Transform aTransform, float aZ) { var p = aTransform.LocalPosition; p.Z = aZ; aTransform.LocalPosition = p; }

    public static void SetLocalScaleX(this Transform aTransform, float aX) { var s = aTransform.LocalScale; s.X = aX; aTransform.LocalScale = s; }
    public static void SetLocalScaleY(this Transform aTransform, float aY) { var s = aTransform.LocalScale; s.Y = aY; aTransform.LocalScale = s; }
    public static void SetLocalScaleZ(this Transform aTransform, float aZ) { var s = aTransform.LocalScale; s.Z = aZ; aTransform.LocalScale = s; }

    /// <summary>
    /// Nothing is read first, so existing proportions are lost: a scale of (1, 2, 3) set to 2
    /// becomes (2, 2, 2).
    /// </summary>
    public static void SetLocalScale(this Transform aTransform, float aValue) => aTransform.LocalScale = new Vector3(aValue);
}

namespace Lanternfall.Engine;

/// <summary>
/// Built-in shapes, centred on the object: Box 1 × 1 × 1; Sphere diameter 1; Capsule and Cylinder diameter 1 and
/// height 2 along Y; Plane 10 × 10 in XZ facing up; Cone base diameter 1 at y = -0.5, tip at y = +0.5.
/// None draws the renderer's own <see cref="MeshRenderer.Mesh"/>.
/// </summary>
public enum Primitive
{
    Box,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Cone,
    None,
}

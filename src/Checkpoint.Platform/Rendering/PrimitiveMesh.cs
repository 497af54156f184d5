namespace Checkpoint.Platform;

/// <summary>Built-in meshes, each fitting a unit cube about the object's origin (the plane: 10 x 10 units, the quad 1 x 1, both facing up / back).</summary>
public enum PrimitiveMesh
{
    Cube,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Cone,
}

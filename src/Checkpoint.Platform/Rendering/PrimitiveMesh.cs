namespace Checkpoint.Platform;

/// <summary>Built-in meshes, each fitting a unit cube about the object's origin (the plane: 10 x 10 units, the quad 1 x 1, both facing up / back).</summary>
public enum PrimitiveMesh
{
    /// <summary>A cube of side 1.</summary>
    Cube,
    /// <summary>A sphere of diameter 1.</summary>
    Sphere,
    /// <summary>An upright cylinder.</summary>
    Cylinder,
    /// <summary>An upright capsule.</summary>
    Capsule,
    /// <summary>A flat 10 by 10 square in XZ, facing up.</summary>
    Plane,
    /// <summary>A flat unit square in XY.</summary>
    Quad,
    /// <summary>An upright cone.</summary>
    Cone,
}

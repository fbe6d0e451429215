namespace Engine.Rendering;

/// <summary>The built-in shapes, sized like the usual unit primitives.</summary>
public enum PrimitiveType
{
    /// <summary>1 × 1 × 1.</summary>
    Cube = 0,
    /// <summary>10 × 10 on XZ, facing +Y, 10 × 10 cells.</summary>
    Plane = 1,
    /// <summary>Diameter 1.</summary>
    Sphere = 2,
    /// <summary>Diameter 1, height 2.</summary>
    Cylinder = 3,
    /// <summary>Diameter 1, height 2 including the caps.</summary>
    Capsule = 4,
    /// <summary>1 × 1 on XY, facing −Z (towards a camera looking along +Z).</summary>
    Quad = 5,
}

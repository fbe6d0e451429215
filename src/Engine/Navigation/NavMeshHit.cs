using System.Numerics;

namespace Engine.Navigation;

/// <summary>The answer of a mesh query: a point on the mesh, how far it is, and whether something was found (or, for a ray, hit).</summary>
public struct NavMeshHit
{
    public Vector3 position;
    public Vector3 normal;
    public float distance;
    public bool hit;
}

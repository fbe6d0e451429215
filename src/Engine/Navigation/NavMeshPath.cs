using System.Numerics;

namespace Engine.Navigation;

/// <summary>A path over the navigation mesh: its corners from start to end and its status.</summary>
public sealed class NavMeshPath
{
    internal Vector3[] buffer = new Vector3[16];
    internal int count;

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>The corners, copied into a new array (use <see cref="GetCornersNonAlloc"/> in per-frame code).</summary>
    public Vector3[] corners => buffer.AsSpan(0, count).ToArray();

    public int cornerCount => count;

    /// <summary>Copies as many corners as fit and returns how many were copied.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        if (results is null) return 0;
        int n = Math.Min(results.Length, count);
        Array.Copy(buffer, results, n);
        return n;
    }

    /// <summary>Length along the corners.</summary>
    public float Length
    {
        get
        {
            float d = 0;
            for (int i = 1; i < count; i++) d += Vector3.Distance(buffer[i - 1], buffer[i]);
            return d;
        }
    }

    public void ClearCorners()
    {
        count = 0;
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void Add(Vector3 p)
    {
        if (count > 0 && Vector3.DistanceSquared(buffer[count - 1], p) < 1e-8f) return;
        if (count == buffer.Length) Array.Resize(ref buffer, buffer.Length * 2);
        buffer[count++] = p;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        if (buffer.Length < other.count) buffer = new Vector3[other.buffer.Length];
        Array.Copy(other.buffer, buffer, other.count);
        count = other.count;
        status = other.status;
    }
}

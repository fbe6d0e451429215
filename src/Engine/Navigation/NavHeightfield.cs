using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The baked floor: a grid of columns, each holding the walkable cells (floor height and free
/// height above) found in it, with links to the cells an agent can step to in the four directions.
/// Cells too close to a wall or ledge for the agent's radius are already removed.
/// </summary>
internal sealed class NavHeightfield
{
    public const int East = 0, North = 1, West = 2, South = 3;
    public static readonly int[] Dx = { 1, 0, -1, 0 };
    public static readonly int[] Dz = { 0, 1, 0, -1 };

    public int width, depth;
    public float cellSize;
    public float originX, originZ;
    /// <summary>First cell of each column (x + z * width); one past the end at the last index.</summary>
    public int[] columnStart = Array.Empty<int>();
    public float[] floor = Array.Empty<float>();
    public float[] ceiling = Array.Empty<float>();
    public int[] column = Array.Empty<int>();
    /// <summary>Four per cell: the neighbouring cell in each direction, or -1.</summary>
    public int[] links = Array.Empty<int>();

    public int CellCount => floor.Length;

    public int X(int cell) => column[cell] % width;
    public int Z(int cell) => column[cell] / width;

    public Vector3 Center(int cell) =>
        new(originX + (X(cell) + 0.5f) * cellSize, floor[cell], originZ + (Z(cell) + 0.5f) * cellSize);

    public bool ColumnOf(float x, float z, out int cx, out int cz)
    {
        cx = (int)MathF.Floor((x - originX) / cellSize);
        cz = (int)MathF.Floor((z - originZ) / cellSize);
        return cx >= 0 && cz >= 0 && cx < width && cz < depth;
    }

    /// <summary>The cell of a column whose floor is nearest <paramref name="y"/> within <paramref name="below"/> under it and <paramref name="above"/> over it; -1 when none.</summary>
    public int CellAt(int cx, int cz, float y, float below, float above)
    {
        if (cx < 0 || cz < 0 || cx >= width || cz >= depth) return -1;
        int c = cx + cz * width, best = -1;
        float bestD = float.MaxValue;
        for (int i = columnStart[c]; i < columnStart[c + 1]; i++)
        {
            float dy = floor[i] - y;
            if (dy < -below || dy > above) continue;
            float d = MathF.Abs(dy);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }
}

/*
 * Merges a grid of floor cells into rectangles and finds the portals between them, giving path
 * searches a small graph instead of single cells. The constructor and Carve both lead to
 * BuildPolygons, which hands the unblocked cells to polygons, lets BuildEdges derive the portals
 * from that result, and then raises Version. Carve compares a fresh blocked map with the current
 * one and rebuilds when they differ. The polygon and edge arrays are replaced on a rebuild, so
 * polygon and edge numbers hold for one Version, while cell numbers come from the grid and outlive
 * it.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A baked navigation mesh: the floor cells, the cells dynamic obstacles block, and the walkable
/// polygons (rectangles of cells merged greedily) with the portals between them. Carving only
/// re-merges the polygons; cell numbers stay the same, so agents keep their place.
/// </summary>
public sealed class NavMeshData
{
    internal readonly NavHeightfield grid;
    internal readonly NavMeshBuildSettings settings;
    /// <summary>
    /// Indexed by cell number. Carve overwrites the contents in place and must then run
    /// BuildPolygons, or cellPoly would still give polygons to cells that are now blocked.
    /// </summary>
    internal readonly bool[] blocked;
    /// <summary>
    /// After BuildPolygons this is -1 exactly for the blocked cells, so a cell that passes Usable
    /// can index the polygon arrays without a further check.
    /// </summary>
    internal int[] cellPoly;

    // polygons: cell rectangles [x0, x1) x [z0, z1)
    internal int polyCount;
    internal int[] polyX0 = Array.Empty<int>(), polyZ0 = Array.Empty<int>(), polyX1 = Array.Empty<int>(), polyZ1 = Array.Empty<int>();
    /// <summary>
    /// Floor height of the polygon's seed cell. Other cells of the same polygon may lie higher or
    /// lower, since merging follows links and compares no heights.
    /// </summary>
    internal float[] polyY = Array.Empty<float>();
    internal int[] polyCell = Array.Empty<int>();
    // edges: per polygon a run in the arrays below
    internal int[] edgeStart = Array.Empty<int>();
    internal int edgeCount;
    /// <summary>
    /// The edges of polygon p run from edgeStart[p] up to but excluding edgeStart[p + 1]; edgeStart
    /// has one extra entry so that this also works for the last polygon.
    /// </summary>
    internal int[] edgeTo = Array.Empty<int>();
    internal Vector3[] edgeA = Array.Empty<Vector3>(), edgeB = Array.Empty<Vector3>();

    private int[] _row = new int[64];

    /// <summary>Counts up whenever the polygons change (a carve), so agents know to re-plan.</summary>
    public int Version { get; private set; }

    public int PolygonCount => polyCount;
    public int CellCount => grid.CellCount;
    public float CellSize => grid.cellSize;
    public NavMeshBuildSettings Settings => settings;

    internal NavMeshData(NavHeightfield field, NavMeshBuildSettings settings)
    {
        grid = field;
        this.settings = settings;
        blocked = new bool[field.CellCount];
        cellPoly = new int[field.CellCount];
        BuildPolygons();
    }

    /// <summary>
    /// Accepts -1, the value for a missing link or cell, but a number past the last cell throws.
    /// </summary>
    internal bool Usable(int cell) => cell >= 0 && !blocked[cell];

    /// <summary>Bottom-left corner of polygon <paramref name="p"/> and its top-right, in world X/Z.</summary>
    internal void PolyRect(int p, out float x0, out float z0, out float x1, out float z1)
    {
        var f = grid;
        x0 = f.originX + polyX0[p] * f.cellSize;
        z0 = f.originZ + polyZ0[p] * f.cellSize;
        x1 = f.originX + polyX1[p] * f.cellSize;
        z1 = f.originZ + polyZ1[p] * f.cellSize;
    }

    internal Vector3 PolyCenter(int p)
    {
        PolyRect(p, out var x0, out var z0, out var x1, out var z1);
        return new Vector3((x0 + x1) * 0.5f, polyY[p], (z0 + z1) * 0.5f);
    }

    /// <summary>The cell of polygon <paramref name="p"/> in column (cx, cz), or -1.</summary>
    internal int PolyCellAt(int p, int cx, int cz)
    {
        var f = grid;
        if (cx < 0 || cz < 0 || cx >= f.width || cz >= f.depth) return -1;
        int c = cx + cz * f.width;
        // A column can hold several floors stacked above each other, so its whole run of cells is
        // searched for the one that belongs to the polygon.
        for (int i = f.columnStart[c]; i < f.columnStart[c + 1]; i++)
            if (cellPoly[i] == p) return i;
        return -1;
    }

    internal void BuildPolygons()
    {
        var f = grid;
        int n = f.CellCount;
        Array.Fill(cellPoly, -1);
        var x0s = new List<int>(); var z0s = new List<int>(); var x1s = new List<int>(); var z1s = new List<int>();
        var ys = new List<float>(); var seeds = new List<int>();
        var L = f.links;
        for (int seed = 0; seed < n; seed++)
        {
            // A cell already taken by an earlier rectangle is passed over, which keeps rectangles
            // from overlapping and leaves no unblocked cell without a polygon.
            if (blocked[seed] || cellPoly[seed] >= 0) continue;
            int pid = x0s.Count;
            // grow along +x
            int w = 1, cur = seed;
            if (_row.Length < 1) _row = new int[64];
            _row[0] = seed;
            while (true)
            {
                int m = L[cur * 4 + NavHeightfield.East];
                if (m < 0 || blocked[m] || cellPoly[m] >= 0) break;
                if (w == _row.Length) Array.Resize(ref _row, w * 2);
                _row[w++] = cur = m;
            }
            // The first row is claimed before growing north, so the tests below see these cells as
            // taken.
            for (int k = 0; k < w; k++) cellPoly[_row[k]] = pid;
            // then rows along +z while the whole row steps up from the one below
            int h = 1;
            while (true)
            {
                bool ok = true;
                int prevUp = -1;
                for (int k = 0; k < w && ok; k++)
                {
                    // The row above joins only if all its cells are free and also linked to each
                    // other eastwards. Without the second test, cells reached from below could lie
                    // on floors that do not connect sideways.
                    int up = L[_row[k] * 4 + NavHeightfield.North];
                    if (up < 0 || blocked[up] || cellPoly[up] >= 0) ok = false;
                    else if (k > 0 && L[prevUp * 4 + NavHeightfield.East] != up) ok = false;
                    prevUp = up;
                }
                if (!ok) break;
                for (int k = 0; k < w; k++)
                {
                    // _row now holds the new top row, from which the next round steps north again.
                    _row[k] = L[_row[k] * 4 + NavHeightfield.North];
                    cellPoly[_row[k]] = pid;
                }
                h++;
            }
            int sx = f.X(seed), sz = f.Z(seed);
            // The upper bounds are exclusive: a seed in column 3 with w = 4 covers columns 3 to 6
            // and stores x1 = 7.
            x0s.Add(sx); z0s.Add(sz); x1s.Add(sx + w); z1s.Add(sz + h);
            ys.Add(f.floor[seed]); seeds.Add(seed);
        }
        polyCount = x0s.Count;
        polyX0 = x0s.ToArray(); polyZ0 = z0s.ToArray(); polyX1 = x1s.ToArray(); polyZ1 = z1s.ToArray();
        polyY = ys.ToArray(); polyCell = seeds.ToArray();
        BuildEdges();
        // Raised after the edges are in place, so whoever sees a new number finds polygons and
        // portals that match.
        Version++;
    }

    /// <summary>Portals: along each side of a polygon, the runs of cells that step into the same neighbour.</summary>
    private void BuildEdges()
    {
        var f = grid;
        var to = new List<int>(polyCount * 4);
        var ea = new List<Vector3>(polyCount * 4);
        var eb = new List<Vector3>(polyCount * 4);
        edgeStart = new int[polyCount + 1];
        float cs = f.cellSize;
        for (int p = 0; p < polyCount; p++)
        {
            edgeStart[p] = to.Count;
            for (int d = 0; d < 4; d++)
            {
                bool alongZ = d == NavHeightfield.East || d == NavHeightfield.West;
                int from = alongZ ? polyZ0[p] : polyX0[p];
                int end = alongZ ? polyZ1[p] : polyX1[p];
                // The row or column of the polygon's own cells that touches side d; the upper
                // bounds are exclusive, hence the - 1 for East and North.
                int fixedC = d == NavHeightfield.East ? polyX1[p] - 1 : d == NavHeightfield.West ? polyX0[p] : d == NavHeightfield.North ? polyZ1[p] - 1 : polyZ0[p];
                float line = d switch
                {
                    NavHeightfield.East => f.originX + polyX1[p] * cs,
                    NavHeightfield.West => f.originX + polyX0[p] * cs,
                    NavHeightfield.North => f.originZ + polyZ1[p] * cs,
                    _ => f.originZ + polyZ0[p] * cs,
                };
                int runQ = -1, runStart = 0;
                float ySum = 0;
                // Runs one step past the side so that the last portal is closed too. With
                // neighbours 2, 2, 5, 5 at t = 4 to 7, the change at t = 6 emits the portal to 2
                // over 4 to 6, and t = 8 emits the one to 5 over 6 to 8.
                for (int t = from; t <= end; t++)
                {
                    int q = -1;
                    float y = 0;
                    if (t < end)
                    {
                        int cell = alongZ ? PolyCellAt(p, fixedC, t) : PolyCellAt(p, t, fixedC);
                        if (cell >= 0)
                        {
                            int nb = f.links[cell * 4 + d];
                            // A blocked or missing neighbour leaves q at -1, which ends the
                            // current run and opens a gap between portals.
                            if (Usable(nb)) { q = cellPoly[nb]; y = (f.floor[cell] + f.floor[nb]) * 0.5f; }
                        }
                    }
                    if (q != runQ || t == end)
                    {
                        if (runQ >= 0)
                        {
                            float a = (alongZ ? f.originZ : f.originX) + runStart * cs;
                            float b = (alongZ ? f.originZ : f.originX) + t * cs;
                            // The portal lies flat at the mean height of its run, each cell pair
                            // counting with the middle of its two floors.
                            float yy = ySum / (t - runStart);
                            to.Add(runQ);
                            ea.Add(alongZ ? new Vector3(line, yy, a) : new Vector3(a, yy, line));
                            eb.Add(alongZ ? new Vector3(line, yy, b) : new Vector3(b, yy, line));
                        }
                        runQ = q;
                        runStart = t;
                        ySum = 0;
                    }
                    ySum += y;
                }
            }
        }
        edgeStart[polyCount] = to.Count;
        edgeCount = to.Count;
        edgeTo = to.ToArray();
        edgeA = ea.ToArray();
        edgeB = eb.ToArray();
    }

    /// <summary>Blocks the cells under the given obstacles and re-merges the polygons; false when nothing changed.</summary>
    internal bool Carve(IReadOnlyList<NavMeshObstacle> obstacles)
    {
        var f = grid;
        // Starts empty instead of from the old map, so cells under an obstacle that has moved away
        // or been disabled become free again.
        var next = new bool[blocked.Length];
        float r = settings.agentRadius;
        for (int o = 0; o < obstacles.Count; o++)
        {
            var ob = obstacles[o];
            if (!ob.IsActiveAndEnabled || !ob.carving) continue;
            ob.Footprint(out var c, out var ax, out var az, out float hx, out float hz, out float minY, out float maxY);
            // Widened by the agent's radius because agents are handled as points; their centre
            // must stay that far from the box.
            hx += r; hz += r;
            // Half-extents of the upright rectangle around the turned box; they limit the columns
            // to visit, and the test on the two axes below decides.
            float ex = MathF.Abs(ax.X) * hx + MathF.Abs(az.X) * hz, ez = MathF.Abs(ax.Y) * hx + MathF.Abs(az.Y) * hz;
            f.ColumnOf(c.X - ex, c.Z - ez, out int x0, out int z0);
            f.ColumnOf(c.X + ex, c.Z + ez, out int x1, out int z1);
            x0 = Math.Max(0, x0); z0 = Math.Max(0, z0); x1 = Math.Min(f.width - 1, x1); z1 = Math.Min(f.depth - 1, z1);
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float px = f.originX + (x + 0.5f) * f.cellSize - c.X, pz = f.originZ + (z + 0.5f) * f.cellSize - c.Z;
                if (MathF.Abs(px * ax.X + pz * ax.Y) > hx || MathF.Abs(px * az.X + pz * az.Y) > hz) continue;
                int col = x + z * f.width;
                // Blocks a floor only where the box overlaps the agent's standing height. With
                // agentHeight 2 and a floor at 0, a box from 2.5 to 3 leaves the cell open, and
                // one from 1.5 to 3 blocks it.
                for (int i = f.columnStart[col]; i < f.columnStart[col + 1]; i++)
                    if (maxY > f.floor[i] && minY < f.floor[i] + settings.agentHeight) next[i] = true;
            }
        }
        // An unchanged map keeps Version as it is, so a small move that covers the same cells
        // causes no rebuild.
        if (next.AsSpan().SequenceEqual(blocked)) return false;
        next.CopyTo(blocked, 0);
        BuildPolygons();
        return true;
    }
}

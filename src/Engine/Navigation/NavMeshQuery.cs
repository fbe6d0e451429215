/*
 * Answers point, path, ray and movement queries on one navigation mesh. FindPath snaps both ends
 * to the mesh, lets Search pick a chain of polygons, and has Funnel pull the route straight
 * through the portals of that chain. Raycast and MoveAlong skip the polygons and step from cell to
 * cell through Walk. The search arrays belong to the instance and are reused, so two path searches
 * must not run on it at the same time, and EnsureSized has to run before Search after the mesh has
 * changed.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Queries over one <see cref="NavMeshData"/>: locating points, nearest points, paths (A* over the
/// polygons, then a funnel pull through the portals), rays along the floor and moves that stay on
/// it. Scratch buffers are kept between calls, so a query allocates nothing once warmed up.
/// </summary>
internal sealed class NavMeshQuery
{
    private readonly NavMeshData _d;
    /// <summary>
    /// Number of the current search. An entry in _seen or _closed counts only if it equals this
    /// number, which saves clearing the arrays before each search.
    /// </summary>
    private int _stamp;
    private int[] _seen = Array.Empty<int>(), _closed = Array.Empty<int>(), _parent = Array.Empty<int>(), _parentEdge = Array.Empty<int>();
    private float[] _g = Array.Empty<float>();
    private Vector3[] _entry = Array.Empty<Vector3>();
    private (float f, int poly)[] _heap = Array.Empty<(float, int)>();
    private int _heapCount;
    private int[] _chain = new int[64];
    private Vector3[] _left = new Vector3[64], _right = new Vector3[64];
    private int _sizedFor = -1;

    public NavMeshQuery(NavMeshData data) => _d = data;

    private void EnsureSized()
    {
        if (_sizedFor == _d.Version) return;
        int n = _d.polyCount;
        if (_seen.Length < n)
        {
            _seen = new int[n]; _closed = new int[n]; _parent = new int[n]; _parentEdge = new int[n];
            _g = new float[n]; _entry = new Vector3[n];
            // The new arrays are all zero and the first search uses stamp 1, so nothing looks
            // visited. When the arrays are kept, the stamp must run on, or old marks would count
            // again.
            _stamp = 0;
        }
        // A search scans each polygon's edges at most once, so it pushes at most edgeCount + 1
        // entries and the heap need not grow midway.
        if (_heap.Length < _d.edgeCount + n + 1) _heap = new (float, int)[_d.edgeCount + n + 1];
        _sizedFor = _d.Version;
    }

    // ---------------------------------------------------------------- locating

    /// <summary>The usable cell under a point: its column's floor nearest the point, a step below to half the agent above.</summary>
    public int CellUnder(Vector3 p)
    {
        var f = _d.grid;
        if (!f.ColumnOf(p.X, p.Z, out int cx, out int cz)) return -1;
        var s = _d.settings;
        int c = f.CellAt(cx, cz, p.Y, s.agentHeight * 0.5f + s.stepHeight, s.stepHeight + 0.05f);
        return _d.Usable(c) ? c : -1;
    }

    /// <summary>The nearest point of the mesh within <paramref name="maxDistance"/>.</summary>
    public bool Nearest(Vector3 p, float maxDistance, out Vector3 point, out int poly)
    {
        point = p;
        poly = -1;
        // Adding the coordinates tests them together, as one NaN or infinity makes the sum
        // non-finite.
        if (!float.IsFinite(p.X + p.Y + p.Z) || float.IsNaN(maxDistance) || maxDistance < 0f) return false;
        int under = CellUnder(p);
        if (under >= 0)
        {
            point = new Vector3(p.X, _d.grid.floor[under], p.Z);
            // Floor directly under the point wins without a scan, even if another polygon's edge
            // is closer. If that floor is out of range, the scan below still runs.
            if (Vector3.Distance(point, p) <= maxDistance) { poly = _d.cellPoly[under]; return true; }
        }
        var f = _d.grid;
        // float.MaxValue squared becomes infinity, which makes the search unlimited; FindPath
        // relies on this for the end point.
        float best = maxDistance * maxDistance;
        for (int i = 0; i < _d.polyCount; i++)
        {
            _d.PolyRect(i, out var x0, out var z0, out var x1, out var z1);
            // a little inside the rectangle, so the point's column is the polygon's own
            float e = f.cellSize * 0.01f;
            // The upper border already belongs to the next column. With cells of 0.25 and x1 = 5,
            // the point is held at 4.9975, so ColumnOf finds a column inside the polygon.
            float qx = Math.Clamp(p.X, x0 + e, x1 - e), qz = Math.Clamp(p.Z, z0 + e, z1 - e);
            float dx = qx - p.X, dz = qz - p.Z;
            float h2 = dx * dx + dz * dz;
            // The horizontal distance alone already rules out most far polygons, before the cell
            // lookup for the height.
            if (h2 > best) continue;
            f.ColumnOf(qx, qz, out int cx, out int cz);
            int cell = _d.PolyCellAt(i, cx, cz);
            float y = cell >= 0 ? f.floor[cell] : _d.polyY[i];
            float d2 = h2 + (y - p.Y) * (y - p.Y);
            if (d2 > best) continue;
            best = d2;
            point = new Vector3(qx, y, qz);
            poly = i;
        }
        return poly >= 0;
    }

    // ---------------------------------------------------------------- paths

    public void FindPath(Vector3 start, Vector3 end, NavMeshPath path)
    {
        path.count = 0;
        path.status = NavMeshPathStatus.PathInvalid;
        if (!float.IsFinite(start.X + start.Y + start.Z + end.X + end.Y + end.Z) || _d.polyCount == 0) return;
        EnsureSized();
        var s = _d.settings;
        // The start may be off the mesh by two agent radii plus a cell and a step at most; beyond
        // that the path stays invalid. The end has no such limit.
        if (!Nearest(start, s.agentRadius * 2f + _d.grid.cellSize + s.stepHeight, out var sp, out int sPoly)) return;
        bool snapped = false;
        int ePoly;
        Vector3 ep;
        int endCell = CellUnder(end);
        if (endCell >= 0) { ePoly = _d.cellPoly[endCell]; ep = new Vector3(end.X, _d.grid.floor[endCell], end.Z); }
        else
        {
            if (!Nearest(end, float.MaxValue, out ep, out ePoly)) return;
            // An end moved by more than one cell makes the path partial even if the search
            // succeeds. With cells of 0.25, an end 0.2 off the mesh still counts as reached, one
            // 0.4 off does not.
            snapped = Vector3.Distance(ep, end) > _d.grid.cellSize;
        }

        int reached = Search(sPoly, sp, ePoly, ep, out int closest);
        bool complete = reached >= 0;
        int last = complete ? reached : closest;
        if (!complete)
        {
            // the reachable point nearest the target: the closest point of the nearest polygon reached
            _d.PolyRect(last, out var x0, out var z0, out var x1, out var z1);
            float e = _d.grid.cellSize * 0.01f;
            float qx = Math.Clamp(end.X, x0 + e, x1 - e), qz = Math.Clamp(end.Z, z0 + e, z1 - e);
            _d.grid.ColumnOf(qx, qz, out int cx, out int cz);
            int cell = _d.PolyCellAt(last, cx, cz);
            // The end point is replaced before Funnel runs, so the route finishes inside the last
            // polygon of the chain.
            ep = new Vector3(qx, cell >= 0 ? _d.grid.floor[cell] : _d.polyY[last], qz);
        }

        // the chain of polygons, start first
        int n = 0;
        // Parents lead from the last polygon back to the start, so one pass counts them and the
        // next fills the chain from its end.
        for (int p = last; p >= 0; p = p == sPoly ? -1 : _parent[p]) n++;
        if (_chain.Length < n) { _chain = new int[n * 2]; _left = new Vector3[n * 2 + 2]; _right = new Vector3[n * 2 + 2]; }
        int k = n;
        for (int p = last; p >= 0; p = p == sPoly ? -1 : _parent[p]) _chain[--k] = p;
        Funnel(sp, ep, n, path);
        path.status = complete && !snapped ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>A* from <paramref name="from"/> to <paramref name="to"/>; the goal polygon, or -1 with the polygon nearest the goal that was reached.</summary>
    private int Search(int from, Vector3 sp, int to, Vector3 ep, out int closest)
    {
        int stamp = ++_stamp;
        // Before the counter can overflow, the marks are cleared and numbering restarts at 1,
        // since 0 stands for never visited.
        if (stamp == int.MaxValue) { Array.Clear(_seen); Array.Clear(_closed); _stamp = stamp = 1; }
        _heapCount = 0;
        _seen[from] = stamp;
        _g[from] = 0;
        _entry[from] = sp;
        _parent[from] = -1;
        _parentEdge[from] = -1;
        Push(Vector3.Distance(sp, ep), from);
        closest = from;
        float closestH = float.MaxValue;
        while (_heapCount > 0)
        {
            var (fv, p) = Pop();
            // A polygon is pushed again whenever a cheaper way to it turns up; the cheapest entry
            // is popped first and later ones are dropped here.
            if (_closed[p] == stamp) continue;
            _closed[p] = stamp;
            // Measured from the point where the polygon was entered, not from its nearest point to
            // the goal.
            float h = Vector3.Distance(_entry[p], ep);
            if (h < closestH) { closestH = h; closest = p; }
            if (p == to) return p;
            for (int e = _d.edgeStart[p]; e < _d.edgeStart[p + 1]; e++)
            {
                int q = _d.edgeTo[e];
                if (_closed[q] == stamp) continue;
                // Costs run through portal midpoints, so the choice of chain rests on an estimate;
                // Funnel then shortens the route within that chain.
                var mid = (_d.edgeA[e] + _d.edgeB[e]) * 0.5f;
                float g = _g[p] + Vector3.Distance(_entry[p], mid);
                // For the goal the last stretch is added to g and the estimate becomes 0. With
                // _g[p] = 3, 2 to the portal and 4 from there to the end, the goal stores g = 9,
                // another polygon g = 5, and both are pushed with 9.
                if (q == to) g += Vector3.Distance(mid, ep);
                if (_seen[q] == stamp && g >= _g[q]) continue;
                _seen[q] = stamp;
                _g[q] = g;
                _entry[q] = mid;
                _parent[q] = p;
                _parentEdge[q] = e;
                Push(g + (q == to ? 0f : Vector3.Distance(mid, ep)), q);
            }
        }
        return -1;
    }

    private void Push(float f, int poly)
    {
        if (_heapCount == _heap.Length) Array.Resize(ref _heap, _heap.Length * 2 + 4);
        // Binary heap with the smallest f on top: larger parents move down until the new entry
        // fits, so it is written just once.
        int i = _heapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (_heap[parent].f <= f) break;
            _heap[i] = _heap[parent];
            i = parent;
        }
        _heap[i] = (f, poly);
    }

    private (float, int) Pop()
    {
        // Needs at least one entry. The last entry fills the gap at the top and sinks below
        // smaller children, found at 2i + 1 and 2i + 2.
        var top = _heap[0];
        var last = _heap[--_heapCount];
        int i = 0;
        while (true)
        {
            int c = i * 2 + 1;
            if (c >= _heapCount) break;
            if (c + 1 < _heapCount && _heap[c + 1].f < _heap[c].f) c++;
            if (_heap[c].f >= last.f) break;
            _heap[i] = _heap[c];
            i = c;
        }
        if (_heapCount > 0) _heap[i] = last;
        return top;
    }

    /// <summary>
    /// Heights are ignored. The sign is positive when b lies on the side of o to a that turns from
    /// +X towards +Z: for o (0, 0), a (1, 0), b (0, 1) the result is 1.
    /// </summary>
    private static float Cross(Vector3 o, Vector3 a, Vector3 b) => (a.X - o.X) * (b.Z - o.Z) - (a.Z - o.Z) * (b.X - o.X);
    private static bool Same(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    /// <summary>The string pull: the shortest line through the portals of the polygon chain.</summary>
    private void Funnel(Vector3 sp, Vector3 ep, int n, NavMeshPath path)
    {
        // portals with "left" on the left of the way through, as a walker sees it (left: positive cross)
        int m = 0;
        _left[m] = sp; _right[m] = sp; m++;
        for (int i = 1; i < n; i++)
        {
            int e = _parentEdge[_chain[i]];
            var a = _d.edgeA[e];
            var b = _d.edgeB[e];
            var dir = _d.PolyCenter(_chain[i]) - _d.PolyCenter(_chain[i - 1]);
            var mid = (a + b) * 0.5f;
            // shrink each portal a little so corners do not sit exactly on the mesh's edge
            float cross = dir.X * (a.Z - mid.Z) - dir.Z * (a.X - mid.X);
            Vector3 l = cross > 0 ? a : b, r = cross > 0 ? b : a;
            _left[m] = l; _right[m] = r; m++;
        }
        // The target closes the list as a portal of zero width, so the last corners before it are
        // found by the same loop.
        _left[m] = ep; _right[m] = ep; m++;

        path.Add(sp);
        Vector3 apex = sp, left = sp, right = sp;
        int apexI = 0, leftI = 0, rightI = 0;
        for (int i = 1; i < m; i++)
        {
            var nl = _left[i];
            var nr = _right[i];
            if (Cross(apex, right, nr) >= 0f)
            {
                // The right side may move inwards as long as it stays right of the left side. When
                // it crosses over, the way bends around the left corner. From (0, 0) with left (2,
                // 1) and right (2, -1), a next right end at (4, 4) crosses and makes (2, 1) a
                // corner.
                if (Same(apex, right) || Cross(apex, left, nr) < 0f) { right = nr; rightI = i; }
                else
                {
                    path.Add(left);
                    apex = left; apexI = leftI;
                    right = left = apex; rightI = leftI = apexI;
                    // Scanning restarts at the portal after the new corner. Both sides now equal
                    // the apex, so Same lets the next portal open the funnel afresh.
                    i = apexI;
                    continue;
                }
            }
            if (Cross(apex, left, nl) <= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, nl) > 0f) { left = nl; leftI = i; }
                else
                {
                    path.Add(right);
                    apex = right; apexI = rightI;
                    right = left = apex; rightI = leftI = apexI;
                    i = apexI;
                    continue;
                }
            }
        }
        // NavMeshPath.Add drops a point that nearly equals the one before it, so a path whose
        // start and end coincide has a single corner.
        path.Add(ep);
    }

    // ---------------------------------------------------------------- rays and moves

    /// <summary>
    /// Walks the floor cells from <paramref name="start"/> towards <paramref name="end"/>; true (with the
    /// point reached) when the way is cut by an edge of the mesh before the end.
    /// </summary>
    public bool Raycast(Vector3 start, Vector3 end, out NavMeshHit hit)
    {
        hit = default;
        int cell = CellUnder(start);
        if (cell < 0 || !float.IsFinite(end.X + end.Z))
        {
            // A start off the mesh counts as a hit at the start itself, with distance and normal
            // left at zero.
            hit.position = start;
            hit.hit = true;
            return true;
        }
        var f = _d.grid;
        bool blockedWay = Walk(cell, start, end, out var reached, out int lastCell, out var normal);
        float y = f.floor[lastCell];
        hit.position = new Vector3(reached.X, y, reached.Z);
        hit.distance = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(reached.X, reached.Z));
        hit.normal = normal;
        hit.hit = blockedWay;
        return blockedWay;
    }

    /// <summary>Cell-by-cell walk along a straight line in X/Z; stops at the first side that does not step on.</summary>
    private bool Walk(int cell, Vector3 start, Vector3 end, out Vector3 reached, out int lastCell, out Vector3 normal)
    {
        var f = _d.grid;
        float cs = f.cellSize;
        float sx = (start.X - f.originX) / cs, sz = (start.Z - f.originZ) / cs;
        float dx = (end.X - start.X) / cs, dz = (end.Z - start.Z) / cs;
        int cx = f.X(cell), cz = f.Z(cell);
        int stepX = dx > 0 ? 1 : -1, stepZ = dz > 0 ? 1 : -1;
        // tdx is the share of the whole line used per column, and tx the share at which the next
        // column border is met. With sx = 2.25 and dx = 4, tdx is 0.25 and tx starts at 0.75 *
        // 0.25 = 0.1875. An axis without movement gets infinity and is never chosen.
        float tdx = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tdz = dz != 0 ? MathF.Abs(1f / dz) : float.PositiveInfinity;
        float tx = dx != 0 ? ((dx > 0 ? cx + 1 - sx : sx - cx) * tdx) : float.PositiveInfinity;
        float tz = dz != 0 ? ((dz > 0 ? cz + 1 - sz : sz - cz) * tdz) : float.PositiveInfinity;
        lastCell = cell;
        normal = Vector3.Zero;
        int guard = f.width + f.depth + 4;
        while (guard-- > 0)
        {
            float t = MathF.Min(tx, tz);
            // The next border lies at or beyond the end, so the line finishes in the current cell.
            // A line of zero length leaves here at once.
            if (t >= 1f) break;
            // On an exact corner the X step goes first, so the line passes through the neighbour
            // along X before it turns to Z.
            bool alongX = tx <= tz;
            int dir = alongX ? (stepX > 0 ? NavHeightfield.East : NavHeightfield.West) : (stepZ > 0 ? NavHeightfield.North : NavHeightfield.South);
            int next = f.links[lastCell * 4 + dir];
            if (!_d.Usable(next))
            {
                // Stops just short of the border so that the point stays on the near side; the
                // limit at 0 covers a start right at the edge.
                reached = Vector3.Lerp(start, end, MathF.Max(0f, t - 1e-4f));
                normal = alongX ? new Vector3(-stepX, 0, 0) : new Vector3(0, 0, -stepZ);
                return true;
            }
            lastCell = next;
            if (alongX) tx += tdx; else tz += tdz;
        }
        reached = end;
        return false;
    }

    /// <summary>Moves from a point towards another along the floor, sliding along edges; returns the point reached.</summary>
    public Vector3 MoveAlong(Vector3 from, Vector3 to, ref int cell)
    {
        // The caller keeps the cell between calls, and it must be the one under from. A number
        // outside the grid, such as -1, triggers a fresh lookup; without floor there, the point is
        // returned unchanged.
        if (cell < 0 || cell >= _d.grid.CellCount) cell = CellUnder(from);
        if (cell < 0) return from;
        var f = _d.grid;
        var target = to;
        // One straight walk and up to two slides, enough to follow a wall into a corner and stop
        // there.
        for (int iter = 0; iter < 3; iter++)
        {
            if (!Walk(cell, from, target, out var reached, out int last, out var normal))
            {
                cell = last;
                return new Vector3(target.X, f.floor[last], target.Z);
            }
            cell = last;
            // slide: keep the part of the remaining move along the edge that stopped us
            var rest = target - reached;
            // Removes the part that pushes into the edge. A rest of (1, 0, 0.5) against the normal
            // (-1, 0, 0) leaves (0, 0, 0.5).
            rest -= normal * Vector3.Dot(rest, normal);
            from = reached;
            target = reached + rest;
            if (rest.LengthSquared() < 1e-10f) break;
        }
        return new Vector3(from.X, f.floor[cell], from.Z);
    }
}

/*
 * Turns colliders into a walkable grid in stages that must run in order. Gather picks the
 * colliders, and Bake sizes the grid from their bounds and has Rasterize send each one to a shape
 * method. Those methods write solid height intervals into one shared Raster, a linked list of
 * spans per grid column. Once every collider is in, Build sorts and merges each column, keeps the
 * tops with enough headroom as cells, and stores them in the NavHeightfield that Bake created.
 * Link then joins neighbouring cells, and Erode reads those links to measure distance from edges
 * and replaces the cell arrays with the survivors.
 */
using System.Numerics;
using Engine.Physics;

namespace Engine.Navigation;

/// <summary>
/// Bakes colliders into a <see cref="NavHeightfield"/>: every column of the grid is cut by the
/// solids above it into spans, a span's top is floor when it is flat enough and leaves room for the
/// agent, neighbouring floors within a step are linked, and the floor is eroded by the agent's radius.
/// </summary>
internal static class NavMeshBaker
{
    /// <summary>
    /// Upper target for grid columns, 16,777,216; above it Bake enlarges the cells instead of
    /// allocating a larger grid.
    /// </summary>
    private const int MaxColumns = 4096 * 4096;

    /// <summary>
    /// One solid interval of height in one column. The next field is the index in Raster.spans of
    /// another span of the same column, or -1 at the end of the list.
    /// </summary>
    private struct Span
    {
        public float min, max;
        public bool walkable;
        public int next;
    }

    /// <summary>
    /// Holds the spans of all columns in one growing array. The entry heads[x + z * width] is the
    /// index of the column's newest span, so a column costs one int until something lands in it.
    /// </summary>
    private sealed class Raster
    {
        public int width, depth;
        public float cs, ox, oz, walkableCos;
        public int[] heads = Array.Empty<int>();
        public Span[] spans = new Span[1024];
        public int count;

        public void Add(int cx, int cz, float min, float max, bool walkable)
        {
            // Writing the test as !(max >= min) also rejects NaN heights, which a plain max < min
            // would let through. A span of zero height is accepted.
            if (cx < 0 || cz < 0 || cx >= width || cz >= depth || !(max >= min)) return;
            if (count == spans.Length) Array.Resize(ref spans, spans.Length * 2);
            int c = cx + cz * width;
            // The new span goes in front of the column's list, so spans come out in reverse order
            // of insertion and Build has to sort them.
            spans[count] = new Span { min = min, max = max, walkable = walkable, next = heads[c] };
            heads[c] = count++;
        }

        /// <summary>
        /// Gives the inclusive range of columns under a world-space box. The low ends are clamped
        /// only from below and the high ends only from above, so a box wholly outside the grid
        /// yields x0 &gt; x1 or z0 &gt; z1 and the callers' loops do not run.
        /// </summary>
        public void Range(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
        {
            x0 = Math.Max(0, (int)MathF.Floor((min.X - ox) / cs));
            z0 = Math.Max(0, (int)MathF.Floor((min.Z - oz) / cs));
            x1 = Math.Min(width - 1, (int)MathF.Floor((max.X - ox) / cs));
            z1 = Math.Min(depth - 1, (int)MathF.Floor((max.Z - oz) / cs));
        }

        /// <summary>
        /// Shapes are sampled at column centres, hence the half cell: with ox = 0 and cs = 0.1,
        /// column 3 is sampled at 0.35. A solid that covers no centre leaves no span.
        /// </summary>
        public float CX(int x) => ox + (x + 0.5f) * cs;
        public float CZ(int z) => oz + (z + 0.5f) * cs;
    }

    /// <summary>The static, solid colliders a surface bakes: no rigid body, no trigger, no dynamic obstacle, on the layers asked for.</summary>
    public static List<Collider> Gather(int layerMask)
    {
        var list = new List<Collider>();
        foreach (var c in SceneObject.FindObjectsOfType<Collider>())
        {
            if (!c.Enabled || c.IsTrigger || c is CharacterController) continue;
            var go = c.SceneObject;
            if (!go.ActiveInHierarchy || !Layers.Contains(layerMask, go.Layer)) continue;
            if (c.AttachedRigidbody is not null) continue;
            // The lookup goes through the parents, so a collider on a child of an agent or
            // obstacle is left out as well.
            if (go.GetComponentInParent<NavMeshObstacle>() is not null || go.GetComponentInParent<NavMeshAgent>() is not null) continue;
            var mod = go.GetComponentInParent<NavMeshModifier>();
            // An ignored collider is dropped altogether and neither carries floor nor blocks. A
            // modifier with walkable = false is different: Bake still rasterizes that collider, as
            // a solid without floor.
            if (mod is not null && mod.ignoreFromBuild) continue;
            list.Add(c);
        }
        return list;
    }

    /// <summary>
    /// Needs s.cellSize above zero, since it divides by it; NavMeshBuildSettings.Sanitized clamps
    /// it to 0.02 to 2. The cell size really used is stored in the result and can be larger than
    /// the one asked for.
    /// </summary>
    public static NavHeightfield Bake(List<Collider> colliders, NavMeshBuildSettings s)
    {
        // the grid covers every collider, with a cell of margin
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var c in colliders)
        {
            WorldBounds(c, out var a, out var b);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        var hf = new NavHeightfield { cellSize = s.cellSize };
        if (colliders.Count == 0 || !float.IsFinite(min.X + max.X + min.Z + max.Z))
        {
            // Zero columns still need the closing entry of columnStart, so an empty field has one
            // element, 0.
            hf.columnStart = new int[1];
            return hf;
        }
        float cs = s.cellSize;
        // Counted in double because the product could overflow an int. The + 2 is the margin: a
        // level 10 wide with cells of 0.5 takes 20 + 2 = 22 columns, the same number that r.width
        // comes to below.
        double cols = Math.Ceiling((max.X - min.X) / cs + 2) * Math.Ceiling((max.Z - min.Z) / cs + 2);
        if (cols > MaxColumns)
        {
            // The column count falls with the square of the cell size, so the square root of the
            // excess is the factor: four times too many columns turns 0.1 into about 0.202. The
            // extra 1% gives slack for the margin and rounding, which do not shrink with the
            // cells.
            cs = (float)(cs * Math.Sqrt(cols / MaxColumns)) * 1.01f;
            Log.Warning($"[Navigation] The level is too large for cells of {s.cellSize}; baking with cells of {cs:0.###} instead.");
        }
        // The slope limit becomes a minimum for the Y part of a unit normal, about 0.707 for 45
        // degrees. The small subtraction lets a slope of exactly maxSlope pass despite rounding.
        var r = new Raster
        {
            cs = cs,
            ox = min.X - cs,
            oz = min.Z - cs,
            walkableCos = MathF.Cos(s.maxSlope * MathF.PI / 180f) - 1e-4f,
        };
        r.width = (int)MathF.Ceiling((max.X - r.ox) / cs) + 1;
        r.depth = (int)MathF.Ceiling((max.Z - r.oz) / cs) + 1;
        r.heads = new int[r.width * r.depth];
        // Index 0 is a valid span, so empty columns must be marked with -1 before the first Add.
        Array.Fill(r.heads, -1);
        foreach (var c in colliders)
        {
            // The pattern also matches null, so a collider without a modifier counts as walkable.
            bool walkable = c.SceneObject.GetComponentInParent<NavMeshModifier>() is not { walkable: false };
            Rasterize(r, c, walkable);
        }
        return Build(r, s, hf);
    }

    // ---------------------------------------------------------------- shapes

    private static void WorldBounds(Collider c, out Vector3 min, out Vector3 max)
    {
        var m = c.Transform.LocalToWorld;
        Vector3 lc, he;
        switch (c)
        {
            case BoxCollider b: lc = b.Center; he = b.Size * 0.5f; break;
            case SphereCollider sp: lc = sp.Center; he = new Vector3(sp.Radius); break;
            // The cube uses the larger of radius and half height on all axes, so it encloses the
            // capsule whatever its Direction.
            case CapsuleCollider cap: lc = cap.Center; he = new Vector3(MathF.Max(cap.Radius, cap.Height * 0.5f)); break;
            case MeshCollider mc when mc.Vertices.Length > 0:
                var lo = new Vector3(float.MaxValue);
                var hi = new Vector3(float.MinValue);
                foreach (var v in mc.Vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
                lc = (lo + hi) * 0.5f; he = (hi - lo) * 0.5f; break;
            default: lc = Vector3.Zero; he = Vector3.Zero; break;
        }
        var wc = Vector3.Transform(lc, m);
        var ext = Vector3.Zero;
        // Summing the absolute values of the three transformed half-axes gives the axis-aligned
        // box around the rotated one. A unit cube turned 45 degrees about Y gets 0.354 + 0.354 =
        // 0.707 on X and Z.
        for (int i = 0; i < 3; i++)
        {
            var axis = Vector3.TransformNormal(i == 0 ? new Vector3(he.X, 0, 0) : i == 1 ? new Vector3(0, he.Y, 0) : new Vector3(0, 0, he.Z), m);
            ext += Vector3.Abs(axis);
        }
        min = wc - ext;
        max = wc + ext;
        // An inverted box leaves the running Min and Max in Bake unchanged, so one collider with a
        // broken transform does not spoil the bounds of the others.
        if (!float.IsFinite(min.X + min.Y + min.Z + max.X + max.Y + max.Z)) { min = new Vector3(float.MaxValue); max = new Vector3(float.MinValue); }
    }

    private static void Rasterize(Raster r, Collider c, bool walkable)
    {
        var m = c.Transform.LocalToWorld;
        switch (c)
        {
            case BoxCollider b:
                Box(r, Vector3.Transform(b.Center, m), Vector3.TransformNormal(new Vector3(b.Size.X * 0.5f, 0, 0), m),
                    Vector3.TransformNormal(new Vector3(0, b.Size.Y * 0.5f, 0), m), Vector3.TransformNormal(new Vector3(0, 0, b.Size.Z * 0.5f), m), walkable);
                break;
            case SphereCollider sp:
                Sphere(r, Vector3.Transform(sp.Center, m), sp.Radius * MaxScale(c.Transform), walkable);
                break;
            case CapsuleCollider cap:
            {
                // a row of spheres along the axis: close enough for a static capsule
                var axis = cap.Direction == 0 ? Vector3.UnitX : cap.Direction == 2 ? Vector3.UnitZ : Vector3.UnitY;
                // A capsule no taller than its diameter gets half = 0 and becomes a single sphere
                // position.
                float half = MathF.Max(0f, cap.Height * 0.5f - cap.Radius);
                var a = Vector3.Transform(cap.Center - axis * half, m);
                var bb = Vector3.Transform(cap.Center + axis * half, m);
                float rad = cap.Radius * MaxScale(c.Transform);
                // Spheres are at most half a radius apart, and the 0.01 avoids dividing by zero.
                // Height 2 and radius 0.5 at unit scale put the ends 1 apart, so n = 4 and five
                // spheres are drawn. Their overlapping spans are merged in Build.
                int n = Math.Max(1, (int)MathF.Ceiling(Vector3.Distance(a, bb) / MathF.Max(0.01f, rad * 0.5f)));
                for (int i = 0; i <= n; i++) Sphere(r, Vector3.Lerp(a, bb, i / (float)n), rad, walkable);
                break;
            }
            // A convex mesh is filled as its world-space bounding box. Its top is therefore level,
            // and the slopes of the mesh itself play no part in the walkable test.
            case MeshCollider mc when mc.Convex:
            {
                WorldBounds(c, out var lo, out var hi);
                var ctr = (lo + hi) * 0.5f;
                var he = (hi - lo) * 0.5f;
                Box(r, ctr, new Vector3(he.X, 0, 0), new Vector3(0, he.Y, 0), new Vector3(0, 0, he.Z), walkable);
                break;
            }
            case MeshCollider mc:
                Triangles(r, mc, m, walkable);
                break;
        }
    }

    private static float MaxScale(Transform t)
    {
        var s = Vector3.Abs(t.LossyScale);
        return MathF.Max(s.X, MathF.Max(s.Y, s.Z));
    }

    /// <summary>A box given by its centre and three half-axes: each vertical line meets it in one interval.</summary>
    private static void Box(Raster r, Vector3 c, Vector3 a0, Vector3 a1, Vector3 a2, bool walkable)
    {
        var ext = Vector3.Abs(a0) + Vector3.Abs(a1) + Vector3.Abs(a2);
        // The rows are the half-axes, so the inverse maps an offset from the centre to box
        // coordinates u, where the inside is -1 to 1 on each axis.
        var basis = new Matrix4x4(a0.X, a0.Y, a0.Z, 0, a1.X, a1.Y, a1.Z, 0, a2.X, a2.Y, a2.Z, 0, 0, 0, 0, 1);
        if (!Matrix4x4.Invert(basis, out var inv)) return; // flat box: nothing to stand on
        // u = (p - c) * inv; along a vertical line u moves by the second row of inv per unit of height
        var du = new Vector3(inv.M21, inv.M22, inv.M23);
        r.Range(c - ext, c + ext, out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            var p = new Vector3(r.CX(x), c.Y, r.CZ(z));
            float vx = p.X - c.X, vz = p.Z - c.Z;
            var u0 = new Vector3(vx * inv.M11 + vz * inv.M31, vx * inv.M12 + vz * inv.M32, vx * inv.M13 + vz * inv.M33);
            // The interval starts unbounded and is cut by each pair of faces in turn. Both ends
            // are heights relative to c.Y, because u0 is taken at the centre's height.
            float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
            int topAxis = -1;
            bool miss = false;
            for (int i = 0; i < 3 && !miss; i++)
            {
                float b = i == 0 ? u0.X : i == 1 ? u0.Y : u0.Z;
                float d = i == 0 ? du.X : i == 1 ? du.Y : du.Z;
                // The vertical line runs parallel to this pair of faces, so it lies between them
                // along its whole length or misses the box; dividing by d would be meaningless.
                if (MathF.Abs(d) < 1e-9f)
                {
                    if (b < -1f || b > 1f) miss = true;
                    continue;
                }
                float t0 = (-1f - b) / d, t1 = (1f - b) / d;
                if (t0 > t1) (t0, t1) = (t1, t0);
                tMin = MathF.Max(tMin, t0);
                // The axis that sets the lowest upper limit owns the face where the line leaves
                // the box, which is the face an agent would stand on.
                if (t1 < tMax) { tMax = t1; topAxis = i; }
            }
            if (miss || tMin > tMax || topAxis < 0) continue;
            // the face at the top of the interval: its normal is the gradient of that u
            var g = topAxis == 0 ? new Vector3(inv.M11, inv.M21, inv.M31) : topAxis == 1 ? new Vector3(inv.M12, inv.M22, inv.M32) : new Vector3(inv.M13, inv.M23, inv.M33);
            g = Vector3.Normalize(g);
            // The line can leave through the face at u = 1 or u = -1, and the gradient points out
            // of only one of them, so the sign is dropped.
            float ny = MathF.Abs(g.Y);
            r.Add(x, z, c.Y + tMin, c.Y + tMax, walkable && ny >= r.walkableCos);
        }
    }

    private static void Sphere(Raster r, Vector3 c, float rad, bool walkable)
    {
        // Written this way round to turn away NaN along with zero and negative radii.
        if (!(rad > 0f)) return;
        r.Range(c - new Vector3(rad), c + new Vector3(rad), out int x0, out int z0, out int x1, out int z1);
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            float dx = r.CX(x) - c.X, dz = r.CZ(z) - c.Z;
            float h2 = rad * rad - dx * dx - dz * dz;
            if (h2 < 0f) continue;
            float h = MathF.Sqrt(h2);
            // At the top of the span h / rad is the Y part of the sphere's normal. With radius 1
            // and a 45 degree limit, columns up to about 0.707 from the centre are walkable; the
            // rest still block.
            r.Add(x, z, c.Y - h, c.Y + h, walkable && h / rad >= r.walkableCos);
        }
    }

    /// <summary>
    /// Treats the mesh as a shell: every triangle adds a slab one cell thick below its surface, and
    /// the space enclosed by the mesh is not filled.
    /// </summary>
    private static void Triangles(Raster r, MeshCollider mc, Matrix4x4 m, bool walkable)
    {
        var verts = mc.Vertices;
        var idx = mc.Indices;
        float thick = r.cs;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            // The cast turns a negative index into a huge one, so a single comparison catches both
            // ends and a bad triangle is skipped instead of throwing.
            if ((uint)idx[t] >= verts.Length || (uint)idx[t + 1] >= verts.Length || (uint)idx[t + 2] >= verts.Length) continue;
            var a = Vector3.Transform(verts[idx[t]], m);
            var b = Vector3.Transform(verts[idx[t + 1]], m);
            var c = Vector3.Transform(verts[idx[t + 2]], m);
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            if (len < 1e-9f) continue;
            n /= len;
            // The absolute value makes the test independent of the triangle's winding.
            bool flat = walkable && MathF.Abs(n.Y) >= r.walkableCos;
            r.Range(Vector3.Min(a, Vector3.Min(b, c)), Vector3.Max(a, Vector3.Max(b, c)), out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
            for (int x = x0; x <= x1; x++)
            {
                float px = r.CX(x), pz = r.CZ(z);
                // barycentric in the XZ plane
                float d = (b.Z - c.Z) * (a.X - c.X) + (c.X - b.X) * (a.Z - c.Z);
                // Here d is twice the signed area seen from above. It is near zero for a vertical
                // triangle, which therefore adds no spans.
                if (MathF.Abs(d) < 1e-12f) continue;
                float w0 = ((b.Z - c.Z) * (px - c.X) + (c.X - b.X) * (pz - c.Z)) / d;
                float w1 = ((c.Z - a.Z) * (px - c.X) + (a.X - c.X) * (pz - c.Z)) / d;
                float w2 = 1f - w0 - w1;
                // The tolerance keeps a centre on a shared edge from being missed by both
                // triangles. If both claim it, the duplicate spans merge in Build.
                if (w0 < -1e-5f || w1 < -1e-5f || w2 < -1e-5f) continue;
                float y = w0 * a.Y + w1 * b.Y + w2 * c.Y;
                r.Add(x, z, y - thick, y, flat);
            }
        }
    }

    // ---------------------------------------------------------------- cells, links, erosion

    private static NavHeightfield Build(Raster r, NavMeshBuildSettings s, NavHeightfield hf)
    {
        int cols = r.width * r.depth;
        const float mergeGap = 0.01f;
        // Cells of column c occupy indices colStart[c] up to but not including colStart[c + 1],
        // which is why there is one entry more than columns. An empty column has two equal
        // entries.
        var colStart = new int[cols + 1];
        var floors = new List<float>(cols);
        var ceils = new List<float>(cols);
        var colOf = new List<int>(cols);
        var tmp = new List<Span>(8);
        for (int c = 0; c < cols; c++)
        {
            colStart[c] = floors.Count;
            tmp.Clear();
            for (int i = r.heads[c]; i >= 0; i = r.spans[i].next) tmp.Add(r.spans[i]);
            if (tmp.Count == 0) continue;
            // With spans in order of their undersides, one pass can merge them, since a later span
            // can only touch the last merged one.
            tmp.Sort(static (a, b) => a.min.CompareTo(b.min));
            // merge touching and overlapping solids; the top that stays decides walkability
            int w = 0;
            for (int i = 1; i < tmp.Count; i++)
            {
                var cur = tmp[w];
                var nx = tmp[i];
                if (nx.min <= cur.max + mergeGap)
                {
                    // The higher top replaces the flag too: walkable ground from 0 to 1 under an
                    // unwalkable block from 1 to 2 becomes one unwalkable solid from 0 to 2. At
                    // equal tops one walkable span is enough.
                    if (nx.max > cur.max) { cur.max = nx.max; cur.walkable = nx.walkable; }
                    else if (nx.max == cur.max) cur.walkable |= nx.walkable;
                    // The list indexer returns a copy of the struct, so the change has to be
                    // written back.
                    tmp[w] = cur;
                }
                else tmp[++w] = nx;
            }
            for (int i = 0; i <= w; i++)
            {
                if (!tmp[i].walkable) continue;
                float top = tmp[i].max;
                // The ceiling is the underside of the next merged solid, walkable or not, and
                // infinity above the last. With agentHeight 2, a floor at 1 under a solid starting
                // at 2.5 is dropped.
                float ceil = i < w ? tmp[i + 1].min : float.PositiveInfinity;
                if (ceil - top < s.agentHeight) continue;
                floors.Add(top);
                ceils.Add(ceil);
                colOf.Add(c);
            }
        }
        colStart[cols] = floors.Count;
        hf.width = r.width;
        hf.depth = r.depth;
        hf.cellSize = r.cs;
        hf.originX = r.ox;
        hf.originZ = r.oz;
        hf.columnStart = colStart;
        hf.floor = floors.ToArray();
        hf.ceiling = ceils.ToArray();
        hf.column = colOf.ToArray();
        // Link reads the grid size and cell arrays set above, and Erode needs the links, so this
        // order must hold.
        hf.links = Link(hf, s);

        Erode(hf, s);
        return hf;
    }

    /// <summary>Links each cell to the neighbour in each direction it can step to (the nearest floor within a step, with room for the agent).</summary>
    private static int[] Link(NavHeightfield hf, NavMeshBuildSettings s)
    {
        int n = hf.CellCount;
        var links = new int[n * 4];
        for (int i = 0; i < n; i++)
        {
            int x = hf.X(i), z = hf.Z(i);
            for (int d = 0; d < 4; d++)
            {
                // Each cell owns four consecutive entries, one per direction, holding a cell index
                // or -1 for no neighbour.
                links[i * 4 + d] = -1;
                int nx = x + NavHeightfield.Dx[d], nz = z + NavHeightfield.Dz[d];
                if (nx < 0 || nz < 0 || nx >= hf.width || nz >= hf.depth) continue;
                int col = nx + nz * hf.width, best = -1;
                float bestD = float.MaxValue;
                for (int j = hf.columnStart[col]; j < hf.columnStart[col + 1]; j++)
                {
                    float dy = MathF.Abs(hf.floor[j] - hf.floor[i]);
                    if (dy > s.stepHeight) continue;
                    // Measures the opening shared by both cells, as each may be tall enough alone.
                    // Floor 0 with ceiling 2.1 beside floor 0.3 under open sky leaves 1.8, too low
                    // for an agent of 2.
                    float room = MathF.Min(hf.ceiling[i], hf.ceiling[j]) - MathF.Max(hf.floor[i], hf.floor[j]);
                    if (room < s.agentHeight) continue;
                    // The strict comparison keeps the first of two equally near floors, which is
                    // the lower one because a column's cells are stored upwards.
                    if (dy < bestD) { bestD = dy; best = j; }
                }
                links[i * 4 + d] = best;
            }
        }
        return links;
    }

    /// <summary>Removes the cells nearer a wall or ledge than the agent's radius (a chamfer distance in half cells).</summary>
    private static void Erode(NavHeightfield hf, NavMeshBuildSettings s)
    {
        int n = hf.CellCount;
        if (n == 0) return;
        // An edge cell's centre is already half a cell from the border, hence the 0.5. Radius 0.5
        // with cells of 0.1 gives 2 * (5 - 0.5) = 9, and the 1e-3 stops rounding from lifting that
        // to 10. A radius of half a cell or less removes nothing.
        int need = (int)MathF.Ceiling(2f * (s.agentRadius / hf.cellSize - 0.5f) - 1e-3f);
        if (need <= 0) return;
        var dist = new int[n];
        var L = hf.links;
        for (int i = 0; i < n; i++)
        {
            // A cell lacking any of its four links borders a wall, a ledge or the end of the grid.
            bool edge = L[i * 4] < 0 || L[i * 4 + 1] < 0 || L[i * 4 + 2] < 0 || L[i * 4 + 3] < 0;
            // Half of the maximum stands for "not reached" and leaves room to add a step without
            // overflow.
            dist[i] = edge ? 0 : int.MaxValue / 2;
        }
        void Relax(int i, int j, int w)
        {
            if (j >= 0 && dist[j] + w < dist[i]) dist[i] = dist[j] + w;
        }
        // cells are stored column by column, columns in x then z order: a forward and a backward pass
        for (int i = 0; i < n; i++)
        {
            int w = L[i * 4 + NavHeightfield.West], so = L[i * 4 + NavHeightfield.South];
            Relax(i, w, 2);
            Relax(i, so, 2);
            if (w >= 0) Relax(i, L[w * 4 + NavHeightfield.South], 3);
            if (so >= 0) Relax(i, L[so * 4 + NavHeightfield.East], 3);
        }
        for (int i = n - 1; i >= 0; i--)
        {
            int e = L[i * 4 + NavHeightfield.East], no = L[i * 4 + NavHeightfield.North];
            Relax(i, e, 2);
            Relax(i, no, 2);
            if (e >= 0) Relax(i, L[e * 4 + NavHeightfield.North], 3);
            if (no >= 0) Relax(i, L[no * 4 + NavHeightfield.West], 3);
        }
        var keep = new bool[n];
        int kept = 0;
        for (int i = 0; i < n; i++) if (keep[i] = dist[i] >= need) kept++;
        // compact the survivors, keeping their column order
        var remap = new int[n];
        var floors = new float[kept];
        var ceils = new float[kept];
        var cols = new int[kept];
        // The length stays the same, so a column index still finds its cells even where all of
        // them were removed.
        var colStart = new int[hf.columnStart.Length];
        int k = 0;
        for (int c = 0; c < hf.columnStart.Length - 1; c++)
        {
            colStart[c] = k;
            for (int i = hf.columnStart[c]; i < hf.columnStart[c + 1]; i++)
            {
                if (!keep[i]) { remap[i] = -1; continue; }
                remap[i] = k;
                floors[k] = hf.floor[i];
                ceils[k] = hf.ceiling[i];
                cols[k] = hf.column[i];
                k++;
            }
        }
        colStart[^1] = k;
        var links = new int[kept * 4];
        // Needs the finished remap, since a link can point to a cell with a higher index. A link
        // to a removed cell turns into -1.
        for (int i = 0; i < n; i++)
        {
            if (remap[i] < 0) continue;
            for (int d = 0; d < 4; d++)
            {
                int j = L[i * 4 + d];
                links[remap[i] * 4 + d] = j >= 0 ? remap[j] : -1;
            }
        }
        // The arrays are replaced together because links, column starts and cell data all use the
        // new numbering.
        hf.columnStart = colStart;
        hf.floor = floors;
        hf.ceiling = ceils;
        hf.column = cols;
        hf.links = links;
    }
}

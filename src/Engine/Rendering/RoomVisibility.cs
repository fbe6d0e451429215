using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A level's rooms as boxes and the openings between them (doorways, a stair shaft) as boxes too.
/// A camera standing in a room draws only what lies in the rooms it can see through a chain of
/// openings, each room narrowed to the part of the screen its openings cover; a renderer outside
/// every room, or a camera outside every room, is culled by the view alone. Openings are always
/// treated as open: a shut door hides nothing here.
/// </summary>
public sealed class RoomVisibility : Behaviour
{
    /// <summary>Rooms beyond this many are ignored (one bit each in a visible set).</summary>
    public const int MaxRooms = 64;
    // how far a chain of openings is followed, and how many steps one camera may take in all
    private const int MaxDepth = 10, MaxSteps = 512;
    // a camera this close to a room's box counts as in it (standing in a doorway, in a wall's thickness)
    private const float Margin = 0.3f;

    private readonly List<(string name, Bounds box)> _rooms = new();
    private readonly List<(Bounds box, int a, int b)> _portals = new();
    private readonly List<int>[] _portalsOf = new List<int>[MaxRooms];
    // per room: the screen rectangle (clip-space x0, y0, x1, y1) it is seen through this frame
    private readonly Vector4[] _rect = new Vector4[MaxRooms];
    private readonly Frustum[] _frustum = new Frustum[MaxRooms];
    private ulong _visible, _all;
    private Matrix4x4 _viewProj;
    private Vector3 _eye;
    private int _steps;

    public int RoomCount => _rooms.Count;
    public int PortalCount => _portals.Count;
    public string RoomName(int room) => _rooms[room].name;
    public Bounds RoomBox(int room) => _rooms[room].box;
    /// <summary>The two rooms an opening joins.</summary>
    public (int a, int b) PortalRooms(int portal) => (_portals[portal].a, _portals[portal].b);

    /// <summary>Declares a room; returns its index, or −1 past <see cref="MaxRooms"/> (that room is then not culled).</summary>
    public int AddRoom(string name, Bounds box)
    {
        if (_rooms.Count >= MaxRooms)
        {
            Log.Warning($"[Render] Room '{name}' is past the {MaxRooms} rooms visibility can track; it is drawn whenever it is in view.");
            return -1;
        }
        _rooms.Add((name, box));
        _portalsOf[_rooms.Count - 1] = new List<int>();
        _all |= 1UL << (_rooms.Count - 1);
        return _rooms.Count - 1;
    }

    /// <summary>Declares an opening between two rooms.</summary>
    public void AddPortal(Bounds opening, int roomA, int roomB)
    {
        if (roomA < 0 || roomB < 0 || roomA >= _rooms.Count || roomB >= _rooms.Count || roomA == roomB) return;
        _portalsOf[roomA].Add(_portals.Count);
        _portalsOf[roomB].Add(_portals.Count);
        _portals.Add((opening, roomA, roomB));
    }

    /// <summary>
    /// Declares an opening between the rooms whose boxes it touches (a doorway's box spans the wall
    /// between them); returns how many pairs it joined. One that touches fewer than two rooms joins none.
    /// </summary>
    public int AddPortal(Bounds opening)
    {
        int joined = 0;
        for (int a = 0; a < _rooms.Count; a++)
        {
            if (!_rooms[a].box.Intersects(opening)) continue;
            for (int b = a + 1; b < _rooms.Count; b++)
                if (_rooms[b].box.Intersects(opening)) { AddPortal(opening, a, b); joined++; }
        }
        if (joined == 0) Log.Warning($"[Render] An opening at {opening.Center} touches fewer than two rooms; it joins nothing.");
        return joined;
    }

    /// <summary>Whether the last camera drawn (or tested) could see into a room.</summary>
    public bool IsRoomVisible(int room) => room >= 0 && room < _rooms.Count && (_visible & (1UL << room)) != 0;

    private RenderPipeline? _pipeline;

    protected internal override void OnEnable()
    {
        _pipeline = Runtime.GetSystem<RenderPipeline>();
        if (_pipeline is not null) _pipeline.Rooms = this;
    }

    protected internal override void OnDisable()
    {
        if (_pipeline is not null && ReferenceEquals(_pipeline.Rooms, this)) _pipeline.Rooms = null;
        _pipeline = null;
    }

    /// <summary>
    /// Works out the rooms a camera at <paramref name="eye"/> with this view-projection sees. False
    /// when the camera is in no room: then nothing is culled by rooms.
    /// </summary>
    internal bool Prepare(in Matrix4x4 viewProj, Vector3 eye)
    {
        _visible = 0;
        _viewProj = viewProj;
        _eye = eye;
        _steps = 0;
        var full = new Vector4(-1, -1, 1, 1);
        bool inside = false;
        for (int i = 0; i < _rooms.Count; i++)
        {
            var b = _rooms[i].box;
            b.Expand(2 * Margin);
            if (!b.Contains(eye)) continue;
            inside = true;
            Reach(i, full, 0UL, 0);
        }
        if (!inside) return false;
        for (int i = 0; i < _rooms.Count; i++)
            if ((_visible & (1UL << i)) != 0) _frustum[i] = new Frustum(viewProj * ToRect(_rect[i]));
        return true;
    }

    private void Reach(int room, Vector4 rect, ulong path, int depth)
    {
        ulong bit = 1UL << room;
        if ((_visible & bit) == 0) { _visible |= bit; _rect[room] = rect; }
        else
        {
            var r = _rect[room];
            // already seen through all of this: nothing new beyond it either
            if (rect.X >= r.X && rect.Y >= r.Y && rect.Z <= r.Z && rect.W <= r.W) return;
            _rect[room] = new Vector4(MathF.Min(r.X, rect.X), MathF.Min(r.Y, rect.Y), MathF.Max(r.Z, rect.Z), MathF.Max(r.W, rect.W));
        }
        if (depth >= MaxDepth) return;
        var ps = _portalsOf[room];
        for (int k = 0; k < ps.Count; k++)
        {
            if (++_steps > MaxSteps) return;
            int pi = ps[k];
            if (pi < 64 && (path & (1UL << pi)) != 0) continue;
            var (box, a, b) = _portals[pi];
            int next = a == room ? b : a;
            if (!Through(box, rect, out var narrowed)) continue;
            Reach(next, narrowed, pi < 64 ? path | (1UL << pi) : path, depth + 1);
        }
    }

    /// <summary>The part of <paramref name="rect"/> an opening covers on screen; false when it covers none.</summary>
    private bool Through(in Bounds box, Vector4 rect, out Vector4 narrowed)
    {
        narrowed = rect;
        var grown = box;
        grown.Expand(2 * Margin);
        // standing in the opening: all of the view goes through it
        if (grown.Contains(_eye)) return true;
        var min = box.Min; var max = box.Max;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        bool behind = false;
        for (int c = 0; c < 8; c++)
        {
            var p = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var q = Vector4.Transform(new Vector4(p, 1f), _viewProj);
            // a corner behind the eye: the opening's outline cannot be bounded on screen, take all of it
            if (q.W <= 1e-3f) { behind = true; break; }
            float x = q.X / q.W, y = q.Y / q.W;
            x0 = MathF.Min(x0, x); x1 = MathF.Max(x1, x); y0 = MathF.Min(y0, y); y1 = MathF.Max(y1, y);
        }
        if (behind)
        {
            // it may still be out of view altogether
            return new Frustum(_viewProj * ToRect(rect)).Contains(box.Center, box.Extents.Length());
        }
        narrowed = new Vector4(MathF.Max(x0, rect.X), MathF.Max(y0, rect.Y), MathF.Min(x1, rect.Z), MathF.Min(y1, rect.W));
        return narrowed.X < narrowed.Z && narrowed.Y < narrowed.W;
    }

    /// <summary>Clip space to clip space that maps a screen rectangle onto the whole screen.</summary>
    private static Matrix4x4 ToRect(Vector4 r)
    {
        float sx = 2f / MathF.Max(r.Z - r.X, 1e-5f), sy = 2f / MathF.Max(r.W - r.Y, 1e-5f);
        float cx = (r.X + r.Z) * 0.5f, cy = (r.Y + r.W) * 0.5f;
        // x' = (x − cx·w)·sx, y' = (y − cy·w)·sy, with row vectors (the fourth input is w)
        return new Matrix4x4(
            sx, 0, 0, 0,
            0, sy, 0, 0,
            0, 0, 1, 0,
            -cx * sx, -cy * sy, 0, 1);
    }

    /// <summary>
    /// The rooms whose boxes a box touches, and whether they hold all of it (its corners and centre
    /// each lie in one of them). What the static merge files a face under.
    /// </summary>
    public ulong RoomsHolding(in Bounds box, out bool held)
    {
        const float edge = 0.02f;
        ulong mask = 0;
        for (int i = 0; i < _rooms.Count; i++)
        {
            var b = _rooms[i].box;
            b.Expand(2 * edge);
            if (b.Intersects(box)) mask |= 1UL << i;
        }
        held = mask != 0;
        var min = box.Min; var max = box.Max;
        for (int c = 0; c < 9 && held; c++)
        {
            var p = c == 8 ? box.Center : new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            bool inside = false;
            for (int i = 0; i < _rooms.Count && !inside; i++)
            {
                if ((mask & (1UL << i)) == 0) continue;
                var b = _rooms[i].box;
                b.Expand(2 * edge);
                inside = b.Contains(p);
            }
            held = inside;
        }
        return mask;
    }

    /// <summary>
    /// Whether a renderer can be seen. A merged piece filed under rooms (<see cref="StaticBatching"/>)
    /// is seen when one of its rooms is and the piece lies in the part of the screen that room is
    /// seen through; any other is judged by its bounding sphere alone.
    /// </summary>
    internal bool Visible(Renderer r, Vector3 c, float radius)
    {
        if (r is not MeshRenderer { rooms: not 0 } mr || !ReferenceEquals(mr.roomsOf, this) || !RenderTuning.PieceRooms) return Visible(c, radius);
        for (ulong seen = mr.rooms & _visible; seen != 0; seen &= seen - 1)
            if (_frustum[System.Numerics.BitOperations.TrailingZeroCount(seen)].Contains(c, radius)) return true;
        return false;
    }

    /// <summary>
    /// Whether a bounding sphere can be seen: it lies in no room, or in a room the camera sees and
    /// inside the part of the screen that room is seen through.
    /// </summary>
    internal bool Visible(Vector3 c, float r)
    {
        bool inAny = false;
        for (int i = 0; i < _rooms.Count; i++)
        {
            var b = _rooms[i].box;
            var d = Vector3.Abs(c - b.Center) - b.Extents;
            if (d.X > r || d.Y > r || d.Z > r) continue;
            inAny = true;
            if ((_visible & (1UL << i)) != 0 && _frustum[i].Contains(c, r)) return true;
        }
        return !inAny;
    }
}

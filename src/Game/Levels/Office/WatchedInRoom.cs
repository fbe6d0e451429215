using System.Numerics;
using Engine;
using Gloam.Systems;

/// <summary>
/// Keeps a camera monitor off while nobody stands in its room: its cameras stop drawing and the
/// monitor stops driving them, so the feed costs nothing elsewhere. Without a player it leaves the
/// monitor alone.
/// </summary>
internal sealed class WatchedInRoom : Behaviour
{
    public Transform? player;
    /// <summary>The room on the floor plan (x0, z0, x1, z1).</summary>
    public Vector4 room;

    private CCTV? _monitor;

    protected override void Start()
    {
        _monitor = GetComponent<CCTV>();
        Apply();
    }

    protected override void Update() => Apply();

    public bool Watching => player == null || Inside(player!.Position);

    private void Apply()
    {
        if (_monitor == null) return;
        bool on = Watching;
        if (_monitor!.Enabled == on) return;
        _monitor.Enabled = on;
        if (on) return;
        var cams = _monitor.Cameras;
        for (int i = 0; i < cams.Count; i++) if (cams[i] != null) cams[i].Enabled = false;
    }

    private bool Inside(Vector3 p) => p.X >= room.X && p.X <= room.Z && p.Z >= room.Y && p.Z <= room.W && p.Y > -0.5f && p.Y < 3.5f;
}

using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The security room's monitors: one small camera that hops between the building's cameras every few
/// seconds and draws into the monitors' screen. It only films while the player is in the room, so
/// the rest of the building costs no second view.
/// </summary>
internal sealed class SecurityFeed : Behaviour
{
    public Camera? feed;
    public Transform? player;
    /// <summary>Where the player must stand for the monitors to run (a box on the floor plan, x0 z0 x1 z1).</summary>
    public Vector4 room;
    public Vector3[] positions = Array.Empty<Vector3>();
    public Quaternion[] rotations = Array.Empty<Quaternion>();
    public float switchEvery = 4f;

    public int Current { get; private set; }
    private float _shown;

    protected override void Start() => Show(0);

    protected override void Update()
    {
        if (feed == null) return;
        bool watching = player != null && Inside(player!.Position);
        if (feed!.Enabled != watching) feed.Enabled = watching;
        if (!watching || positions.Length == 0) return;
        _shown += Time.DeltaTime;
        if (_shown >= switchEvery) Show(Current + 1);
    }

    /// <summary>Switches to camera <paramref name="index"/> (wrapping round).</summary>
    public void Show(int index)
    {
        _shown = 0f;
        if (feed == null || positions.Length == 0) return;
        Current = ((index % positions.Length) + positions.Length) % positions.Length;
        feed!.Transform.Position = positions[Current];
        feed.Transform.Rotation = Current < rotations.Length ? rotations[Current] : Quaternion.Identity;
    }

    private bool Inside(Vector3 p) => p.X >= room.X && p.X <= room.Z && p.Z >= room.Y && p.Z <= room.W && p.Y > -0.5f && p.Y < 3f;
}

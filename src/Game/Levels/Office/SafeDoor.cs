using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// The manager's safe door: it swings open about its hinge once, and stays open. Opening it again is
/// a no-op, so a replayed open (a loaded save) only sets the look and never gives anything.
/// </summary>
internal sealed class SafeDoor : Behaviour
{
    public float openYaw = 105f;
    public float degreesPerSecond = 140f;
    public MeshRenderer? led;
    public Material? openLed;

    public bool IsOpen { get; private set; }
    public float Angle { get; private set; }

    /// <summary>Opens the door: swinging, or at once (restoring a saved state).</summary>
    public void Open(bool instant)
    {
        IsOpen = true;
        if (led != null && openLed != null) led!.SharedMaterial = openLed;
        if (instant) Set(openYaw);
    }

    protected override void Update()
    {
        if (!IsOpen || Angle >= openYaw) return;
        Set(MathF.Min(openYaw, Angle + degreesPerSecond * Time.DeltaTime));
    }

    private void Set(float yaw)
    {
        Angle = yaw;
        Transform.LocalRotation = Rot.Euler(0f, yaw, 0f);
    }
}

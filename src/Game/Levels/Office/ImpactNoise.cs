using Engine;
using Engine.Physics;
using Gloam.Systems;

/// <summary>
/// The noise of a loose object landing: enemies within a radius that grows with the speed of the
/// knock hear it (a dropped mug is heard in the room, a thrown one down the corridor). A gentle
/// put-down makes none. Whatever it lands on, textured or not.
/// </summary>
internal sealed class ImpactNoise : Behaviour, ICollisionHandler
{
    /// <summary>Slower knocks than this (metres per second) are not heard.</summary>
    public float quietBelow = 1.5f;
    /// <summary>Metres of reach per metre per second of the knock.</summary>
    public float radiusPerSpeed = 1.4f;
    public float minRadius = 3f, maxRadius = 16f;
    /// <summary>A bouncing object is heard once per this many seconds.</summary>
    public float cooldown = 0.3f;
    public int mask = Layers.Everything;

    /// <summary>The reach of the last noise made (0 for none yet).</summary>
    public float LastRadius { get; private set; }
    private float _next;

    public void OnCollisionEnter(Collision collision)
    {
        float speed = collision.RelativeVelocity.Length();
        if (!(speed >= quietBelow) || Time.TimeSinceStart < _next) return;
        _next = Time.TimeSinceStart + cooldown;
        LastRadius = Math.Clamp(speed * radiusPerSpeed, minRadius, maxRadius);
        NoiseEvents.Make(this, Transform.Position, LastRadius, mask);
    }
}

using Engine;

namespace Gloam.Player;

/// <summary>
/// The controller's water part: the foam around the player on the surface while wading (emitting
/// while he moves), stopped as he leaves the water (or takes a ladder) and taken away two seconds later.
/// </summary>
internal sealed class PlayerWater
{
    private readonly PlayerController _p;
    private float _foamDestroyAt = -1f;
    // the foam's effect, looked up once per foam object
    private SceneObject? _foamOwner;
    private Engine.Rendering.ParticleSystem? _foam;

    public PlayerWater(PlayerController controller) => _p = controller;

    /// <summary>Makes or moves the player's foam to the surface at <paramref name="top"/>.</summary>
    public void InWater(float top)
    {
        var p = _p;
        var pos = p.Transform.Position;
        var at = new System.Numerics.Vector3(pos.X, top, pos.Z);
        if (p.foamParticles == null)
        {
            if (p.waterParticles == null) return;
            p.foamParticles = Templates.Instantiate(p.waterParticles!, at, p.Transform.Rotation);
        }
        else p.foamParticles!.Transform.Position = at;
    }

    /// <summary>Once a frame: foam left behind goes after a while.</summary>
    public void Update()
    {
        var p = _p;
        if (p.foamParticles == null) return;
        if (p.isFoamRemoved)
        {
            if (Time.TimeSinceStart >= _foamDestroyAt)
            {
                EngineObject.Destroy(p.foamParticles!);
                p.foamParticles = null;
                p.isFoamRemoved = false;
            }
            return;
        }
        if (!ReferenceEquals(_foamOwner, p.foamParticles))
        {
            _foamOwner = p.foamParticles;
            _foam = p.foamParticles!.GetComponentInChildren<Engine.Rendering.ParticleSystem>(true);
        }
        var foam = _foam;
        if (!p.isInWater || p.ladderReady)
        {
            if (foam != null) foam!.Stop();
            p.isFoamRemoved = true;
            _foamDestroyAt = Time.TimeSinceStart + 2f;
            return;
        }
        if (foam == null) return;
        bool moving = p.velMagnitude > 0.01f;
        if (moving && !foam!.IsEmitting) foam.Play();
        else if (!moving && foam!.IsEmitting) foam.Stop();
    }
}

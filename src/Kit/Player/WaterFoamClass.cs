using Engine;
using Engine.Rendering;

namespace Gloam.Systems;

/// <summary>A floating object and the foam that follows it on the surface.</summary>
[Serializable]
public sealed class WaterFoamClass
{
    /// <summary>The floating object.</summary>
    public SceneObject? FoamObject;
    /// <summary>Its particle effect.</summary>
    public ParticleSystem? Foam;
    /// <summary>The object the foam template made (the effect's own object when not set).</summary>
    public SceneObject? FoamRoot;

    public WaterFoamClass() { }

    public WaterFoamClass(SceneObject foamObject, ParticleSystem? foam, SceneObject? root = null)
    {
        FoamObject = foamObject;
        Foam = foam;
        FoamRoot = root;
    }

    /// <summary>The foam's object, whichever was given.</summary>
    public SceneObject? Root => FoamRoot != null ? FoamRoot : Foam != null ? Foam!.SceneObject : null;
}

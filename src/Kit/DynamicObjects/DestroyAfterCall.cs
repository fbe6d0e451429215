using Engine;

namespace Gloam.Systems;

/// <summary>Destroys its object after a delay (the pieces of a broken object).</summary>
public class DestroyAfterCall : Behaviour
{
    public void DestroyObject(float seconds) => Destroy(SceneObject, MathF.Max(0f, float.IsFinite(seconds) ? seconds : 0f));
}

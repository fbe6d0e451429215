using System.Numerics;

namespace Gloam.Systems;

/// <summary>How an enemy reacts to being hit and to a noise (a step, a thrown object, a shot).</summary>
public interface INPCReaction
{
    void HitReaction();
    void SoundReaction(Vector3 position, bool closeSound);
}

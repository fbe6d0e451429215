using System.Numerics;
using Engine;

namespace Gloam.Systems;

/// <summary>Tells the enemies within earshot of a noise (a thrown object landing, a shot, a slammed door).</summary>
public static class NoiseEvents
{
    /// <summary>Calls <see cref="INPCReaction.SoundReaction"/> on every enemy within <paramref name="radius"/>; returns how many heard it.</summary>
    public static int Emit(Vector3 position, float radius, bool closeSound = false)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z) || !(radius > 0f)) return 0;
        int heard = 0;
        foreach (var r in SceneObject.FindObjectsOfType<INPCReaction>())
        {
            if (r is not Component c || Vector3.Distance(c.Transform.Position, position) > radius) continue;
            r.SoundReaction(position, closeSound);
            heard++;
        }
        return heard;
    }
}

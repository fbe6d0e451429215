using Engine;

namespace Gloam.Player;

/// <summary>A spine bone the body bends towards the view, with how much of the bend it takes.</summary>
[Serializable]
public sealed class SpineBone
{
    public Transform? Bone;
    public float WeightMin;
    public float WeightMax = 1f;
}

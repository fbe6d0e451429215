using System.Numerics;

namespace Engine.Characters;

/// <summary>A humanoid pose for one keyframe: bone turns in degrees from rest, and where the hips are.</summary>
public sealed class Pose
{
    internal readonly Dictionary<string, Vector3> turns = new(StringComparer.Ordinal);
    internal Vector3 hips = new(0, Humanoid.HipHeight, 0);

    /// <summary>Turns a bone (degrees about its local X, Y, Z from rest).</summary>
    public Pose Turn(string bone, float x, float y = 0f, float z = 0f)
    {
        turns[bone] = new Vector3(x, y, z);
        return this;
    }

    /// <summary>Turns a left bone and mirrors the turn onto its right twin (Y and Z change sign).</summary>
    public Pose Both(string leftBone, float x, float y = 0f, float z = 0f)
    {
        Turn(leftBone, x, y, z);
        return Turn(leftBone.Replace(".L", ".R"), x, -y, -z);
    }

    /// <summary>Puts the hips at a height (and forward or back) relative to the root.</summary>
    public Pose Hips(float height, float forward = 0f, float side = 0f)
    {
        hips = new Vector3(side, height, forward);
        return this;
    }

    public Pose Copy()
    {
        var p = new Pose { hips = hips };
        foreach (var (k, v) in turns) p.turns[k] = v;
        return p;
    }
}

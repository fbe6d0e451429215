/*
 * Offers vector helpers without state of their own; the damped turn keeps its speed per axis in
 * the caller's ref vector between calls.
 */
using System.Numerics;
using Engine;

namespace Gloam.Player;

public static class CameraUtilities
{
    public static Vector3 MultiplyVectors(Vector3 v, Vector3 w) => v * w;

    /// <summary>Per axis, a critically damped step towards the target along the shorter way round.</summary>
    public static Vector3 SmoothDampEuler(Vector3 current, Vector3 target, ref Vector3 velocity, float smoothTime)
    {
        float dt = Time.DeltaTime;
        Vector3 v;
        // Adding the signed shortest difference to the current angle sets the goal: 350 towards 10
        // aims at 350 + 20 = 370, so results may leave 0 to 360.
        v.X = Maths.SmoothDamp(current.X, current.X + Maths.DeltaAngle(current.X, target.X), ref velocity.X, smoothTime, dt);
        v.Y = Maths.SmoothDamp(current.Y, current.Y + Maths.DeltaAngle(current.Y, target.Y), ref velocity.Y, smoothTime, dt);
        v.Z = Maths.SmoothDamp(current.Z, current.Z + Maths.DeltaAngle(current.Z, target.Z), ref velocity.Z, smoothTime, dt);
        return v;
    }
}

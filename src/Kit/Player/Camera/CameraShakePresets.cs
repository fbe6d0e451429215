/*
 * Pairs envelope times with per-axis influences for CameraShakeInstance; as each preset has a
 * fade-out time, it ends by itself.
 */
using System.Numerics;

namespace Gloam.Player;

/// <summary>Ready-made shakes; each property makes a new instance.</summary>
public static class CameraShakePresets
{
    /// <summary>
    /// The constructor takes no influences, so they are set here.
    /// </summary>
    private static CameraShakeInstance Make(float m, float r, float fin, float fout, Vector3 pos, Vector3 rot) =>
        new(m, r, fin, fout) { PositionInfluence = pos, RotationInfluence = rot };

    public static CameraShakeInstance Scare => Make(3f, 3f, 0.1f, 2f, new(0.15f, 0.15f, 0f), new(1f, 1f, 1f));
    public static CameraShakeInstance Bump => Make(2.5f, 4f, 0.1f, 0.75f, new(0.15f), new(1f));
    /// <summary>
    /// With no fade-in it starts at full strength and begins to fade on the first update.
    /// </summary>
    public static CameraShakeInstance Explosion => Make(5f, 10f, 0f, 1.5f, new(0.25f), new(4f, 1f, 1f));
    /// <summary>
    /// Rises for 2 seconds, then fades for 10.
    /// </summary>
    public static CameraShakeInstance Earthquake => Make(0.6f, 3.5f, 2f, 10f, new(0.25f), new(1f, 1f, 4f));
    public static CameraShakeInstance BadTrip => Make(10f, 0.15f, 5f, 10f, new(0f, 0f, 0.15f), new(2f, 1f, 4f));
    public static CameraShakeInstance HandheldCamera => Make(1f, 0.25f, 5f, 10f, Vector3.Zero, new(1f, 0.5f, 0.5f));
    public static CameraShakeInstance Vibration => Make(0.4f, 20f, 2f, 2f, new(0f, 0.15f, 0f), new(1.25f, 0f, 4f));
    public static CameraShakeInstance RoughDriving => Make(1f, 2f, 1f, 1f, Vector3.Zero, new(1f));
}

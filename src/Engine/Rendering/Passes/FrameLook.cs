using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// The base camera's grading, vignette, grain, fringes and bloom, left by its passes for the final
/// upscale to apply in the same draw, so the designed look costs no full-screen passes of its own.
/// </summary>
internal sealed class FrameLook
{
    public bool Graded;
    public Vector4 Grading = new(1, 1, 1, 1), FilterColor = Vector4.One, Vignette, VignetteColor = new(0, 0, 0, 1), Grain;
    public float Chromatic;
    public uint BloomTexture;
    public float BloomIntensity;
    /// <summary>The bloom whose blur is still to run before the final pass reads its glow.</summary>
    public BloomPass? PendingGlow;
    /// <summary>The picture whose bright pass waits for the final pass (0: none waits).</summary>
    public uint PendingBright;
    /// <summary>Cameras laid over it have marked their pixels in its alpha, for the bright pass to leave out.</summary>
    public bool OverlaysMarked;

    /// <summary>
    /// Runs the waiting bright pass before anything but a camera laid straight over the picture changes it,
    /// so the glow is what the base camera drew.
    /// </summary>
    public void BeforeWriting(uint texture)
    {
        if (PendingBright != 0 && PendingBright == texture) PendingGlow?.BrightNow();
    }

    public void Clear()
    {
        Graded = false;
        BloomTexture = 0;
        BloomIntensity = 0f;
        PendingGlow = null;
        PendingBright = 0;
        OverlaysMarked = false;
    }
}

using Engine.Audio;
using Engine.Rendering;

namespace Gloam.Systems;

/// <summary>A tape the player knows: matched by the inventory item's "Tag", with its label and its video.</summary>
public class VideoTape
{
    public string ItemTag = "";
    public Texture? VideoTapeTex;
    public IVideoSource? Clip;
    /// <summary>The tape's sound, played through the television in step with the picture (optional).</summary>
    public AudioClip? ClipSound;

    /// <summary>Length of the clip in seconds (0 without one).</summary>
    public double Length => Clip is { FrameCount: > 0 } c ? c.FrameCount / (double)Math.Max(0.01f, c.FrameRate) : 0;
}

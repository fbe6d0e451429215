/*
 * Serves an in-memory list of textures as video frames, clamping out-of-range indexes to the first
 * or last picture.
 */
namespace Engine.Rendering;

/// <summary>A video made of a list of pictures shown one after another.</summary>
public sealed class ImageSequenceVideo : IVideoSource
{
    private readonly Texture[] _frames;

    public ImageSequenceVideo(IEnumerable<Texture> frames, float frameRate = 12f)
    {
        // Null entries are dropped, so later pictures move down and FrameCount counts only real
        // ones.
        _frames = frames?.Where(f => f is not null).ToArray() ?? Array.Empty<Texture>();
        FrameRate = float.IsFinite(frameRate) && frameRate > 0f ? frameRate : 12f;
    }

    public IReadOnlyList<Texture> Frames => _frames;
    public int FrameCount => _frames.Length;
    public float FrameRate { get; }
    public Texture GetFrame(int index) => _frames[Math.Clamp(index, 0, _frames.Length - 1)];
}

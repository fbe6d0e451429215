namespace Engine.Rendering;

/// <summary>Where a <see cref="VideoPlayer"/> takes its pictures from: a fixed count of frames at a rate.</summary>
public interface IVideoSource
{
    int FrameCount { get; }
    /// <summary>Frames per second the source was made for.</summary>
    float FrameRate { get; }
    /// <summary>The picture of frame <paramref name="index"/> (0 .. FrameCount − 1).</summary>
    Texture GetFrame(int index);
}

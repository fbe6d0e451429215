namespace Engine.Rendering;

/// <summary>
/// A video painted by code: <see cref="Paint"/> draws frame n into one picture, reused from frame
/// to frame (static, test cards, a flickering broadcast), so a long video costs one texture.
/// </summary>
public sealed class ProceduralVideo : IVideoSource
{
    private readonly Texture2D _picture;
    private readonly Action<int, Texture2D> _paint;
    private int _painted = -1;

    public ProceduralVideo(int width, int height, int frameCount, float frameRate, Action<int, Texture2D> paint, string name = "Video")
    {
        _picture = new Texture2D(Math.Clamp(width, 1, 2048), Math.Clamp(height, 1, 2048), name);
        _paint = paint ?? ((_, _) => { });
        FrameCount = Math.Max(1, frameCount);
        FrameRate = float.IsFinite(frameRate) && frameRate > 0f ? frameRate : 12f;
    }

    public int FrameCount { get; }
    public float FrameRate { get; }
    public Texture2D Picture => _picture;

    public Texture GetFrame(int index)
    {
        index = Math.Clamp(index, 0, FrameCount - 1);
        if (index != _painted)
        {
            _painted = index;
            try { _paint(index, _picture); }
            catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"[Video] painting frame {index} of '{_picture.Name}'"); }
            _picture.Apply();
        }
        return _picture;
    }
}

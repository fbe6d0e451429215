namespace Engine.UI;

/// <summary>A texture drawn as it is (video frames, render targets), with a UV window.</summary>
public sealed class RawImage : Graphic
{
    public IUITexture? Texture;
    /// <summary>The part of the texture shown, 0..1 (y up).</summary>
    public Rect UvRect = new(0, 0, 1, 1);

    internal override void Draw(UIDraw draw, Rect px, float alpha) => draw.Raw(this, px, alpha);
}

namespace Engine.UI;

/// <summary>A sprite (or a plain colour when there is none), optionally filled part-way, with rounded corners and a border.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite;
    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;
    /// <summary>0 fills from the left/bottom, 1 from the right/top.</summary>
    public int FillOrigin;
    private float _fill = 1f;
    public bool PreserveAspect;
    /// <summary>Corner radius in canvas units (plain colour only).</summary>
    public float CornerRadius;
    public float BorderWidth;
    public Color4 BorderColor = new(1, 1, 1, 0.5f);

    /// <summary>0..1, used when <see cref="Type"/> is Filled.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0 : Math.Clamp(value, 0f, 1f);
    }

    internal override void Draw(UIDraw draw, Rect px, float alpha) => draw.Image(this, px, alpha);
}

namespace Engine.UI;

/// <summary>Something drawn in a rect: a colour, a pointer-hit switch and a tint set by selectables.</summary>
public abstract class Graphic : UIBehaviour
{
    public Color4 Color = Color4.White;
    /// <summary>Takes pointer hits (the first hit element receives pointer events).</summary>
    public bool RaycastTarget = true;
    internal Color4 tint = Color4.White;
    /// <summary>A material whose named values UI effects drive (a blur amount); the plain draw does not need one.</summary>
    public Rendering.Material? Material;

    /// <summary>The colour as drawn: colour × selectable tint.</summary>
    public Color4 DrawColor => Color * tint;

    /// <summary>Sets the alpha of <see cref="Color"/>.</summary>
    public void SetAlpha(float a) => Color = Color.WithAlpha(a);

    /// <summary>Draws into a pixel rectangle (y down, as the window draws) with a group alpha.</summary>
    internal abstract void Draw(UIDraw draw, Rect pixels, float alpha);
}

using Engine;
using Engine.UI;


namespace Gloam.Systems;

/// <summary>A crosshair of its own for the object it sits on.</summary>
public class CrosshairReticle : Behaviour
{
    public Sprite? interactSprite;
    public int size = 10;
}

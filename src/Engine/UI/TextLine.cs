namespace Engine.UI;

/// <summary>One laid-out line of a text: a range of its parts and their width in pixels.</summary>
internal struct TextLine
{
    public int First, Count;
    public float Width;
}

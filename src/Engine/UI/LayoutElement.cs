namespace Engine.UI;

/// <summary>Sizes a child of a layout group asks for (negative: not set), or keeps it out of the layout.</summary>
public sealed class LayoutElement : UIBehaviour
{
    public bool IgnoreLayout;
    public float MinWidth = -1, MinHeight = -1;
    public float PreferredWidth = -1, PreferredHeight = -1;
    /// <summary>Share of the spare room (0: none).</summary>
    public float FlexibleWidth = -1, FlexibleHeight = -1;
}

namespace Engine.UI;

/// <summary>Run once per frame, parents before children, before hit tests and drawing.</summary>
internal interface ILayoutUpdate
{
    void UpdateLayout();
}

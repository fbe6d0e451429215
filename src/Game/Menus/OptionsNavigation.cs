using Engine;
using Engine.UI;
using Gloam.Systems;

/// <summary>
/// Links each options page top to bottom (wrapping), the controls page's binding rows after its
/// look settings, so arrows and pads reach every widget in order; rows are relinked when rebuilt.
/// </summary>
internal sealed class OptionsNavigation : Behaviour
{
    public List<Selectable>[] pages = Array.Empty<List<Selectable>>();
    public int controlsPage = -1;
    public MenuController? menu;
    private SceneObject? _firstRow;
    private int _rows = -1;

    protected override void Start()
    {
        foreach (var p in pages) MenuWidgets.Chain(p);
    }

    protected override void LateUpdate()
    {
        if (menu == null || controlsPage < 0) return;
        var first = menu!.allControls.Count > 0 ? menu.allControls[0] : null;
        // rows are rebuilt whenever the device changes: relink when they are new
        if (menu.allControls.Count == _rows && ReferenceEquals(first, _firstRow)) return;
        _rows = menu.allControls.Count;
        _firstRow = first;
        var list = new List<Selectable>(pages[controlsPage]);
        foreach (var row in menu.allControls)
            if (row != null && row.GetComponent<Selectable>() is { } s) list.Add(s);
        MenuWidgets.Chain(list);
    }
}

namespace Gloam.Systems;

/// <summary>A slot bound to an input action of the "Default" map: pressing it uses the slot's item.</summary>
public sealed class ShortcutModel
{
    public Item item;
    public int slot;
    public string shortcut;

    public ShortcutModel(Item item, int slot, string shortcut)
    {
        this.item = item;
        this.slot = slot;
        this.shortcut = shortcut;
    }
}

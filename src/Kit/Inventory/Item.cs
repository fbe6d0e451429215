using Engine.UI;

namespace Gloam.Systems;

/// <summary>
/// An item as the game uses it, built once per database row. Its ID is its row; a default item
/// (ID -1) stands for no item. The sub-records are shared with the database: treat them as read-only.
/// </summary>
public sealed class Item
{
    public int ID = -1;
    public string Title = "";
    public string Description = "";
    public ItemType ItemType = ItemType.Normal;
    public ItemAction UseActionType = ItemAction.None;
    public IUITexture? ItemSprite;
    public ObjectReference? ItemDrop;
    public ObjectReference? ItemPackDrop;
    public ItemMapper.Toggles Toggles = new();
    public ItemMapper.Sounds Sounds = new();
    public ItemMapper.Settings Settings = new();
    public ItemMapper.CustomActionSettings CustomActions = new();
    public ItemMapper.CombineSettings[] CombineSettings = Array.Empty<ItemMapper.CombineSettings>();

    public Item() { }

    public Item(int id, ItemMapper row)
    {
        var m = row.ShallowClone();
        ID = id;
        Title = m.Title ?? "";
        Description = m.Description ?? "";
        ItemType = m.itemType;
        UseActionType = m.useActionType;
        ItemSprite = m.itemSprite;
        ItemDrop = m.DropObject;
        ItemPackDrop = m.PackDropObject;
        Toggles = m.itemToggles ?? new();
        Sounds = m.itemSounds ?? new();
        Settings = m.itemSettings ?? new();
        CustomActions = m.useActionSettings ?? new();
        CombineSettings = m.combineSettings ?? Array.Empty<ItemMapper.CombineSettings>();
    }

    /// <summary>Whether a stack of this item keeps its whole amount in one slot.</summary>
    public bool HoldsAmountInOneSlot => Toggles.isStackable || ItemType is ItemType.Weapon or ItemType.Bullets;

    public override string ToString() => $"{ID}: {Title}";
}

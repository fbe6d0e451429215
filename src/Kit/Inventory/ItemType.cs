namespace Gloam.Systems;

/// <summary>What kind of thing an item is, which decides how it stacks and what using it does.</summary>
public enum ItemType
{
    Normal = 0,
    Heal = 1,
    ItemPart = 2,
    Weapon = 3,
    Bullets = 4,
}

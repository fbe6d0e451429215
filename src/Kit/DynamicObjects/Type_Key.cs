namespace Gloam.Systems;

/// <summary>How a dynamic object's key is checked.</summary>
public enum Type_Key { Script = 0, Inventory = 1 }

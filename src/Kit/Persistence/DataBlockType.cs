namespace Gloam.Systems;

/// <summary>How a saveable block stores its component.</summary>
public enum DataBlockType
{
    ISaveable = 0,
    Attribute = 1,
}

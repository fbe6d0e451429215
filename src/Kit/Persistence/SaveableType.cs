namespace Gloam.Systems;

/// <summary>Whether an object is saved as part of the scene, as an object made during play, or not at all.</summary>
public enum SaveableType
{
    Constant = 0,
    Runtime = 1,
    None = 2,
}

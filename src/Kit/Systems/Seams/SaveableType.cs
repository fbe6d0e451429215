namespace Gloam.Systems;

/// <summary>How the save knows an object: built with the scene, made at run time, or not saved.</summary>
public enum SaveableType
{
    Constant = 0,
    Runtime = 1,
    None = 2,
}

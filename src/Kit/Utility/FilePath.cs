namespace Kestrel.Utility;

/// <summary>Where a data file lives.</summary>
public enum FilePath
{
    GameDataPath = 0,
    DocumentsPath = 1,
}

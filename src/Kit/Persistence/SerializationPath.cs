namespace Kestrel.Helpers;

/// <summary>The folder a file of the game goes to.</summary>
public enum SerializationPath
{
    GamePath = 0,
    GameDataPath = 1,
    GameSavesPath = 2,
    DocumentsGamePath = 3,
    DocumentsDataPath = 4,
    DocumentsSavesPath = 5,
}

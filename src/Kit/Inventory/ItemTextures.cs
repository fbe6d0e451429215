using Engine;
using Engine.Rendering;

namespace Gloam.Systems;

/// <summary>
/// Textures that item data may name under "Path". Only names the game registered are taken, so a
/// value read from a save never reaches the file system.
/// </summary>
public static class ItemTextures
{
    private static readonly Dictionary<string, Texture> ByName = new(StringComparer.Ordinal);

    public static void Register(string name, Texture texture) => ByName[name] = texture;

    public static bool TryGet(string path, out Texture texture)
    {
        if (ByName.TryGetValue(path, out texture!)) return true;
        Log.Warning($"[Inventory] \"{path}\" is not one of the game's item textures; it is ignored.");
        return false;
    }
}

namespace Gloam;

/// <summary>Marker for the kit assembly.</summary>
public static class KitInfo
{
    public const string Name = "Gloam";
}

namespace Gloam.Systems;

/// <summary>Marks a held firearm (the scroll wheel draws the last one taken).</summary>
public interface IFirearm { }

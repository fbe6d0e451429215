namespace Gloam.Systems;

/// <summary>One save file as the saved-games list reads it. A damaged file is listed with <see cref="IsDamaged"/> set.</summary>
public readonly record struct SavedData(string SaveName, string LevelName, string Scene, string SaveTime, bool IsDamaged = false);

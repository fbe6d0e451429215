using Engine;

namespace Kestrel.Helpers;

/// <summary>The stored preferences that tell the next scene what to load.</summary>
public static class Prefs
{
    public const string LOAD_STATE = "LoadState";
    public const string LOAD_LEVEL_NAME = "LevelToLoad";
    public const string LOAD_SAVE_NAME = "LoadSaveName";

    /// <summary>What the next scene restores (0 when never set).</summary>
    public static int Game_LoadState
    {
        get => Preferences.GetInt(LOAD_STATE, 0);
        set => Preferences.SetInt(LOAD_STATE, value);
    }

    /// <summary>The scene the loading screen goes to ("" when never set).</summary>
    public static string Game_LevelName
    {
        get => Preferences.GetString(LOAD_LEVEL_NAME, "");
        set => Preferences.SetString(LOAD_LEVEL_NAME, value ?? "");
    }

    /// <summary>The save file to load ("" when never set).</summary>
    public static string Game_SaveName
    {
        get => Preferences.GetString(LOAD_SAVE_NAME, "");
        set => Preferences.SetString(LOAD_SAVE_NAME, value ?? "");
    }

    public static bool Exist(string key) => Preferences.HasKey(key);
}

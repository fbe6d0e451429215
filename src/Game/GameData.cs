using Gloam.Systems;

/// <summary>Where the game's designer data lives beside the program, and the tables read from it.</summary>
public static class GameData
{
    /// <summary>The data folder shipped with the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "Content", "Data");

    public static string PathOf(string file) => Path.Combine(Folder, file);

    // read on the start-up worker while the window opens; the first to ask waits for it
    private static readonly Lazy<TextTableScriptable> _texts = new(() => TextTableScriptable.Load(PathOf("Texts.json")));

    /// <summary>The text table, read once; a missing or damaged file gives default texts.</summary>
    public static TextTableScriptable Texts => _texts.Value;

    // also read on the start-up worker
    private static readonly Lazy<Kestrel.Helpers.SerializationSettings> _serialization = new(() => Kestrel.Helpers.SerializationSettings.Load(PathOf("Serialization.json")));

    /// <summary>
    /// Where saves go and whether they are encrypted, read once from "Serialization.json"; an empty
    /// key there is taken from the environment, so the key never ships beside the saves.
    /// </summary>
    public static Kestrel.Helpers.SerializationSettings Serialization => _serialization.Value;

    /// <summary>A fresh copy of the game's input actions for one scene's input handler (rebinds stay with that scene).</summary>
    public static Engine.Input.InputActionAsset LoadInputActions() => Kestrel.Input.InputHandler.LoadActionAsset(PathOf("InputActions.json"));
}

using Engine.UI;

namespace Engine.Hosts;

/// <summary>
/// What the game tells the engine about itself: its name (window title, data folder, log file),
/// the environment variables that move its data folder and record its input, and its UI style.
/// Set once with <see cref="Use"/> before the first host; hosts started later read it.
/// </summary>
public sealed record HostOptions
{
    public string ProductName { get; init; } = "Game";
    /// <summary>Environment variable that replaces the data folder (portable installs, tests).</summary>
    public string DataFolderVariable { get; init; } = "GAME_DATA_DIR";
    /// <summary>Environment variable naming a file that records the run's input.</summary>
    public string RecordInputVariable { get; init; } = "GAME_RECORD_INPUT";
    public UIStyle UIStyle { get; init; } = UIStyle.Plain;

    /// <summary>The options in force.</summary>
    public static HostOptions Current { get; private set; } = new();

    /// <summary>Puts these options in force: the data folder and the UI style follow at once.</summary>
    public static void Use(HostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        Current = options;
        Storage.Configure(options.ProductName, options.DataFolderVariable);
        UIBuilder.Style = options.UIStyle;
    }
}

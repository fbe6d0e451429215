using Engine;

namespace Kestrel.Helpers;

/// <summary>The scene's holder of the game-wide file settings.</summary>
public class SerializationHelper : Behaviour
{
    public SerializationSettings serializationSettings = new();

    private static SerializationSettings? _fallback = new();
    private static Lazy<SerializationSettings>? _pendingFallback;

    /// <summary>Used when no scene holds settings (menus, tools, tests).</summary>
    public static SerializationSettings Fallback
    {
        get => _fallback ??= _pendingFallback?.Value ?? new SerializationSettings();
        set
        {
            _pendingFallback = null;
            _fallback = value;
        }
    }

    /// <summary>
    /// Takes the fallback from <paramref name="read"/> when it is first asked for: reading the settings
    /// file at start-up is slow (the JSON reader's first use), and the window need not wait for it.
    /// </summary>
    public static void FallbackFrom(Func<SerializationSettings> read)
    {
        ArgumentNullException.ThrowIfNull(read);
        _pendingFallback = new Lazy<SerializationSettings>(read);
        _fallback = null;
    }

    /// <summary>The settings of the scene's helper, or the fallback.</summary>
    public static SerializationSettings Settings
    {
        get
        {
            var h = SceneServices.Get<SerializationHelper>();
            return h is not null ? h.serializationSettings : Fallback;
        }
    }

    protected override void Awake() => SceneServices.Register(this);
    protected override void OnDestroy() => SceneServices.Unregister(this);
}

using Engine;

namespace Kestrel.Helpers;

/// <summary>The scene's holder of the game-wide file settings.</summary>
public class SerializationHelper : Behaviour
{
    public SerializationSettings serializationSettings = new();

    /// <summary>Used when no scene holds settings (menus, tools, tests).</summary>
    public static SerializationSettings Fallback { get; set; } = new();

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

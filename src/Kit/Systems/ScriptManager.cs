using Engine.Audio;
using Engine.Rendering;
using Kestrel.Helpers;

namespace Gloam.Systems;

/// <summary>
/// The player's reference holder: the other player components find each other here, and read the
/// global flags that dragging, examining and the control lock write.
/// </summary>
public class ScriptManager : Singleton<ScriptManager>
{
    /// <summary>The player's view camera.</summary>
    public Camera? MainCamera;
    /// <summary>The camera that draws the held items over the view.</summary>
    public Camera? ArmsCamera;
    public PostProcessVolume? MainPostProcess;
    public PostProcessVolume? ArmsPostProcess;
    public AudioSource? AmbienceSource;
    public AudioSource? SoundEffects;

    /// <summary>Held items may act; false while an object is dragged or examined.</summary>
    public bool ScriptEnabledGlobal;
    /// <summary>The player's controls are not locked.</summary>
    public bool ScriptGlobalState;
    /// <summary>The player aims at something examinable.</summary>
    public bool IsExamineRaycast;
    /// <summary>The player aims at something grabbable.</summary>
    public bool IsGrabRaycast;

    protected override void Start()
    {
        ScriptEnabledGlobal = true;
        ScriptGlobalState = true;
    }

    /// <summary>The component of type T on the holder's object or one of its children, or none.</summary>
    public T? C<T>() where T : class => GetComponent<T>() ?? GetComponentInChildren<T>(true);

    public bool TryGetC<T>(out T component) where T : class
    {
        component = C<T>()!;
        return component is not null;
    }
}

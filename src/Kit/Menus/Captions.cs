using Engine;
using Engine.UI;

namespace Gloam.Systems;

/// <summary>Subtitle captions for key sounds ("[the machine hums]"), shown for a few seconds when the option is on.</summary>
public class Captions : Behaviour
{
    /// <summary>Whether captions are shown (the comfort option).</summary>
    public static bool CaptionsOn;

    public Text? captionText;
    public float showTime = 3f;
    private float _left;

    public static Captions? Instance => SceneServices.Get<Captions>();

    protected override void Awake() => SceneServices.Register(this);
    protected override void OnDestroy() => SceneServices.Unregister(this);

    protected override void Start()
    {
        if (captionText != null) captionText!.SceneObject.SetActive(false);
    }

    /// <summary>Shows a caption when captions are on and the scene has a caption line; otherwise does nothing.</summary>
    public static void Show(string caption)
    {
        if (!CaptionsOn || Instance is not { } c || c.captionText == null) return;
        c.captionText!.Value = caption;
        c.captionText.SceneObject.SetActive(true);
        c._left = c.showTime;
    }

    protected override void Update()
    {
        if (_left <= 0 || captionText == null) return;
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0) captionText!.SceneObject.SetActive(false);
    }
}

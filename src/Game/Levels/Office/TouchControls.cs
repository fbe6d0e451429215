using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;

/// <summary>
/// Shows the on-screen sticks and buttons once a touch screen is touched, or from the start when the
/// player's setting asks for them; they stay up for the rest of the level once shown by touch.
/// </summary>
public class TouchControls : Behaviour
{
    public SceneObject? controls;
    /// <summary>Preference key: 1 shows the controls without touch.</summary>
    public string settingKey = "OnScreenControls";

    /// <summary>
    /// The help-key rows in the bottom-right corner, under the right-hand buttons while the controls
    /// show: lifted by <see cref="liftBy"/> over them meanwhile.
    /// </summary>
    public RectTransform? helpKeys;
    public float liftBy = 400f;

    /// <summary>Shown only while the on-screen controls are (what a captured cursor could not click).</summary>
    public SceneObject[] touchOnly = Array.Empty<SceneObject>();
    /// <summary>Shown only while they are not (the desktop's stand-ins for those).</summary>
    public SceneObject[] desktopOnly = Array.Empty<SceneObject>();

    private bool _touched, _lifted;

    protected override void Start() => Apply();

    protected override void Update()
    {
        if (_touched) return;
        var touch = Touchscreen.Current;
        if (touch is null || !touch.Press.IsPressed) return;
        _touched = true;
        Apply();
    }

    /// <summary>Whether the controls are wanted now.</summary>
    public bool Wanted => _touched || Preferences.GetInt(settingKey, 0) == 1;

    public void Apply()
    {
        bool on = Wanted;
        if (controls != null) controls!.SetActive(on);
        foreach (var o in touchOnly) if (o != null) o.SetActive(on);
        foreach (var o in desktopOnly) if (o != null) o.SetActive(!on);
        if (helpKeys != null && on != _lifted)
        {
            _lifted = on;
            helpKeys!.AnchoredPosition += new Vector2(0, on ? liftBy : -liftBy);
        }
    }
}

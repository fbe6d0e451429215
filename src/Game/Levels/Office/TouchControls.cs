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
        if (helpKeys != null && on != _lifted)
        {
            _lifted = on;
            helpKeys!.AnchoredPosition += new Vector2(0, on ? liftBy : -liftBy);
        }
    }
}

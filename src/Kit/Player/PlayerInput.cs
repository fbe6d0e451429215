using System.Numerics;
using Engine.Input;

namespace Gloam.Player;

/// <summary>
/// The player's input reads, in one place so that the controller and the look read the same
/// actions the same way. Device kinds follow the input handler: 1 keyboard and mouse, 2 and 3 pads.
/// </summary>
internal static class PlayerInput
{
    public const string DefaultMap = "Default";
    public const string ExtraMap = "PlayerExtra";
    public const int MouseKeyboard = 1;

    private static InputActionAsset? _asset;
    private static readonly Dictionary<(object, string), bool> _once = new();

    private const string FallbackJson = """
    { "name": "PlayerFallback", "maps": [
      { "name": "Default", "actions": [
        { "name": "Move", "type": "Value", "controlType": "Vector2", "bindings": [
          { "composite": "2DVector", "name": "WASD", "parts": [
            { "part": "up", "path": "<Keyboard>/w" }, { "part": "down", "path": "<Keyboard>/s" },
            { "part": "left", "path": "<Keyboard>/a" }, { "part": "right", "path": "<Keyboard>/d" } ] },
          { "path": "<Gamepad>/leftStick" } ] },
        { "name": "Jump", "bindings": [ { "path": "<Keyboard>/space" }, { "path": "<Gamepad>/buttonSouth" } ] },
        { "name": "Run", "bindings": [ { "path": "<Keyboard>/leftShift" }, { "path": "<Gamepad>/leftStickPress" } ] },
        { "name": "Crouch", "bindings": [ { "path": "<Keyboard>/c" }, { "path": "<Gamepad>/buttonEast" } ] },
        { "name": "Prone", "bindings": [ { "path": "<Keyboard>/z" }, { "path": "<Gamepad>/buttonEast" } ] },
        { "name": "Zoom", "bindings": [ { "path": "<Mouse>/rightButton" }, { "path": "<Gamepad>/leftTrigger" } ] } ] },
      { "name": "PlayerExtra", "actions": [
        { "name": "Look", "type": "Value", "controlType": "Vector2", "bindings": [
          { "path": "<Mouse>/delta" }, { "path": "<Gamepad>/rightStick" } ] } ] } ] }
    """;

    private static InputActionAsset Asset
    {
        get
        {
            _asset ??= InputActionAsset.FromJson(FallbackJson);
            // a new host forgets enabled actions
            if (!_asset.Enabled) _asset.Enable();
            return _asset;
        }
    }

    private static InputAction? Action(string action, string map) =>
        Asset.FindActionMap(map)?.FindAction(action);

    public static bool IsInitialized => true;

    public static int CurrentDevice => MouseKeyboard;

    public static bool IsGamepad(int device) => device > MouseKeyboard;

    public static bool ReadButton(string action, string map = DefaultMap) =>
        Action(action, map)?.IsPressed() ?? false;

    /// <summary>True on the first read of a press by this caller; again only after a release is read.</summary>
    public static bool ReadButtonOnce(object caller, string action, string map = DefaultMap)
    {
        var key = (caller, action);
        if (!ReadButton(action, map))
        {
            _once.Remove(key);
            return false;
        }
        if (_once.ContainsKey(key)) return false;
        _once[key] = true;
        return true;
    }

    public static Vector2 ReadVector(string action, string map = DefaultMap) =>
        Action(action, map)?.ReadValue<Vector2>() ?? Vector2.Zero;

    /// <summary>This frame's look input: mouse motion times <paramref name="mouseScale"/>, a stick times 0.2.</summary>
    public static Vector2 ReadLook(float mouseScale)
    {
        var a = Action("Look", ExtraMap);
        if (a is null) return Vector2.Zero;
        var v = a.ReadValue<Vector2>();
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        bool mouse = a.ActiveControl?.Device is Mouse;
        return v * (mouse ? mouseScale : 0.2f);
    }

    public static bool IsCompositesSame(string first, string second) =>
        BindingPath(first) == BindingPath(second);

    public static bool AnyInputPressed()
    {
        foreach (var d in InputSystem.Devices)
            if (d.AnyControlPressed()) return true;
        return false;
    }

    /// <summary>The path of the action's first binding for the current device, or empty.</summary>
    public static string BindingPath(string action, string map = DefaultMap)
    {
        var a = Action(action, map);
        if (a is null || a.Bindings.Count == 0) return "";
        return a.Bindings[0].Path ?? "";
    }
}

using System.Numerics;
using Engine.Input;
using Kestrel.Input;

namespace Gloam.Player;

/// <summary>
/// The player's input reads through the input handler, in one place so that the controller and the
/// look read the same actions the same way. With no handler in the scene nothing is read.
/// </summary>
internal static class PlayerInput
{
    public const string DefaultMap = InputHandler.DEFAULT_MAP;
    public const string ExtraMap = "PlayerExtra";

    public static bool IsInitialized => InputHandler.InputIsInitialized;

    public static InputHandler.Device CurrentDevice =>
        InputHandler.HasReference ? InputHandler.CurrentDevice : InputHandler.Device.None;

    public static bool IsGamepad(InputHandler.Device device) => InputHandlerUtility.IsGamepad(device);

    public static bool ReadButton(string action, string map = DefaultMap) =>
        IsInitialized && InputHandler.ReadButton(action, map);

    public static bool ReadButtonOnce(object caller, string action, string map = DefaultMap) =>
        IsInitialized && InputHandler.ReadButtonOnce(caller, action, map);

    public static Vector2 ReadVector(string action, string map = DefaultMap)
    {
        if (!IsInitialized) return Vector2.Zero;
        var v = InputHandler.ReadInput<Vector2>(action, map);
        return float.IsFinite(v.X) && float.IsFinite(v.Y) ? v : Vector2.Zero;
    }

    /// <summary>This frame's look input: mouse motion times <paramref name="mouseScale"/>, a stick times 0.2.</summary>
    public static Vector2 ReadLook(float mouseScale)
    {
        if (!IsInitialized) return Vector2.Zero;
        var a = InputHandler.GetInputAction("Look", ExtraMap);
        if (a is null) return Vector2.Zero;
        var v = a.ReadValue<Vector2>();
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y)) return Vector2.Zero;
        bool mouse = a.ActiveControl?.Device is Mouse;
        // the on-screen look stick stands in for the action when no device moves it, as the pad's stick does
        if (v == Vector2.Zero) return InputHandler.ReadInput<Vector2>("Look", ExtraMap) * 0.2f;
        return v * (mouse ? mouseScale : 0.2f);
    }

    private static readonly SharedControl CrouchProne = new("Crouch", "Prone");

    /// <summary>Whether crouch and prone share one control on the current device.</summary>
    public static bool CrouchAndProneShared() => CrouchProne.Now;

    public static bool AnyInputPressed() => IsInitialized && InputHandler.AnyInputPressed();

    /// <summary>The path of the action's binding for the current device (a rebind's override first), or empty.</summary>
    public static string BindingPath(string action, string map = DefaultMap)
    {
        if (!IsInitialized) return "";
        var part = InputHandler.CompositeOf(action, map);
        return part is null ? "" : part.GetBindingPath();
    }
}

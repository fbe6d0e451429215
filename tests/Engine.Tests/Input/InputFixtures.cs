/*
 * Supplies the input tests with a shared action asset and a phase recorder. Asset builds the asset
 * from the JSON text, and Phases hooks a list onto one of its actions, which then fills as the
 * host steps.
 */
using Engine.Input;

namespace Engine.Tests.Input;

internal static class InputFixtures
{
    // a small asset in the shape the game uses: PC / PS4 / Xbox groups, a WASD composite
    public const string Json = """
    {
      "name": "Test",
      "controlSchemes": [ { "name": "PC", "bindingGroup": "PC", "devices": ["<Keyboard>", "<Mouse>"] } ],
      "maps": [
        { "name": "Default", "actions": [
          { "name": "Move", "type": "Value", "controlType": "Vector2", "bindings": [
            { "composite": "2DVector", "name": "WASD", "parts": [
              { "part": "up", "path": "<Keyboard>/w", "groups": "PC" },
              { "part": "down", "path": "<Keyboard>/s", "groups": "PC" },
              { "part": "left", "path": "<Keyboard>/a", "groups": "PC" },
              { "part": "right", "path": "<Keyboard>/d", "groups": "PC" } ] },
            { "path": "<Gamepad>/leftStick", "groups": "PS4;Xbox" } ] },
          { "name": "Use", "bindings": [
            { "path": "<Keyboard>/e", "groups": "PC" },
            { "path": "<DualShockGamepad>/buttonSouth", "groups": "PS4" },
            { "path": "<XInputController>/buttonSouth", "groups": "Xbox" } ] },
          { "name": "Fire", "bindings": [
            { "path": "<Mouse>/leftButton", "groups": "PC" },
            { "path": "<Gamepad>/rightTrigger", "groups": "PS4;Xbox" } ] }
        ] },
        { "name": "UI", "actions": [
          { "name": "Submit", "bindings": [ { "path": "<Keyboard>/enter", "groups": "PC" } ] }
        ] }
      ]
    }
    """;

    /// <summary>
    /// Parses the text anew on each call, so overrides, masks and enabled state set by one test do
    /// not carry over to the next. Callers enable the asset themselves.
    /// </summary>
    public static InputActionAsset Asset() => InputActionAsset.FromJson(Json);

    /// <summary>Records the phases an action goes through.</summary>
    public static List<string> Phases(InputAction a)
    {
        // The handlers keep adding to this list after it is returned, so call this before the
        // input of interest and read the list after stepping.
        var log = new List<string>();
        a.Started += _ => log.Add("started");
        a.Performed += _ => log.Add("performed");
        a.Canceled += _ => log.Add("canceled");
        return log;
    }
}

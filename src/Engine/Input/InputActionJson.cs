/*
 * Converts between JSON text and an InputActionAsset. Parse walks the document from schemes to
 * maps, actions and bindings, building the asset through its own Add methods, while the helpers
 * Array, Str and Required check shapes and turn mistakes into a FormatException that names the
 * place. Load wraps Parse for files and falls back to an empty asset. ToJson walks the finished
 * asset in the same order and folds each flat run of composite head and parts back into one nested
 * object.
 */
using System.Text.Json;

namespace Engine.Input;

/// <summary>
/// Reads and writes action assets as JSON. The format:
/// <code>
/// {
///   "name": "Controls",
///   "controlSchemes": [ { "name": "PC", "bindingGroup": "PC", "devices": ["&lt;Keyboard&gt;", "&lt;Mouse&gt;"] } ],
///   "maps": [ { "name": "Default", "actions": [
///     { "name": "Move", "type": "Value", "controlType": "Vector2", "interactions": "", "processors": "",
///       "bindings": [
///         { "composite": "2DVector", "name": "WASD", "parts": [
///             { "part": "up", "path": "&lt;Keyboard&gt;/w", "groups": "PC" },
///             { "part": "down", "path": "&lt;Keyboard&gt;/s", "groups": "PC" } ] },
///         { "path": "&lt;Gamepad&gt;/leftStick", "groups": "PS4;Xbox", "interactions": "", "processors": "" } ] } ] } ]
/// }
/// </code>
/// "type" is Button (default), Value or PassThrough; "controlType" is Button, Axis or Vector2.
/// A composite becomes a head binding followed by one binding per part, so binding indices count
/// the head and its parts. Unknown members are ignored; a missing name or a wrong shape is an error
/// naming where it is.
/// </summary>
public static class InputActionJson
{
    public static InputActionAsset Parse(string json)
    {
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted so that hand-edited files load.
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            // Syntax errors become FormatException, the type that Load catches, with the parser's
            // message and the original exception kept.
            throw new FormatException($"Input actions are not valid JSON: {ex.Message}", ex);
        }
        // The elements read below are views into the document and stop working once it is
        // disposed. The asset keeps only strings taken from them, so it outlives this block.
        using (doc)
        {
            var root = doc.RootElement;
            // TryGetProperty throws InvalidOperationException on a non-object, which Load would
            // not catch, so the kind is checked first.
            if (root.ValueKind != JsonValueKind.Object) throw new FormatException("Input actions: the document must be an object.");
            var asset = new InputActionAsset { Name = Str(root, "name", "Actions") };
            if (root.TryGetProperty("controlSchemes", out var schemes))
            {
                foreach (var s in Array(schemes, "controlSchemes"))
                {
                    // Required also proves that the scheme is an object, which the TryGetProperty
                    // call below relies on.
                    var name = Required(s, "name", "control scheme");
                    var devices = new List<string>();
                    // Devices are optional, and array entries that are not strings are skipped
                    // without an error.
                    if (s.TryGetProperty("devices", out var d))
                        foreach (var e in Array(d, $"control scheme '{name}' devices"))
                            if (e.ValueKind == JsonValueKind.String) devices.Add(e.GetString()!);
                    // A scheme without a "bindingGroup" uses its own name as the group: "PC" alone
                    // gives group "PC".
                    asset.AddControlScheme(new InputControlScheme(name, Str(s, "bindingGroup", name), devices));
                }
            }
            // Schemes may be left out but "maps" may not; an empty array is accepted and gives an
            // asset without maps.
            if (!root.TryGetProperty("maps", out var maps)) throw new FormatException("Input actions: no \"maps\" array.");
            foreach (var m in Array(maps, "maps"))
            {
                var mapName = Required(m, "name", "map");
                // Checked before AddActionMap, which would report the duplicate as an
                // ArgumentException that Load does not catch.
                if (asset.FindActionMap(mapName) is not null) throw new FormatException($"Input actions: map '{mapName}' appears twice.");
                var map = asset.AddActionMap(mapName);
                // A map without "actions" stays in the asset, empty.
                if (!m.TryGetProperty("actions", out var actions)) continue;
                foreach (var a in Array(actions, $"map '{mapName}' actions"))
                {
                    var actionName = Required(a, "name", $"action of map '{mapName}'");
                    // Names need to be unique only within their map, so two maps may each have a
                    // "Move".
                    if (map.FindAction(actionName) is not null) throw new FormatException($"Input actions: action '{mapName}/{actionName}' appears twice.");
                    var typeText = Str(a, "type", "Button");
                    // Case is ignored, so "passthrough" is read as PassThrough.
                    if (!Enum.TryParse<InputActionType>(typeText, true, out var type))
                        throw new FormatException($"Input actions: action '{mapName}/{actionName}' has unknown type '{typeText}'.");
                    var action = map.AddAction(actionName, type, null, Str(a, "interactions", ""), Str(a, "controlType", ""));
                    action.Processors = Str(a, "processors", "");
                    // An action without "bindings" is kept too; it is already in the map at this
                    // point.
                    if (!a.TryGetProperty("bindings", out var bindings)) continue;
                    foreach (var b in Array(bindings, $"action '{mapName}/{actionName}' bindings"))
                    {
                        if (b.ValueKind != JsonValueKind.Object) throw new FormatException($"Input actions: a binding of '{mapName}/{actionName}' is not an object.");
                        // The presence of "composite" alone decides the kind of binding; a "path"
                        // beside it is not read.
                        if (b.TryGetProperty("composite", out var comp))
                        {
                            var kind = comp.ValueKind == JsonValueKind.String ? comp.GetString()! : throw new FormatException($"Input actions: composite of '{mapName}/{actionName}' must be a string.");
                            var syntax = action.AddCompositeBinding(kind, Str(b, "name", ""), Str(b, "interactions", ""));
                            // Parts are added in file order, straight after their head. Required
                            // runs first among the arguments, so a part that is not an object
                            // fails there with its place named, before Str would quietly return
                            // fallbacks for it.
                            if (b.TryGetProperty("parts", out var parts))
                                foreach (var p in Array(parts, $"composite of '{mapName}/{actionName}'"))
                                    syntax.With(Required(p, "part", $"composite part of '{mapName}/{actionName}'"), Str(p, "path", ""), Str(p, "groups", ""), Str(p, "interactions", ""));
                        }
                        else
                        {
                            // Every member is optional here, so an empty object gives a binding
                            // with an empty path.
                            action.AddBinding(Str(b, "path", ""), Str(b, "groups", ""), Str(b, "interactions", ""), Str(b, "processors", ""), Str(b, "name", ""));
                        }
                    }
                }
            }
            return asset;
        }
    }

    /// <summary>Loads a file; a missing or damaged file logs why and gives an empty asset, so the game still starts.</summary>
    public static InputActionAsset Load(string path)
    {
        try
        {
            // Parse returns an asset only when the whole text was good, so one bad binding
            // discards the entire file rather than leaving half of it loaded.
            return Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
        {
            Log.Error($"[Input] Cannot read input actions '{path}': {ex.Message} Using no actions.");
            // The empty asset is named after the file: "input/controls.json" gives "controls".
            return new InputActionAsset { Name = Path.GetFileNameWithoutExtension(path) };
        }
    }

    /// <summary>The asset in the same format (designer paths; overrides are not written).</summary>
    public static string ToJson(InputActionAsset asset)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("name", asset.Name);
            w.WriteStartArray("controlSchemes");
            foreach (var s in asset.ControlSchemes)
            {
                w.WriteStartObject();
                w.WriteString("name", s.Name);
                w.WriteString("bindingGroup", s.BindingGroup);
                w.WriteStartArray("devices");
                foreach (var d in s.Devices) w.WriteStringValue(d);
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteStartArray("maps");
            foreach (var m in asset.ActionMaps)
            {
                w.WriteStartObject();
                w.WriteString("name", m.Name);
                w.WriteStartArray("actions");
                foreach (var a in m.Actions)
                {
                    w.WriteStartObject();
                    w.WriteString("name", a.Name);
                    w.WriteString("type", a.Type.ToString());
                    // Empty texts are left out here and below, because Parse reads a missing
                    // member as "" and the result is the same.
                    if (a.ExpectedControlType.Length > 0) w.WriteString("controlType", a.ExpectedControlType);
                    if (a.Interactions.Length > 0) w.WriteString("interactions", a.Interactions);
                    if (a.Processors.Length > 0) w.WriteString("processors", a.Processors);
                    w.WriteStartArray("bindings");
                    var bs = a.Bindings;
                    // The index is also advanced by the parts loop inside, so one pass can consume
                    // several bindings. With a head at 0, parts at 1 and 2 and a plain binding at
                    // 3, the first pass ends with i at 2 and the next starts at 3.
                    for (int i = 0; i < bs.Count; i++)
                    {
                        var b = bs[i];
                        w.WriteStartObject();
                        if (b.IsComposite)
                        {
                            // The head's Path carries the composite kind, such as "2DVector"; its
                            // Name is only the label, such as "WASD".
                            w.WriteString("composite", b.Path);
                            if (b.Name.Length > 0) w.WriteString("name", b.Name);
                            if (b.Interactions.Length > 0) w.WriteString("interactions", b.Interactions);
                            w.WriteStartArray("parts");
                            // Looks one ahead before advancing, so the binding that ends the run
                            // is left for the outer loop. A head without parts writes an empty
                            // array.
                            while (i + 1 < bs.Count && bs[i + 1].IsPartOfComposite)
                            {
                                var p = bs[++i];
                                w.WriteStartObject();
                                // A part's Name says which role it fills, such as "up", and is
                                // what Parse hands to With.
                                w.WriteString("part", p.Name);
                                w.WriteString("path", p.Path);
                                if (p.Groups.Length > 0) w.WriteString("groups", p.Groups);
                                if (p.Interactions.Length > 0) w.WriteString("interactions", p.Interactions);
                                w.WriteEndObject();
                            }
                            w.WriteEndArray();
                        }
                        else
                        {
                            w.WriteString("path", b.Path);
                            if (b.Name.Length > 0) w.WriteString("name", b.Name);
                            if (b.Groups.Length > 0) w.WriteString("groups", b.Groups);
                            if (b.Interactions.Length > 0) w.WriteString("interactions", b.Interactions);
                            if (b.Processors.Length > 0) w.WriteString("processors", b.Processors);
                        }
                        w.WriteEndObject();
                    }
                    w.WriteEndArray();
                    w.WriteEndObject();
                }
                w.WriteEndArray();
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    /// <summary>
    /// Checks the kind at the call, before the first element is read; `what` is the place named in
    /// the error. A JSON null is refused like any other non-array.
    /// </summary>
    private static JsonElement.ArrayEnumerator Array(JsonElement e, string what) =>
        e.ValueKind == JsonValueKind.Array ? e.EnumerateArray() : throw new FormatException($"Input actions: {what} must be an array.");

    /// <summary>
    /// Gives the fallback when the member is absent or null, or when the element is not an object.
    /// An empty string is returned as it is, so "bindingGroup": "" stays empty and does not become
    /// the scheme's name. Any other kind, such as "groups": 5, throws.
    /// </summary>
    private static string Str(JsonElement e, string name, string fallback)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty(name, out var v) || v.ValueKind == JsonValueKind.Null) return fallback;
        return v.ValueKind == JsonValueKind.String ? v.GetString()! : throw new FormatException($"Input actions: \"{name}\" must be a string.");
    }

    private static string Required(JsonElement e, string name, string what)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"Input actions: a {what} must be an object.");
        // With "" as the fallback, an absent, null or empty value all end in the same error below.
        // A number fails earlier, inside Str.
        var s = Str(e, name, "");
        return s.Length > 0 ? s : throw new FormatException($"Input actions: a {what} has no \"{name}\".");
    }
}

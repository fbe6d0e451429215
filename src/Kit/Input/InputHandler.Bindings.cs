using System.Xml;
using Engine;
using Engine.Input;

namespace Kestrel.Input;

public partial class InputHandler
{
    // the bindings file is small; anything much larger is not ours
    private const long MaxBindingsFileBytes = 1 << 20;

    /// <summary>
    /// Reads the bindings file and applies its differences from the designer bindings. A file that
    /// cannot be read or parsed is logged and ignored as a whole, so the designer bindings stay;
    /// an entry naming an action or binding that no longer exists is skipped.
    /// </summary>
    public bool ReadInputOverrides(string inputPath)
    {
        List<(string action, int index, string bind)> entries;
        try
        {
            entries = ParseBindingsFile(inputPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or XmlException or FormatException)
        {
            Log.Error($"[Input] The bindings file \"{inputPath}\" is damaged or unreadable ({ex.Message}); it is ignored and the default bindings are used.");
            return false;
        }

        var scheme = actionSchemes[defaultMapString];
        if (scheme is null)
        {
            Log.Error($"[Input] The default map \"{defaultMapString}\" does not exist; the bindings file is ignored.");
            return false;
        }
        foreach (var (actionName, index, bind) in entries)
        {
            var ab = scheme[actionName];
            var part = ab?.Find(index);
            if (ab?.action is null || part is null || index >= ab.action.Bindings.Count)
            {
                Log.Warning($"[Input] The bindings file names \"{actionName}\" binding {index}, which does not exist; the entry is skipped.");
                continue;
            }
            if (string.Equals(bind, part.GetPrettyPath(), StringComparison.Ordinal)) continue;
            bool unbound = bind == NULL_INPUT;
            var path = unbound ? NULL_INPUT : RestorePrettyPath(bind);
            ab.action.ApplyBindingOverride(index, path);
            part.overridePath = path;
            part.displayString = unbound ? "None" : RealDisplayString(path);
        }
        return true;
    }

    /// <summary>Keyboard.e back to "&lt;Keyboard&gt;/e".</summary>
    public static string RestorePrettyPath(string pretty)
    {
        var pieces = pretty.Split('.');
        return "<" + pieces[0] + ">/" + string.Join("/", pieces, 1, pieces.Length - 1);
    }

    // every entry is checked before any is applied, so a half-damaged file changes nothing
    private static List<(string, int, string)> ParseBindingsFile(string path)
    {
        // a pipe or device in the file's place is read as empty instead of waiting on it
        var bytes = Storage.ReadFileCapped(path, MaxBindingsFileBytes);

        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Prohibit,
            XmlResolver = null,
            IgnoreComments = true,
            IgnoreWhitespace = true,
        };
        var doc = new XmlDocument { XmlResolver = null };
        using (var stream = new MemoryStream(bytes, writable: false))
        using (var reader = XmlReader.Create(stream, settings))
            doc.Load(reader);

        var root = doc.DocumentElement ?? throw new FormatException("no root element");
        if (root.Name != "InputScheme") throw new FormatException($"the root element is <{root.Name}>, not <InputScheme>");
        var entries = new List<(string, int, string)>();
        foreach (XmlNode node in root.ChildNodes)
        {
            if (node is not XmlElement action) continue;
            var name = action.GetAttribute("Name");
            if (action.Name != "Action" || name.Length == 0) throw new FormatException("an <Action> element has no Name");
            foreach (XmlNode child in action.ChildNodes)
            {
                if (child is not XmlElement binding) continue;
                var indexText = binding.GetAttribute("Index");
                var bind = binding.GetAttribute("Bind").Trim();
                if (binding.Name != "Binding" || !int.TryParse(indexText, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int index))
                    throw new FormatException($"a <Binding> of \"{name}\" has no valid Index");
                if (bind != NULL_INPUT && !ControlPath.TryParse(RestorePrettyPath(bind), out _, out _))
                    throw new FormatException($"\"{bind}\" of \"{name}\" is not a control path");
                entries.Add((name, index, bind));
            }
        }
        return entries;
    }
}

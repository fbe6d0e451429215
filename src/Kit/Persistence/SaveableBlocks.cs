using System.Security.Cryptography;
using System.Text;
using Engine;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>Collects the saveable blocks of objects, writes them into a document and reads them back.</summary>
public static class SaveableBlocks
{
    private static readonly List<Component> Scratch = new();

    /// <summary>A new block key part: a GUID as 32 lower-case hexadecimal digits.</summary>
    public static string NewGuid() => Guid.NewGuid().ToString("N");

    /// <summary>
    /// The blocks of one object: its <see cref="ISaveable"/> components first, then the components
    /// with saveable fields; none (logged) when it has neither. <paramref name="guidOf"/> names the
    /// key of each block (a fresh GUID when none is given).
    /// </summary>
    public static SaveableDataPair[]? GetSaveables(SceneObject obj, Func<Component, int, string>? guidOf = null)
    {
        var result = new List<SaveableDataPair>();
        Scratch.Clear();
        obj.GetComponents(Scratch);
        var comps = Scratch.ToArray();
        Scratch.Clear();
        int n = 0;
        foreach (var c in comps)
        {
            var t = c.GetType();
            if (c is ISaveable && !t.IsAbstract && !t.IsInterface)
                result.Add(new SaveableDataPair(DataBlockType.ISaveable, t.Name + "_" + (guidOf?.Invoke(c, n++) ?? NewGuid()), c, Array.Empty<string>()));
        }
        foreach (var c in comps)
        {
            var fields = SaveableFields.Of(c.GetType());
            if (fields.Length == 0) continue;
            var names = new string[fields.Length];
            for (int i = 0; i < fields.Length; i++) names[i] = fields[i].Name;
            result.Add(new SaveableDataPair(DataBlockType.Attribute, c.GetType().Name + "_" + (guidOf?.Invoke(c, n++) ?? NewGuid()), c, names));
        }
        if (result.Count == 0)
        {
            Log.Error("There are no saveables in specified object!");
            return null;
        }
        return result.ToArray();
    }

    /// <summary>
    /// Blocks of every saveable object in the scene with keys that stay the same each time the scene
    /// is built: the GUID is a hash of the object's place in the scene and the block's order.
    /// </summary>
    public static List<SaveableDataPair> FindSceneSaveables(IEnumerable<SceneObject> roots)
    {
        var all = new List<SaveableDataPair>();
        foreach (var root in roots) Walk(root, "", all);
        return all;
    }

    private static void Walk(SceneObject obj, string parentPath, List<SaveableDataPair> into)
    {
        var path = parentPath + "/" + obj.Name + "[" + obj.Transform.GetSiblingIndex() + "]";
        if (HasSaveable(obj))
        {
            var blocks = GetSaveables(obj, (c, i) => StableGuid(path + "#" + c.GetType().FullName + "#" + i));
            if (blocks is not null) into.AddRange(blocks);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, path, into);
    }

    private static bool HasSaveable(SceneObject obj)
    {
        Scratch.Clear();
        obj.GetComponents(Scratch);
        bool any = false;
        foreach (var c in Scratch)
            if (c is ISaveable || SaveableFields.HasAny(c.GetType())) { any = true; break; }
        Scratch.Clear();
        return any;
    }

    private static string StableGuid(string text)
    {
        Span<byte> hash = stackalloc byte[16];
        MD5.HashData(Encoding.UTF8.GetBytes(text), hash);
        return Convert.ToHexString(hash).ToLowerInvariant();
    }

    // ---------------------------------------------------------------- writing
    /// <summary>The value of a block in a document, or none when it writes nothing.</summary>
    public static object? BlockValue(SaveableDataPair block)
    {
        if (block.Instance == null) return null;
        if (block.BlockType == DataBlockType.ISaveable)
            return block.Instance is ISaveable s ? s.OnSave() : null;
        var values = new Dictionary<string, object?>();
        if (block.FieldData.Length == 0)
        {
            Log.Warning("Empty Fields Data: " + block.BlockKey);
            return values;
        }
        var type = block.Instance.GetType();
        foreach (var name in block.FieldData)
        {
            var e = SaveableFields.Find(type, name);
            if (e is null) continue;
            values[e.Key] = SaveableFields.ToSaved(e.Field.GetValue(block.Instance));
        }
        return values;
    }

    /// <summary>
    /// The blocks as one object by key; with <paramref name="runtime"/> each wrapped as
    /// {"block_type", "block_data"}. Blocks whose component is gone are skipped; with
    /// <paramref name="markGone"/> a gone constant block is written as {"destroyed": true} so a
    /// load removes the object it belonged to.
    /// </summary>
    public static Dictionary<string, object?> InitializeSaveables(IEnumerable<SaveableDataPair> blocks, bool runtime, bool markGone = false)
    {
        var d = new Dictionary<string, object?>();
        foreach (var b in blocks)
        {
            if (b is null) continue;
            if (b.Instance == null)
            {
                if (markGone && !runtime) d[b.BlockKey] = new Dictionary<string, object?> { ["destroyed"] = true };
                continue;
            }
            var value = BlockValue(b);
            if (value is null && b.BlockType == DataBlockType.ISaveable) continue;
            d[b.BlockKey] = runtime ? new Dictionary<string, object?> { ["block_type"] = (int)b.BlockType, ["block_data"] = value } : value;
        }
        return d;
    }

    // ---------------------------------------------------------------- reading
    /// <summary>Applies a block's stored value to its component.</summary>
    public static void LoadBlock(SaveableDataPair block, JToken? value)
    {
        if (block.Instance == null || value is null || value.Type == JTokenType.Null) return;
        if (block.BlockType == DataBlockType.ISaveable)
        {
            if (block.Instance is ISaveable s) s.OnLoad(value);
            return;
        }
        if (value is not JObject o) return;
        var type = block.Instance.GetType();
        foreach (var name in block.FieldData)
        {
            var e = SaveableFields.Find(type, name);
            if (e is null) continue;
            SaveableFields.SetValue(block.Instance, e.Field, o[e.Key]);
        }
    }

    /// <summary>Applies the "runtimeData" of a re-created object: each member finds its component on that object only.</summary>
    public static void LoadRuntimeData(SceneObject obj, JObject runtimeData)
    {
        foreach (var member in runtimeData.Properties())
        {
            if (member.Value is not JObject entry) continue;
            var data = entry["block_data"];
            if (data is null || data.Type == JTokenType.Null || (data is JContainer jc && !jc.HasValues)) continue;
            var typeName = SaveableDataPair.TypeNameOf(member.Name);
            int type = entry["block_type"] is JValue bt && bt.Type == JTokenType.Integer ? (int)bt : -1;
            var comp = FindOwn(obj, typeName, type);
            if (comp is null)
            {
                Log.Warning(typeName + " was not found!");
                continue;
            }
            if (type == (int)DataBlockType.Attribute && data is JObject fields)
            {
                foreach (var e in SaveableFields.Of(comp.GetType())) SaveableFields.SetValue(comp, e.Field, fields[e.Key]);
            }
            else if (type == (int)DataBlockType.ISaveable && comp is ISaveable s) s.OnLoad(data);
        }
    }

    // the component of that type name on this object (not its children or parents)
    private static Component? FindOwn(SceneObject obj, string typeName, int blockType)
    {
        Scratch.Clear();
        obj.GetComponents(Scratch);
        Component? found = null;
        foreach (var c in Scratch)
        {
            if (c.GetType().Name != typeName) continue;
            if (blockType == (int)DataBlockType.ISaveable && c is not ISaveable) continue;
            if (blockType == (int)DataBlockType.Attribute && !SaveableFields.HasAny(c.GetType())) continue;
            found = c;
            break;
        }
        Scratch.Clear();
        return found;
    }
}

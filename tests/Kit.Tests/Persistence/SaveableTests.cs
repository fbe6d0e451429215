/*
 * Checks how components become saved blocks and how blocks are put back. GetSaveables collects an
 * object's blocks, BlockValue gives the data of one, and LoadBlock or LoadRuntimeData writes data
 * into live components. The tests use bare objects on a headless host and pass values through JSON
 * text, with no save file involved.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Gloam.Systems;
using Newtonsoft.Json.Linq;

namespace Kit.Tests;

public class SaveableTests
{
    /// <summary>
    /// Going through text gives the tests what a file would hold, such as colours and keys as
    /// strings, instead of live objects.
    /// </summary>
    private static JObject AsJson(object? value) => JObject.Parse(Kestrel.Json.JsonManager.JString(value));

    [Fact]
    public void MarkedPublicFieldsAreSavedByKeyAndReadBackWithTheirTypes()
    {
        using var host = new HeadlessHost();
        var lamp = new SceneObject("Lamp").AddComponent<Lamp>();
        // Each value differs from the default in Lamp, so a field that isn't restored shows up in
        // the fresh lamp below.
        lamp.brightness = 0.25f;
        lamp.colour = new Color4(1, 0.5f, 0, 1);
        lamp.toggleKey = Key.F;
        lamp.label = "it's $1 \"quoted\"";
        var block = Assert.Single(SaveableBlocks.GetSaveables(lamp.SceneObject)!);
        Assert.Equal(DataBlockType.Attribute, block.BlockType);
        // The block key is the type name, an underscore and 32 lowercase hex digits.
        Assert.Matches("^Lamp_[0-9a-f]{32}$", block.BlockKey);

        var saved = AsJson(SaveableBlocks.BlockValue(block));
        // The private field is absent although it is marked, and so is the public field without a
        // mark; colour goes by the key given in its attribute.
        Assert.Equal(new[] { "brightness", "lampColour", "toggleKey", "label" }, saved.Properties().Select(p => p.Name));
        // A channel is stored as one byte: 0.5 becomes hex 80, which is 128, and reads back as
        // 128/255, about 0.502. That is why green is compared below within one step of 1/255.
        Assert.Equal("#FF8000FF", (string)saved["lampColour"]!);
        Assert.Equal("F", (string)saved["toggleKey"]!);

        var fresh = new SceneObject("Other").AddComponent<Lamp>();
        // The key and field list come from the first lamp but the target is another one, so the
        // field data must work on any instance of the type.
        SaveableBlocks.LoadBlock(new SaveableDataPair(DataBlockType.Attribute, block.BlockKey, fresh, block.FieldData), saved);
        Assert.Equal((0.25f, Key.F, lamp.label, 3f), (fresh.brightness, fresh.toggleKey, fresh.label, fresh.Hidden));
        Assert.Equal(1f, fresh.colour.R);
        Assert.InRange(fresh.colour.G, 0.5f - 1 / 255f, 0.5f + 1 / 255f);
    }

    [Fact]
    public void BadValuesInAFileLeaveTheFieldAsItWas()
    {
        using var host = new HeadlessHost();
        var lamp = new SceneObject("Lamp").AddComponent<Lamp>();
        var block = SaveableBlocks.GetSaveables(lamp.SceneObject)![0];
        // Each value is unusable in its own way: text for a number, a malformed colour, an unknown
        // key name and a null. None may throw or change its field.
        var bad = JObject.Parse("""{"brightness": "bright", "lampColour": "#zz", "toggleKey": "NoSuchKey", "label": null}""");
        SaveableBlocks.LoadBlock(block, bad);
        Assert.Equal((0.5f, Color4.White, Key.L, "desk"), (lamp.brightness, lamp.colour, lamp.toggleKey, lamp.label));
    }

    [Fact]
    public void AHiddenFieldOfTheSameNameKeepsItsOwnKey()
    {
        using var host = new HeadlessHost();
        var lamp = new SceneObject("Lamp").AddComponent<BrightLamp>();
        ((Lamp)lamp).brightness = 0.1f;
        // The type of the reference decides which field is meant: the cast above reaches the one
        // in Lamp, this line the one in BrightLamp.
        lamp.brightness = 4f;
        var block = SaveableBlocks.GetSaveables(lamp.SceneObject)![0];
        var saved = AsJson(SaveableBlocks.BlockValue(block));
        // The base field keeps the plain name and the hiding one gets its class name in front;
        // with one shared key, one value would overwrite the other.
        Assert.Equal(0.1f, (float)saved["brightness"]!);
        Assert.Equal(4f, (float)saved["BrightLamp.brightness"]!);

        var fresh = new SceneObject("Other").AddComponent<BrightLamp>();
        SaveableBlocks.LoadBlock(new SaveableDataPair(DataBlockType.Attribute, block.BlockKey, fresh, block.FieldData), saved);
        Assert.Equal((0.1f, 4f), (((Lamp)fresh).brightness, fresh.brightness));
    }

    [Fact]
    public void SaveableFirstThenFieldBlocksAndAnObjectWithNeitherIsRefused()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Mixed");
        obj.AddComponent<Lamp>();
        obj.AddComponent<Night_Light>();
        var blocks = SaveableBlocks.GetSaveables(obj)!;
        // Lamp was added first, so this order comes from the kind of block and not from the order
        // of the components.
        Assert.Equal(new[] { DataBlockType.ISaveable, DataBlockType.Attribute }, blocks.Select(b => b.BlockType));
        // The type name has an underscore itself, so cutting the key at the first one would give
        // "Night".
        Assert.Equal("Night_Light", SaveableDataPair.TypeNameOf(blocks[0].BlockKey));
        using var log = new LogTap();
        Assert.Null(SaveableBlocks.GetSaveables(new SceneObject("Bare")));
        Assert.True(log.Has("There are no saveables in specified object!"));
    }

    [Fact]
    public void RuntimeDataFindsATypeWithUnderscoresOnTheObjectItselfOnly()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Spawned");
        var own = obj.AddComponent<Night_Light>();
        // The only Lamp sits on the child, and the data below names one for the parent.
        var child = new SceneObject("Child", obj.Transform).AddComponent<Lamp>();
        var data = JObject.Parse("""
        {
          "Night_Light_0123456789abcdef0123456789abcdef": {"block_type": 0, "block_data": {"level": 7}},
          "Lamp_0123456789abcdef0123456789abcdef": {"block_type": 1, "block_data": {"brightness": 9}}
        }
        """);
        using var log = new LogTap();
        SaveableBlocks.LoadRuntimeData(obj, data);
        Assert.Equal(7, own.level);
        // The child keeps its default instead of the 9 in the data, and the missing type is logged
        // while the other block still loads.
        Assert.Equal(0.5f, child.brightness);
        Assert.True(log.Has("Lamp was not found!"));
    }

    [Fact]
    public void ATransformSaveOfAnObjectWithoutARendererStoresOnlyItsOwnActiveFlag()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("Marker");
        obj.Transform.Position = new Vector3(3, 4, 5);
        var s = obj.AddComponent<SaveObject>();
        var saved = AsJson(s.OnSave());
        Assert.Equal(new[] { "active_state", "position", "angles" }, saved.Properties().Select(p => p.Name));
        // With a renderer absent, the active state has no entry besides activeSelf.
        Assert.Equal(new[] { "activeSelf" }, ((JObject)saved["active_state"]!).Properties().Select(p => p.Name));
        Assert.Equal(4f, (float)saved["position"]!["y"]!);
    }
}

/*
 * Tests static helpers for marked text, control names in prompts, angles, random numbers, scene
 * objects, one-shot sounds and terrain textures. The text, angle and random tests call the helpers
 * directly, while those that need scene objects first open a headless host and dispose it at the
 * end. The control name lookup is a static hook, so its test clears it before the first check and
 * again in a finally block, whatever the outcome.
 */
using System.Numerics;
using Engine;
using Engine.Hosts;
using Kestrel.Utility;

namespace Kit.Tests;

public class UtilitiesTests
{
    /// <summary>
    /// With no closing marker the rest of the text is returned, "open" for "only [open"; with no
    /// marker at all the result is empty.
    /// </summary>
    [Theory]
    [InlineData("Press [Use] now", "Use")]
    [InlineData("no markers", "")]
    [InlineData("only [open", "open")]
    public void GetBetweenNeverThrows(string text, string expected) =>
        Assert.Equal(expected, Utilities.GetBetween(text, '[', ']'));

    /// <summary>
    /// Only the first marked part is replaced, markers included, so "[Fire]" stays. The opening
    /// marker must come before the closing one, or the text is returned as it was.
    /// </summary>
    [Theory]
    [InlineData("Press [Use] or [Fire]", "Press X or [Fire]")]
    [InlineData("no markers", "no markers")]
    [InlineData("end] before [start", "end] before [start")]
    [InlineData("open [only", "open [only")]
    public void ReplacePartKeepsTheTextWhenAMarkerIsMissing(string text, string expected) =>
        Assert.Equal(expected, Utilities.ReplacePart(text, '[', ']', "X"));

    [Fact]
    public void RegexHelpersTreatMarkersAndTagsAsPlainText()
    {
        Assert.Equal("Use", Utilities.RegexBetween("Press [Use] now [Fire]", '[', ']'));
        // Without a match the whole text comes back, where GetBetween gives an empty string.
        Assert.Equal("plain", Utilities.RegexBetween("plain", '[', ']'));
        // Unlike ReplacePart, this replaces both marked parts.
        Assert.Equal("a $x b $x", Utilities.RegexReplace("a [one] b [two]", '[', ']', "$x"));
        Assert.Equal("[]", Utilities.RegexReplace("[]", '[', ']', "X")); // needs one character at least
        Assert.True(Utilities.RegexMatch("Use {action} now", '{', '}', "action"));
        // Read as a pattern, the dot in "a.tion" would match the "x" in "axtion"; the tag has to
        // be escaped for this to be false.
        Assert.False(Utilities.RegexMatch("Use {axtion} now", '{', '}', "a.tion"));
        Assert.Equal("Swap Fire?", Utilities.RegexReplaceTag("Swap {action}?", '{', '}', "action", "Fire"));
        Assert.Equal("(x)", Utilities.RegexReplace("(x)", '(', ')', "(x)"));
    }

    [Fact]
    public void GetStringWithInputNamesTheBoundControl()
    {
        Utilities.ControlNameLookup = null;
        // With no lookup set, the text keeps its markers.
        Assert.Equal("Press [Use]", Utilities.GetStringWithInput("Press [Use]", '[', ']'));
        try
        {
            Utilities.ControlNameLookup = a => a == "Use" ? "E" : null;
            // The lookup knows only "Use", yet both parts become "<E>": the name found for the
            // first marked part replaces each of them, wrapped in the given prefix and suffix.
            Assert.Equal("Press <E> or <E>", Utilities.GetStringWithInput("Press [Use] or [Fire]", '[', ']', "<", ">"));
            // The lookup gives null for "Fire", so the text is left alone.
            Assert.Equal("Press [Fire]", Utilities.GetStringWithInput("Press [Fire]", '[', ']'));
            Assert.Equal("Press Use]", Utilities.GetStringWithInput("Press Use]", '[', ']'));
        }
        finally { Utilities.ControlNameLookup = null; }
    }

    /// <summary>
    /// At most one full turn is added or taken away: -400 + 360 = -40, and 800 - 360 = 440, which
    /// is still above 360. Exactly -360 is left as it is.
    /// </summary>
    [Theory]
    [InlineData(-400f, -40f)]
    [InlineData(800f, 440f)]
    [InlineData(-360f, -360f)]
    [InlineData(90f, 90f)]
    public void FixAngleCorrectsOnce(float angle, float expected) => Assert.Equal(expected, Utilities.FixAngle(angle));

    [Fact]
    public void RandomsStayInTheirRanges()
    {
        // The upper bound is exclusive, so 0 is the only candidate and also the value to avoid;
        // the call must return it and not keep drawing.
        Assert.Equal(0, Utilities.RandomUnique(0, 1, 0));
        for (int i = 0; i < 200; i++)
        {
            // Draws from 0 to 2 without 1. Repeating it makes a stray 1 or 3 very likely to show.
            int v = Utilities.RandomUnique(0, 3, 1);
            Assert.True(v is 0 or 2);
            Assert.InRange(Utilities.Random(new Vector2(2, 4)), 2f, 4f);
        }
        Assert.True(Utilities.IsInRange(new Vector2(1, 3), 2));
        // The upper end doesn't count as in range.
        Assert.False(Utilities.IsInRange(new Vector2(1, 3), 3));
    }

    [Fact]
    public void SceneHelpers()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("Office");
        var desk = new SceneObject("Desk", root.Transform);
        var drawer = new SceneObject("Drawer", desk.Transform);
        drawer.AddComponent<Probe>();
        // An object without parents gives the text "null", not a null reference.
        Assert.Equal("null", Utilities.GetGameObjectPath(root));
        Assert.Equal("Office/Desk/Drawer", Utilities.GetGameObjectPath(drawer));

        Assert.False(Utilities.HasComponent<Probe>(root, out _));
        // The Probe sits two levels down, so the search must go deeper than direct children.
        Assert.True(Utilities.HasComponent<Probe>(root.Transform, out var p, includeChildren: true));
        Assert.Same(drawer, p.SceneObject);

        Assert.True(Utilities.CompareLayer(Layers.Mask("Water"), Layers.Water));
        Assert.False(Utilities.CompareLayer(Layers.Mask("Water"), Layers.UI));

        root.Transform.Rotation = Rot.Euler(0, 90, 0); // facing +X
        Assert.Equal(0f, Utilities.RealSignedAngle(root.Transform, new Vector3(5, 0, 0)));
        // Facing +X, a target towards +Z lies a quarter turn to the left, which counts as
        // negative.
        Assert.Equal(-90f, Utilities.RealSignedAngle(root.Transform, new Vector3(0, 0, 5)));

        // Each channel moves on its own by at most 0.1: 0 to 0.1 and 1 to 0.9, while 0.5 is just
        // 0.05 from its target and stops there without overshooting.
        var c = Utilities.MoveTowards(new Color4(0, 1, 0.5f, 1), new Color4(1, 0, 0.55f, 1), 0.1f);
        Assert.Equal(new Color4(0.1f, 0.9f, 0.55f, 1), c);
    }

    private sealed class Probe : Component { }
}

public class OneShotTests
{
    [Fact]
    public void OneShotsPlayOnATemporaryObjectThatGoesWhenTheClipEnds()
    {
        using var host = new HeadlessHost(0.05f);
        var clip = Engine.Audio.Synth.Click();
        var flat = Utilities.PlayOneShot2D(new Vector3(1, 2, 3), clip, 0.5f)!;
        var placed = Utilities.PlayOneShot3D(new Vector3(4, 0, 0), clip)!;
        // The 2D call gives a spatial blend of 0, the 3D call one of 1.
        Assert.Equal(("OneShotAudio", 0f, 0.5f, true), (flat.Name, flat.SpatialBlend, flat.Volume, flat.IsPlaying));
        Assert.Equal((1f, new Vector3(4, 0, 0)), (placed.SpatialBlend, placed.Transform.Position));
        Assert.Null(Utilities.PlayOneShot2D(Vector3.Zero, null));
        // The extra 0.1 s is two frames of this host, so the clip has ended and the objects are
        // gone before the check.
        host.StepSeconds(clip.Length + 0.1f);
        Assert.True(flat == null && placed == null);
    }

    [Fact]
    public void MainPlayerCameraIsNoneWithoutAPlayer()
    {
        using var host = new HeadlessHost();
        Assert.Null(Utilities.MainPlayerCamera);
        var player = new SceneObject("Player");
        var sm = player.AddComponent<Gloam.Systems.ScriptManager>();
        // A player whose manager has no camera yet gives null too, as does having no player at
        // all.
        Assert.Null(Utilities.MainPlayerCamera);
        sm.MainCamera = new SceneObject("Eye", player.Transform).AddComponent<Engine.Rendering.Camera>();
        Assert.Same(sm.MainCamera, Utilities.MainPlayerCamera);
    }
}

public class TerrainLookupTests
{
    [Fact]
    public void TheHeaviestLayerNamesTheSurfaceTexture()
    {
        using var host = new HeadlessHost();
        var terrain = new SceneObject("Ground").AddComponent<Engine.Rendering.Terrain>();
        // No layers or weights are set yet, so there is no texture to name.
        Assert.Null(Utilities.TerrainPosToTex(terrain, Vector3.Zero));

        terrain.Size = new Vector3(10, 1, 10);
        var grass = Engine.Rendering.Texture2D.Solid(Color4.Green, "Grass");
        var mud = Engine.Rendering.Texture2D.Solid(Color4.Gray, "Mud");
        terrain.SetLayers(new Engine.Rendering.TerrainLayer { DiffuseTexture = grass }, new Engine.Rendering.TerrainLayer { DiffuseTexture = mud });
        // The last index is the layer, in the order given to SetLayers. The 2 by 2 weights cover
        // 10 by 10 units, so a coordinate of 1 reads index 0 and one of 9 reads index 1.
        var w = new float[2, 2, 2];
        w[0, 0, 0] = 1f;                    // near corner: grass
        w[1, 1, 0] = 0.3f; w[1, 1, 1] = 0.7f; // far corner: mostly mud
        terrain.SetAlphamaps(w);
        Assert.Same(grass, Utilities.TerrainPosToTex(terrain, new Vector3(1, 0, 1)));
        Assert.Same(mud, Utilities.TerrainPosToTex(terrain, new Vector3(9, 0, 9)));
        Assert.Same(grass, Utilities.TerrainPosToTex(terrain, new Vector3(1, 0, 9))); // all weights 0: the first layer
        // The mix holds one weight per layer; 0.7 beats 0.3, which is why the same spot gave mud
        // above.
        Assert.Equal(new[] { 0.3f, 0.7f }, Utilities.TerrainTextureMix(terrain, new Vector3(9, 0, 9)));
    }
}

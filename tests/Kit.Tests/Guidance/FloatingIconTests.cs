/*
 * Checks the two guidance displays that change by themselves over time: icons that follow scene
 * objects, and rotating tip texts. The icon tests share a rig with one object in plain sight, one
 * to the side and one behind a wall, then move the player or call the manager and read its icon
 * cache after some frames. The tip tests build only a text with a TipsManager in a GuidanceRig and
 * sample the text and its alpha frame by frame. In both, fades need stepped frames, so alphas are
 * read after a wait.
 */
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Gloam.Systems;
using Kestrel.Helpers;

namespace Kit.Tests.Guidance;

public class FloatingIconTests
{
    private sealed class Rig : IDisposable
    {
        public readonly GuidanceRig G;
        public FloatingIconManager M = null!;
        public SceneObject Near = null!, Hidden = null!, Other = null!;

        public Rig()
        {
            G = new GuidanceRig(g =>
            {
                var canvas = UIBuilder.Canvas("Icons", sortOrder: 5);
                var layer = UIBuilder.Element(canvas.Transform, "Icon Layer", out var rt);
                rt.Stretch();
                // ahead of the eye, a little low; another to the side; a third behind a wall
                Near = Thing("Near", new Vector3(0, 1.6f, 2.5f));
                Other = Thing("Other", new Vector3(0.8f, 1.6f, 2.5f));
                Hidden = Thing("Hidden", new Vector3(-1.2f, 1.6f, 2.5f));
                var wall = new SceneObject("Wall");
                // The wall stands on the line from the player to Hidden: at depth 1.5 of 2.5 that
                // line is at x = -1.2 * 1.5 / 2.5 = -0.72. It is 0.6 wide, from -1.02 to -0.42, so
                // the lines to Near (x = 0) and Other (x = 0.48) pass beside it.
                wall.Transform.Position = new Vector3(-0.72f, 1.7f, 1.5f);
                wall.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1f, 0.1f);
                M = g.Gm.SceneObject.AddComponent<FloatingIconManager>(m =>
                {
                    m.FloatingIcons = new List<SceneObject> { Near, Other, Hidden };
                    m.FloatingIconUI = rt;
                    // Builds one icon per call. The manager's IconsCreated count lets the tests
                    // tell a new icon from one that is used again.
                    m.FloatingIconPrefab = new ObjectTemplate("Icon", () =>
                    {
                        var img = UIBuilder.Image(null!, "Floating Icon", Color4.White, new Vector2(24, 24));
                        img.SceneObject.AddComponent<FloatingIcon>();
                        return img.SceneObject;
                    });
                });
            });
            // Gives the icons time to appear and finish fading in, so each test starts from full
            // alpha.
            G.Host.Step(30);
        }

        private static SceneObject Thing(string name, Vector3 at)
        {
            var t = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, new Material());
            t.Transform.Position = at;
            t.Transform.LocalScale = new Vector3(0.2f);
            t.AddComponent<BoxCollider>();
            return t;
        }

        /// <summary>
        /// Gives null when the cache has no entry for the object, which is how the tests read that
        /// an object has no icon.
        /// </summary>
        public FloatingIcon? IconOf(SceneObject o) => M.FloatingIconCache.FirstOrDefault(p => p.FollowObject == o)?.Icon;

        public void Dispose() => G.Dispose();
    }

    [Fact]
    public void IconsComeForObjectsInSightWithinRangeFadeFartherAndGoBeyondRange()
    {
        using var r = new Rig();
        var near = r.IconOf(r.Near);
        Assert.NotNull(near);
        Assert.Null(r.IconOf(r.Hidden));     // behind the wall
        Assert.Equal(1f, near!.Alpha);
        Assert.True(r.M.ContainsFloatingIcon(r.Other));
        // the icon sits on the object's screen point
        var cam = ScriptManager.Instance.MainCamera!;
        var vp = cam.WorldToViewportPoint(r.Near.Transform.Position);
        var size = r.M.FloatingIconUI!.Size;
        // A viewport point runs from 0 to 1, so it is scaled by the layer's size before comparing:
        // (0.5, 0.5) is the middle of the layer.
        Assert.True(Vector2.Distance(new Vector2(vp.X * size.X, vp.Y * size.Y), near.CanvasPosition) < 1f);

        // 5 away: faded out but kept; 6 away: taken away
        r.G.Place(new Vector3(0, 0, -2.5f));
        r.G.Host.StepSeconds(0.5f);
        // The same instance is still cached, so fading with distance does not release the icon.
        Assert.Same(near, r.IconOf(r.Near));
        Assert.Equal(0f, near.Alpha);
        // Near is at depth 2.5, so this is 6.1 away. Place steps three frames itself, which is
        // enough for the icon to be removed without a further wait.
        r.G.Place(new Vector3(0, 0, -3.6f));
        Assert.Null(r.IconOf(r.Near));
        Assert.Empty(r.M.FloatingIconCache);
        // The released icon is switched off, not destroyed, which lets it be used again below.
        Assert.False(near.SceneObject.ActiveSelf);

        // coming back brings the icons back, from the pool
        int made = r.M.IconsCreated;
        r.G.Place(Vector3.Zero);
        r.G.Host.StepSeconds(0.6f);
        Assert.NotNull(r.IconOf(r.Near));
        // An unchanged count shows that the returning icons were taken from the pool.
        Assert.Equal(made, r.M.IconsCreated);
        Assert.Equal(1f, r.IconOf(r.Near)!.Alpha);
    }

    [Fact]
    public void HidingAllIconsFreezesThemAndDestroySafelyTakesOnlyItsOwn()
    {
        using var r = new Rig();
        r.Near.AddComponent<InteractiveItem>();
        r.G.Host.Step();
        // the inventory opening hides the icons of interactive items
        IFloatingIcons seam = Engine.SceneServices.Get<IFloatingIcons>()!;
        // Drops Near's icon but keeps the object. The icon that comes on the next frames is then
        // made for an object that already has its InteractiveItem.
        r.M.DestroySafely(r.Near, false);
        r.G.Host.Step(2);
        var icon = r.IconOf(r.Near)!;
        r.G.Host.StepSeconds(0.5f);
        seam.SetAllIconsVisible(false);
        r.G.Host.Step(2);
        Assert.Equal(0f, icon.Alpha);
        // Other has no InteractiveItem, so hiding the icons through the seam leaves its icon
        // showing.
        Assert.True(r.IconOf(r.Other)!.Alpha > 0.9f);
        seam.SetAllIconsVisible(true);
        r.G.Host.StepSeconds(0.5f);
        Assert.Equal(1f, icon.Alpha);

        r.M.DestroySafely(r.Other, true);
        r.G.Host.Step(2);
        // The field still holds its reference; the comparison is true because a destroyed engine
        // object compares equal to null.
        Assert.True(r.Other == null);
        Assert.NotNull(r.IconOf(r.Near));
        // Hidden never had an icon, so with Other gone Near's is the one entry left.
        Assert.Single(r.M.FloatingIconCache);
    }

    [Fact]
    public void TipsRotateWithoutRepeatingAndWearThePrefix()
    {
        TipsManager tips = null!;
        Text text = null!;
        using var g = new GuidanceRig(_ =>
        {
            var canvas = UIBuilder.Canvas("Loading");
            text = UIBuilder.Text(canvas.Transform, "", name: "Tip");
            tips = text.SceneObject.AddComponent<TipsManager>(t =>
            {
                t.TipsText = text;
                t.TipTime = 1f;
                t.TipChangeFade = false;
                t.Tips = new[] { new TipInfo("First"), new TipInfo("Press {Jump} to jump") };
            });
        });
        var seen = new List<string>();
        for (int i = 0; i < 260; i++)
        {
            // Stores a text only when it differs from the last one, which turns 260 frames into
            // the sequence of tips.
            if (seen.Count == 0 || seen[^1] != text.Value) seen.Add(text.Value);
            g.Host.Step();
        }
        // With two tips, never showing the same one twice running leaves strict alternation. The
        // braced action name has become its bound key in square brackets.
        Assert.Equal(new[] { "Press [Space] to jump", "First", "Press [Space] to jump", "First", "Press [Space] to jump" }, seen.Take(5));

        tips.TipPrefix = "TIP";
        tips.ChangeTip();
        Assert.StartsWith("TIP: ", text.Value);
    }

    [Fact]
    public void FadingTipsFadeOutAndInBetweenTipsButTheFirstReadsAtOnce()
    {
        Text text = null!;
        TipsManager tips = null!;
        using var g = new GuidanceRig(_ =>
        {
            text = UIBuilder.Text(UIBuilder.Canvas("Loading").Transform, "", name: "Tip");
            tips = text.SceneObject.AddComponent<TipsManager>(t =>
            {
                t.TipsText = text;
                t.TipTime = 0.5f;
                // TipChangeFade is left at its default, and the checks below depend on that
                // default being a fade.
                t.Tips = new[] { new TipInfo("A"), new TipInfo("B"), new TipInfo("C") };
            });
        });
        var alphas = new List<float>();
        var texts = new HashSet<string>();
        for (int i = 0; i < 400; i++)
        {
            g.Host.Step();
            // a loading screen can be gone within a fade's time: the first tip does not fade in
            if (tips.TipsShown == 1 && alphas.Count(a => a >= 0.99f) == 0) Assert.True(text.Color.A >= 0.99f, $"the first tip is faint ({text.Color.A:0.00}) at frame {i}");
            alphas.Add(text.Color.A);
            texts.Add(text.Value);
        }
        Assert.True(texts.Count >= 2);
        Assert.Contains(alphas, a => a >= 0.99f);
        // Leaves out the first hundred frames, so the low alpha found belongs to a later change of
        // tip and not to the start.
        Assert.True(alphas.Skip(100).Any(a => a < 0.1f), "the text fades out between tips");
    }
}

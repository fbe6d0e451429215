/*
 * Assembles the whole first-person hand setup at run time from primitive shapes, materials,
 * lights, key-framed clips and components. Build is the centre: it makes the three light items
 * under the arms holder, appends the weapons from WeaponRig, then adds the switcher, the arms
 * camera switch and the footsteps to the player's root. Each light item goes through Shell for its
 * object chain and arm, gets its shapes from Part, its movement from StandardClips, and last its
 * item component, which is handed references to the rest. The clips address the hand by the name
 * "Hand" and overwrite its local position, so each builder passes one resting point to both Shell
 * and the clips.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;
using Animation = Engine.Animation.Animation;
using AnimationEvent = Engine.Animation.AnimationEvent;

/// <summary>
/// The player's hands and the held light items, built from primitives under the arms holder and drawn
/// by the arms camera: the flashlight (switcher ID 0), the lantern (1) and the candle (2), each with its
/// draw, idle, hide and reload clips, and the switcher that takes them in and out of the hands.
/// Also puts the footsteps on the player.
/// </summary>
public static class HeldItemRig
{
    /// <summary>
    /// Positions in the switcher's ItemList, not inventory IDs: the torch is 0 here but 26 in the
    /// inventory. Build has to list the items in this same order.
    /// </summary>
    public const int Flashlight = 0, Lantern = 1, Candle = 2;
    internal static readonly Color4 Skin = new(0.55f, 0.42f, 0.36f), Sleeve = new(0.16f, 0.17f, 0.2f);

    /// <summary>
    /// Everything Build creates that a caller may want to reach. The fields are null only while
    /// Build runs: the three items are set first, then the switcher, then the footsteps.
    /// </summary>
    internal sealed class Parts
    {
        public ItemSwitcher Switcher = null!;
        public FlashlightItem Flashlight = null!;
        public LanternItem Lantern = null!;
        public CandleItem Candle = null!;
        public FootstepsController Footsteps = null!;
    }

    /// <summary>
    /// Nothing looks for an earlier rig, so a second call on the same player would add a second set
    /// of items and components.
    /// </summary>
    public static ItemSwitcher Install(PlayerController player) => Build(player).Switcher;

    /// <summary>
    /// The player needs a ScriptManager on its root and, somewhere below it, the arms holder under
    /// the name PlayerRig gives it. The "!" marks only quiet the compiler; neither lookup is
    /// checked at run time.
    /// </summary>
    internal static Parts Build(PlayerController player)
    {
        var root = player.SceneObject;
        var refs = root.GetComponent<ScriptManager>()!;
        var holder = root.Transform.FindDeep(PlayerRig.ArmsHolder)!;
        int arms = PlayerRig.ArmsLayer;
        var p = new Parts
        {
            Flashlight = BuildFlashlight(holder, arms),
            Lantern = BuildLantern(holder, arms),
            Candle = BuildCandle(holder, arms),
        };
        // One mask serves the weapons, the switcher's wall test, the footstep test and the
        // footstep noise, so a change to it reaches all four.
        int world = PlayerRig.WorldMask;
        // The order must follow the Flashlight, Lantern and Candle constants. Weapons are appended
        // after them and so start at index 3; putting anything in front would shift every ID.
        var list = new List<SceneObject> { p.Flashlight.SceneObject, p.Lantern.SceneObject, p.Candle.SceneObject };
        list.AddRange(WeaponRig.Build(holder, arms, world, GameSurfaces.Load(), player));
        p.Switcher = root.AddComponent<ItemSwitcher>(s =>
        {
            s.ItemList = list;
            s.scriptManager = refs;
            s.mainCamera = refs.MainCamera;
            s.detectWall = true;
            s.HitMask = world;
            s.wallHitRange = 0.55f;
            // The wall pose uses the holder that all the items hang from, not a single item, and
            // the clips move only the hands further down. The two movements therefore act on
            // different transforms and do not overwrite each other.
            s.WallHitTransform = holder.SceneObject;
            s.WallHitShowWeapon = Vector3.Zero;
            s.WallHitHideWeapon = new Vector3(0, -0.12f, -0.18f);
        });
        // Added after the switcher because the setup reads p.Switcher, which is still null before
        // the assignment above.
        root.AddComponent<ArmsCameraSwitch>(a =>
        {
            a.switcher = p.Switcher;
            a.armsCamera = refs.ArmsCamera;
        });
        // An audio source already on the root is reused only if it has no clip, so one that
        // carries its own sound is left alone. A reused source keeps its settings; only a new one
        // gets the flat, non-positional setup and the 0.9 volume.
        var feet = root.GetComponent<AudioSource>() is { } src && src.Clip is null ? src : root.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.SpatialBlend = 0f; a.Volume = 0.9f; });
        p.Footsteps = root.AddComponent<FootstepsController>(f =>
        {
            f.footstepsAudio = feet;
            // Load caches its table, so this is the same instance the weapons were given above.
            f.surfaceDetails = GameSurfaces.Load();
            f.defaultFootsteps = GameSurfaces.DefaultSteps();
            f.footstepsMask = world;
            f.walkNextWait = 0.5f;
            f.runNextWait = 0.33f;
            f.crouchNextWait = 0.7f;
            f.noiseMask = world;
        });
        return p;
    }

    // ------------------------------------------------------------------ models
    internal static SceneObject Part(string name, Transform parent, PrimitiveType shape, Vector3 pos, Vector3 scale, Material m, int layer, Vector3? euler = null)
    {
        // Position and scale are local to the parent. Parts are hung on unscaled nodes, so the
        // numbers given are real sizes; a part parented to another part would be stretched by its
        // scale.
        var o = MeshRenderer.CreatePrimitive(shape, name, m, parent);
        // The layer is set on every piece by hand, since the arms camera picks out what it draws
        // by layer.
        o.Layer = layer;
        o.Transform.LocalPosition = pos;
        o.Transform.LocalScale = scale;
        if (euler is { } e) o.Transform.LocalRotation = Rot.Euler(e);
        return o;
    }

    // the hands catch a little of their own light: in a dark room they would vanish otherwise
    internal static Material Plain(Color4 c, float glow = 0.22f, string name = "Held")
    {
        // Each call makes a new material, so tinting one part later leaves the others alone. The
        // emission is the base colour times glow: a red of 0.55 at the default 0.22 emits 0.121.
        var m = new Material(Shader.Lit, name) { Color = c };
        m.EnableKeyword(Material.EmissionKeyword);
        m.SetColor(Material.EmissionColorProperty, c * glow);
        return m;
    }

    private static Material Glow(Color4 c, Color4 glow) => LevelBuild.Glowing("Held Glow", c, glow);

    internal static SceneObject Node(string name, Transform parent, int layer, Vector3 pos = default)
    {
        // An empty object left at scale one, used as a joint or mount point for parts, lights and
        // clips.
        var o = new SceneObject(name, parent) { Layer = layer };
        o.Transform.LocalPosition = pos;
        return o;
    }

    /// <summary>A forearm and a fist holding something at the hand's origin.</summary>
    private static void Arm(Transform hand, int layer, bool left)
    {
        // Mirrors the forearm's sideways offset: 0.03 for a right arm, -0.03 for a left one. The
        // fist is centred and needs no mirroring.
        float side = left ? -1 : 1;
        // Leaving out the slight tilt, the forearm runs from z -0.36 to -0.04 and the fist from
        // about -0.06 to 0.02, so they overlap and no gap shows at the wrist.
        Part("Forearm", hand, PrimitiveType.Cube, new Vector3(0.03f * side, -0.05f, -0.2f), new Vector3(0.075f, 0.075f, 0.32f), Plain(Sleeve), layer, new Vector3(8, 0, 0));
        Part("Fist", hand, PrimitiveType.Cube, new Vector3(0, -0.012f, -0.02f), new Vector3(0.07f, 0.06f, 0.085f), Plain(Skin), layer);
    }

    /// <summary>The item object, its model (the item's first child, which the clips play on) and the hand in it.</summary>
    internal static (SceneObject item, SceneObject go, Transform hand) Chain(Transform holder, string name, int layer, Vector3 handAt)
    {
        // The result is item, then "<name> GO", then "Hand". The clips find the hand by that last
        // name relative to the model, so renaming it or putting a node between them would leave
        // the curves without a target.
        var item = Node(name, holder, layer);
        var go = Node(name + " GO", item.Transform, layer);
        return (item, go, Node("Hand", go.Transform, layer, handAt).Transform);
    }

    /// <summary>The item object (whose first child is the model) with its clip player on the model.</summary>
    private static (SceneObject item, SceneObject go, Transform hand, Animation anim) Shell(Transform holder, string name, int layer, Vector3 handAt, bool left = false)
    {
        var (item, go, hand) = Chain(holder, name, layer, handAt);
        // The turn is mirrored for the left hand. The clips key only the pitch,
        // localEulerAngles.x, and have no curve for this yaw.
        hand.LocalRotation = Rot.Euler(0, left ? 14f : -14f, 0);
        Arm(hand, layer, left);
        // Nothing plays by itself on creation; a clip runs only when something asks for it by
        // name.
        var anim = go.AddComponent<Animation>(a => a.PlayAutomatically = false);
        go.AddComponent<HeldItemEvents>();
        return (item, go, hand, anim);
    }

    /// <summary>
    /// Moves the hand from one pose to another with eased ends. The positions are absolute in the
    /// model's space, not offsets, so callers add the item's resting point themselves. Equal poses
    /// give a clip that simply holds still.
    /// </summary>
    internal static AnimationClip Clip(string name, float length, Vector3 from, Vector3 to, float fromPitch, float toPitch, WrapMode wrap = WrapMode.Once)
    {
        var c = new AnimationClip(name) { WrapMode = wrap };
        c.SetCurve("Hand", "localPosition.x", AnimationCurve.EaseInOut(0, from.X, length, to.X));
        c.SetCurve("Hand", "localPosition.y", AnimationCurve.EaseInOut(0, from.Y, length, to.Y));
        c.SetCurve("Hand", "localPosition.z", AnimationCurve.EaseInOut(0, from.Z, length, to.Z));
        c.SetCurve("Hand", "localEulerAngles.x", AnimationCurve.EaseInOut(0, fromPitch, length, toPitch));
        return c;
    }

    /// <summary>
    /// Lowers the hand, holds it down and brings it back. With length 0.9 and depth 0.12 the
    /// torch's hand sinks from y -0.21 to -0.33 by 0.36 s, stays until 0.54 s and is back at 0.9 s,
    /// while the pitch peaks at 35 degrees at 0.45 s.
    /// </summary>
    private static AnimationClip Dip(string name, float length, Vector3 at, float depth)
    {
        var c = new AnimationClip(name) { WrapMode = WrapMode.Once };
        var y = new AnimationCurve(new Keyframe(0, at.Y), new Keyframe(length * 0.4f, at.Y - depth), new Keyframe(length * 0.6f, at.Y - depth), new Keyframe(length, at.Y));
        c.SetCurve("Hand", "localPosition.y", y);
        // X and z are keyed although they do not change, so the clip fixes the full position
        // whatever pose the hand was in before.
        c.SetCurve("Hand", "localPosition.x", AnimationCurve.Constant(0, length, at.X));
        c.SetCurve("Hand", "localPosition.z", AnimationCurve.Constant(0, length, at.Z));
        c.SetCurve("Hand", "localEulerAngles.x", new AnimationCurve(new Keyframe(0, 0), new Keyframe(length * 0.5f, 35f), new Keyframe(length, 0)));
        return c;
    }

    /// <summary>
    /// A sideways tremble around the resting point. Only position is keyed, not pitch.
    /// </summary>
    private static AnimationClip Shake(string name, float length, Vector3 at)
    {
        var c = new AnimationClip(name) { WrapMode = WrapMode.Once };
        var x = new AnimationCurve();
        // Nine keys: even ones sit at rest, odd ones alternate, with 1 and 5 at +0.012 and 3 and 7
        // at -0.012. Keys 0 and 8 are both even, so the shake starts and ends at rest. At length
        // 0.5 the keys are 0.0625 s apart.
        for (int i = 0; i <= 8; i++) x.AddKey(i * length / 8, at.X + (i % 2 == 0 ? 0 : (i % 4 == 1 ? 0.012f : -0.012f)));
        c.SetCurve("Hand", "localPosition.x", x);
        c.SetCurve("Hand", "localPosition.y", AnimationCurve.Constant(0, length, at.Y));
        c.SetCurve("Hand", "localPosition.z", AnimationCurve.Constant(0, length, at.Z));
        return c;
    }

    /// <summary>
    /// Adds the clips that all three light items share. Must run before a builder looks a clip up
    /// by name to attach an event to it.
    /// </summary>
    private static void StandardClips(Animation anim, Vector3 at, float drawTime = 0.45f, float hideTime = 0.35f)
    {
        // The lowered pose, out of the way below the resting point. Draw ends and Hide begins at
        // the resting point that Idle holds, so the hand does not jump from one clip to the next.
        var low = at + new Vector3(0.05f, -0.35f, -0.1f);
        anim.AddClip(Clip("Draw", drawTime, low, at, 40f, 0f), "Draw");
        anim.AddClip(Clip("Hide", hideTime, at, low, 0f, 40f), "Hide");
        anim.AddClip(Clip("Idle", 1f, at, at, 0f, 0f, WrapMode.Loop), "Idle");
        anim.AddClip(Dip("Reload", 0.9f, at, 0.12f), "Reload");
    }

    private static FlashlightItem BuildFlashlight(Transform holder, int layer)
    {
        var at = new Vector3(0.22f, -0.21f, 0.4f);
        var (item, go, hand, anim) = Shell(holder, "Flashlight", layer, at);
        // The torch's cylinders stand upright by default, so each is turned 90 degrees about x to
        // lie along z, the way the beam points. Their y scale is therefore the length along the
        // torch.
        Part("Body", hand, PrimitiveType.Cylinder, new Vector3(0, 0.005f, 0.05f), new Vector3(0.04f, 0.09f, 0.04f), Plain(new Color4(0.3f, 0.3f, 0.33f)), layer, new Vector3(90, 0, 0));
        Part("Head", hand, PrimitiveType.Cylinder, new Vector3(0, 0.005f, 0.15f), new Vector3(0.055f, 0.025f, 0.055f), Plain(new Color4(0.42f, 0.42f, 0.45f)), layer, new Vector3(90, 0, 0));
        Part("Lens", hand, PrimitiveType.Cylinder, new Vector3(0, 0.005f, 0.177f), new Vector3(0.046f, 0.004f, 0.046f), Glow(new Color4(0.9f, 0.9f, 0.8f), new Color4(1f, 0.95f, 0.75f)), layer, new Vector3(90, 0, 0));
        var beam = Node("Beam", hand, layer, new Vector3(0, 0.005f, 0.18f));
        var light = beam.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = new Color4(1f, 0.95f, 0.82f);
            l.Range = 16f;
            l.SpotAngle = 42f;
            l.InnerSpotAngle = 14f;
            l.FlashlightPattern = true;
            l.Shadows = true;
            // Built dark and without an intensity: the item component receives the light together
            // with its strength of 3.2.
            l.Enabled = false;
        });
        StandardClips(anim, at);
        anim.AddClip(Shake("Scare", 0.5f, at), "Scare");
        anim.AddClip(Shake("NoPower", 0.6f, at), "NoPower");
        // the thumb finds the switch as the torch comes up, and again after new cells are in
        anim["Draw"]!.Clip.AddEvent(new AnimationEvent(0.42f, "Event_FlashlightOn"));
        // Both event times must stay inside their clips: 0.42 of Draw's default 0.45 s and 0.88 of
        // Reload's 0.9 s. Shortening either clip means moving its event too.
        anim["Reload"]!.Clip.AddEvent(new AnimationEvent(0.88f, "Event_FlashlightOn"));
        var audio = item.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.Volume = 0.6f; });
        return item.AddComponent<FlashlightItem>(f =>
        {
            f.FlashlightGO = go;
            f.AnimationComp = anim;
            f.LightObject = light;
            f.flashlightIntensity = 3.2f;
            f.audioSource = audio;
            f.ClickSound = Synth.Click(0);
            f.batteryLifeInSec = 300f;
            f.canReloadPercent = 70f;
            // The inventory's ID for the torch, the same number FlashlightKey looks for by
            // default; the two have to change together.
            f.FlashlightID = 26;
        });
    }

    private static LanternItem BuildLantern(Transform holder, int layer)
    {
        // Held higher than the other two because the lantern hangs below the fist, its base 0.19
        // under the hand.
        var at = new Vector3(-0.2f, -0.03f, 0.46f);
        var (item, go, hand, anim) = Shell(holder, "Lantern", layer, at, left: true);
        var frame = Plain(new Color4(0.22f, 0.16f, 0.1f));
        Part("Handle", hand, PrimitiveType.Cube, new Vector3(0, 0.0f, 0), new Vector3(0.012f, 0.012f, 0.09f), frame, layer);
        Part("Cap", hand, PrimitiveType.Cube, new Vector3(0, -0.05f, 0), new Vector3(0.09f, 0.02f, 0.09f), frame, layer);
        // The glass is see-through, with an alpha of 0.35, because the flame sits inside it, 0.01
        // below its centre.
        Part("Chimney", hand, PrimitiveType.Cylinder, new Vector3(0, -0.12f, 0), new Vector3(0.075f, 0.055f, 0.075f),
            new Material(Shader.Lit, "Glass") { Color = new Color4(0.9f, 0.75f, 0.45f, 0.35f), Transparent = true }, layer);
        Part("Base", hand, PrimitiveType.Cube, new Vector3(0, -0.19f, 0), new Vector3(0.1f, 0.03f, 0.1f), frame, layer);
        var lightObj = Node("Lantern Light", hand, layer, new Vector3(0, -0.13f, 0));
        var light = lightObj.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = new Color4(1f, 0.62f, 0.28f);
            l.Range = 7f;
            l.Intensity = 1.6f;
        });
        var flameMat = Glow(new Color4(1f, 0.7f, 0.3f), new Color4(1f, 0.55f, 0.15f));
        // A child of the light's node, so flame and light stay at one point if that node is moved.
        Part("Flame", lightObj.Transform, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.02f, 0.04f, 0.02f), flameMat, layer);
        StandardClips(anim, at, 0.5f, 0.4f);
        var audio = go.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.Volume = 0.6f; });
        return item.AddComponent<LanternItem>(l =>
        {
            l.LanternGO = go;
            l.anim = anim;
            l.audioS = audio;
            l.LanternLight = light;
            l.hideIntensitySpeed = 4f;
            l.oilReloadSpeed = 2f;
            l.timeWaitToReload = 0.5f;
            l.canReloadPercent = 70f;
            // The inventory's number, not the switcher's 1.
            l.lanternID = 27;
            l.ShowSound = Synth.Click(2);
            l.HideSound = Synth.Click(1);
        });
    }

    private static CandleItem BuildCandle(Transform holder, int layer)
    {
        var at = new Vector3(0.17f, -0.19f, 0.42f);
        var (item, go, hand, anim) = Shell(holder, "Candle", layer, at);
        Part("Dish", hand, PrimitiveType.Cylinder, new Vector3(0, 0.02f, 0.02f), new Vector3(0.07f, 0.006f, 0.07f), Plain(new Color4(0.5f, 0.45f, 0.35f)), layer);
        // the wax grows up from the dish: its vertical scale is the candle's length
        var waxRoot = Node("Candle", hand, layer, new Vector3(0, 0.025f, 0.02f));
        // The wax is centred 0.06 above its root, so scaling the root brings the wax down towards
        // the dish instead of shrinking it about its middle.
        Part("Wax", waxRoot.Transform, PrimitiveType.Cylinder, new Vector3(0, 0.06f, 0), new Vector3(0.025f, 0.06f, 0.025f), Plain(new Color4(0.9f, 0.86f, 0.74f)), layer);
        // Lies under the scaled root and so follows the top of the wax: 0.125 above the root at
        // full length, 0.0625 at half.
        var wick = Node("Flame Position", waxRoot.Transform, layer, new Vector3(0, 0.125f, 0));
        // Hangs from the hand, not from the wax root, so the shrinking candle does not squash it.
        // It is built at the hand's origin; the wick node marks where it belongs.
        var flame = Part("Candle Flame", hand, PrimitiveType.Sphere, Vector3.Zero, new Vector3(0.012f, 0.026f, 0.012f), Glow(new Color4(1f, 0.75f, 0.35f), new Color4(1f, 0.6f, 0.2f)), layer);
        var lightObj = Node("Candle Light", hand, layer, new Vector3(0, 0.18f, 0.02f));
        lightObj.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = new Color4(1f, 0.66f, 0.32f);
            l.Range = 4.5f;
            l.Intensity = 1.1f;
        });
        StandardClips(anim, at);
        // Ends in the same lowered pose as Hide, so blowing the candle out also takes the hand
        // down. Keep the offset equal to the one in StandardClips.
        anim.AddClip(Clip("BlowOut", 0.6f, at, at + new Vector3(0.05f, -0.35f, -0.1f), 0f, 40f), "BlowOut");
        // Comes at 0.1 of 0.6 s, while the hand is still close to its resting point.
        anim["BlowOut"]!.Clip.AddEvent(new AnimationEvent(0.1f, "BlowOut_Event"));
        return item.AddComponent<CandleItem>(c =>
        {
            c.CandleGO = go;
            c.anim = anim;
            c.Candle = waxRoot;
            c.CandleFlame = flame;
            c.CandleLight = lightObj;
            c.FlamePosition = wick.Transform;
            c.maxScale = 1f;
            c.minScale = 0.15f;
            c.reductionRate = 0.004f;
            c.candleReduction = true;
            c.blowOutKeepCandle = true;
            c.scaleKeepCandle = 0.25f;
            // Both fields take the same inventory number, which is separate from the switcher's 2.
            c.CandleID = c.InventoryID = 29;
            c.BlowOut = Synth.Click(3);
        });
    }
}

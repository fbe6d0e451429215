/*
 * Builds a working television and tape player on a counter, a loose tape to feed them, and the
 * pictures and sounds they use, painted and synthesised in code. Install makes the television
 * first because the player's VCRPlayer is handed its VCRTV. Buttons reach the two devices by
 * method name through InteractEvents, and the loose tape is tied to its film by a shared item id
 * and tag. Osd and TrainingVideo compute pixels from formulas, while TapeSounds makes a clip when
 * it is first asked for and keeps it in a static field.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using static OfficeBuild;

/// <summary>
/// The break room's television on the counter with a tape player beside it, and a staff training tape
/// on the table. Low-poly, built here; the tape's picture is painted by code.
/// </summary>
internal static class OfficeTapePlayer
{
    /// <summary>
    /// The loose tape, the ejected tape and the player's InvVideoTapeID all carry this id, so they
    /// count as the same inventory item. It must not clash with another item's id.
    /// </summary>
    public const int TapeItemID = 37;
    /// <summary>
    /// Joins the loose tape's "Tag" data to the ItemTag of the film in the player's list. Both
    /// sides read this constant, so a new tag stays in step.
    /// </summary>
    public const string TrainingTag = "training";

    /// <summary>
    /// The pieces stand at fixed world positions, so they have to be moved along with the
    /// furniture: the counter top is taken to be at 0.9 and the table top at about 0.76.
    /// </summary>
    public static void Install(Transform level, OfficeMaterials m, int layer)
    {
        var root = new SceneObject("Tape Player And Television", level).Transform;
        var tv = Television(root, m, layer);
        Player(root, m, layer, tv);
        LooseTape(root, m, layer);
    }

    private static Material Screen(string name, Texture tex) => new(Shader.Unlit, name) { MainTexture = tex };

    /// <summary>
    /// Local +z is the front of the set, and the turn of -90 degrees points it west into the room.
    /// The blocks are not solid; one box collider on the root stands in for the whole cabinet.
    /// </summary>
    private static VCRTV Television(Transform root, OfficeMaterials m, int layer)
    {
        // on the counter against the east wall, its screen to the table
        var go = new SceneObject("Television", root) { Layer = layer };
        go.Transform.Position = new Vector3(20.4f, 0.9f, 24f);
        go.Transform.Rotation = Rot.Euler(0, -90f, 0);
        var t = go.Transform;
        Block("Cabinet", t, new Vector3(0, 0.25f, -0.02f), new Vector3(0.62f, 0.48f, 0.44f), m.Plastic, solid: false).Layer = layer;
        Block("Bezel", t, new Vector3(0, 0.27f, 0.205f), new Vector3(0.56f, 0.42f, 0.02f), m.Hopper, solid: false).Layer = layer;
        var screen = Block("Screen", t, new Vector3(-0.04f, 0.28f, 0.217f), new Vector3(0.44f, 0.33f, 0.005f), m.Hopper, solid: false);
        screen.Layer = layer;
        var power = Block("Power Button", t, new Vector3(0.23f, 0.08f, 0.217f), new Vector3(0.03f, 0.02f, 0.006f), Glowing("Television Diode", new Color4(0.2f, 0.05f, 0.05f), new Color4(1f, 0.2f, 0.1f)), solid: false);
        go.AddComponent<BoxCollider>(c => { c.Size = new Vector3(0.62f, 0.48f, 0.46f); c.Center = new Vector3(0, 0.25f, 0); });
        go.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = "Television"; i.UseText = "Power"; });
        var sounds = go.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.SpatialBlend = 1f; a.Volume = 0.5f; });
        // The film's sound has its own source, apart from the one for the switch clicks, so each
        // keeps its own volume and range.
        var speakerGo = new SceneObject("Speaker", t);
        var speaker = speakerGo.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.SpatialBlend = 1f; a.Volume = 1f; a.MinDistance = 1f; a.MaxDistance = 12f; });
        var video = go.AddComponent<VideoPlayer>(v => v.PlayOnAwake = false);
        var tv = go.AddComponent<VCRTV>(x =>
        {
            x.videoPlayer = video;
            x.videoAudio = speaker;
            x.soundsAudio = sounds;
            // The same 128 by 96 that TrainingVideo paints, so a film pixel falls on one texture
            // pixel. Change both together.
            x.renderTextureSize = (128, 96);
            x.NoInput = Osd("No Input", 0);
            x.InsertTape = Osd("Insert Tape", 1);
            x.ZeroZero = Osd("Zero", 2);
            x.Paused = Osd("Paused", 3);
            x.Stop = Osd("Stop", 4);
            x.Rewind = Osd("Rewind", 5);
            // The renderers are handed over so that VCRTV can change the screen and the diode at
            // run time; OffMaterial is the material the screen block is built with.
            x.Display = screen.GetComponent<MeshRenderer>();
            x.PowerButton = power.GetComponent<MeshRenderer>();
            x.RenderMaterial = new Material(Shader.Unlit, "Television Picture");
            x.OffMaterial = m.Hopper;
            x.OnSound = x.OffSound = DeviceSounds.Click;
            x.TurnOn = true;
        });
        // The call is found by its name, so "PowerOnOff" must match a method on a component of
        // this object; the compiler will not catch a rename.
        go.AddComponent<InteractEvents>(e => { e.InteractType = InteractEvents.Type.InteractCall; e.InteractCall = "PowerOnOff"; e.InteractObject = go; });
        return tv;
    }

    /// <summary>
    /// Builds the case, then the parts VCRPlayer refers to, then VCRPlayer itself, and last the
    /// link from the ejected tape back to it. Local +z is the front here too.
    /// </summary>
    private static void Player(Transform root, OfficeMaterials m, int layer, VCRTV tv)
    {
        // in front of the television, on the counter's edge
        var go = new SceneObject("Tape Player", root) { Layer = layer };
        go.Transform.Position = new Vector3(20.3f, 0.9f, 23.2f);
        go.Transform.Rotation = Rot.Euler(0, -90f, 0);
        var t = go.Transform;
        Block("Case", t, new Vector3(0, 0.045f, 0), new Vector3(0.42f, 0.09f, 0.3f), m.Metal, solid: false).Layer = layer;
        Block("Front", t, new Vector3(0, 0.045f, 0.151f), new Vector3(0.42f, 0.085f, 0.004f), m.Hopper, solid: false);
        // An empty pivot on the plate's top edge: the plate is 0.03 high and hangs 0.015 below it,
        // so turning the pivot about x swings the flap like a hinged door. FlapClip finds it by
        // the name "Flap".
        var flap = new SceneObject("Flap", t);
        flap.Transform.LocalPosition = new Vector3(-0.06f, 0.07f, 0.154f);
        Block("Flap Plate", flap.Transform, new Vector3(0, -0.015f, 0), new Vector3(0.2f, 0.03f, 0.004f), m.Plastic, solid: false);
        var diode = Block("Power Diode", t, new Vector3(0.185f, 0.07f, 0.155f), new Vector3(0.012f, 0.008f, 0.004f), Glowing("Tape Player Diode", new Color4(0.3f, 0.05f, 0.05f), new Color4(1f, 1f, 1f)), solid: false);
        var state = Text("State Text", t, new Vector3(0.12f, 0.035f, 0.156f), new Color4(0.3f, 1f, 0.5f));
        var time = Text("Time Text", t, new Vector3(0.12f, 0.018f, 0.156f), new Color4(0.3f, 1f, 0.5f));
        var anim = go.AddComponent<Animation>(a => { a.PlayAutomatically = false; });
        // Eject ends with the flap open at 70 degrees, and Take begins there and closes it, so the
        // two must agree on that angle. Insert opens and closes in one go.
        anim.AddClip(FlapClip("Insert", 0f, 70f, 0f, 0.6f), "Insert");
        anim.AddClip(FlapClip("Eject", 0f, 70f, 70f, 0.5f), "Eject");
        anim.AddClip(FlapClip("Take", 70f, 70f, 0f, 0.3f), "Take");
        var audio = go.AddComponent<AudioSource>(a => { a.PlayOnAwake = false; a.SpatialBlend = 1f; a.Volume = 0.6f; });

        // the tape inside the player, shown sticking out of the slot after an eject
        var tapeGo = new SceneObject("Inserted Tape", t) { Layer = layer };
        // The shell is 0.06 deep around z 0.17, so it reaches from 0.14 to 0.20 and stands nearly
        // 0.05 out of the front plate at 0.153.
        tapeGo.Transform.LocalPosition = new Vector3(-0.06f, 0.045f, 0.17f);
        Block("Shell", tapeGo.Transform, Vector3.Zero, new Vector3(0.19f, 0.025f, 0.06f), m.Hopper, solid: false).Layer = layer;
        tapeGo.AddComponent<BoxCollider>().Size = new Vector3(0.19f, 0.03f, 0.07f);
        var tapeItem = tapeGo.AddComponent<InteractiveItem>(i =>
        {
            i.itemType = InteractiveItem.ItemType.InventoryItem;
            i.inventoryID = TapeItemID;
            i.messageType = InteractiveItem.MessageType.ItemName;
            i.disableType = InteractiveItem.DisableType.DisableObject;
        });
        tapeGo.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = "Video Tape"; i.UseText = "Take"; });

        // The small boxes sit just in front of the case, and their calls go to the player object,
        // not to the box that was hit. The names must match the player's methods.
        var slot = Usable("Tape Slot", t, new Vector3(-0.06f, 0.055f, 0.16f), new Vector3(0.22f, 0.05f, 0.03f), layer, "Tape Player", "Insert Tape", go, "InsertTape");
        var playInfo = Usable("Play Button", t, new Vector3(0.09f, 0.07f, 0.16f), new Vector3(0.05f, 0.025f, 0.03f), layer, "Tape Player", "Play", go, "PlayStopRewind").GetComponent<UIObjectInfo>();
        Usable("Eject Button", t, new Vector3(0.15f, 0.07f, 0.16f), new Vector3(0.04f, 0.025f, 0.03f), layer, "Tape Player", "Eject", go, "EjectTape");
        Usable("Power Switch", t, new Vector3(0.185f, 0.03f, 0.16f), new Vector3(0.04f, 0.03f, 0.03f), layer, "Tape Player", "Power", go, "PowerOnOff");
        // Hung on the play button's own object, so the visible key stays with the box that is
        // used.
        Block("Play Key", playInfo!.Transform, Vector3.Zero, new Vector3(0.04f, 0.015f, 0.006f), m.Plastic, solid: false);

        var vcr = go.AddComponent<VCRPlayer>(p =>
        {
            p.TV = tv;
            p.InvVideoTapeID = TapeItemID;
            // One entry for each film the player knows. Another tape needs an entry here with its
            // own tag, and an item carrying the same tag.
            p.VideoTapes = new List<VideoTape> { new VideoTape { ItemTag = TrainingTag, Clip = TrainingVideo(), ClipSound = TapeSounds.Hiss, VideoTapeTex = Texture2D.Solid(new Color4(0.9f, 0.88f, 0.8f), "Training Label") } };
            p.InsertTrigger = slot.GetComponent<Collider>();
            p.PlayStopRewindTrigger = playInfo;
            p.VCRAudio = audio;
            p.VideoTapeObj = tapeItem;
            p.DefaultTapeTex = Texture2D.Solid(new Color4(0.85f, 0.85f, 0.85f), "Tape Label");
            p.StateText = state;
            p.TimeText = time;
            p.PowerDiode = diode.GetComponent<MeshRenderer>();
            // These three are the names the clips were added under above; a change there has to be
            // made here as well.
            p.InsertAnim = "Insert";
            p.EjectAnim = "Eject";
            p.TakeAnim = "Take";
            p.LoadTapeSound = TapeSounds.Load;
            p.StartPlaySound = DeviceSounds.Click;
            p.RewindTapeSound = TapeSounds.Motor;
            p.StopSound = TapeSounds.Clunk;
            p.EjectSound = TapeSounds.Load;
            p.TurnOn = true;
        });
        // Taking the ejected tape tells the player that its slot is empty. This waits until here
        // because it needs the finished VCRPlayer.
        tapeGo.AddComponent<ItemEvent>(e => e.InteractEvent = vcr.OnTapeTake);
        // The slot starts empty, so the tape is hidden once its parts are wired up.
        tapeGo.SetActive(false);
        if (playInfo != null) playInfo.DynamicFalse = "Play";
    }

    /// <summary>
    /// Makes an unseen box with a prompt that calls a named method on the target when used. It
    /// returns the box's object, from which the caller picks the collider or the prompt it needs.
    /// </summary>
    private static SceneObject Usable(string name, Transform parent, Vector3 local, Vector3 size, int layer, string title, string use, SceneObject target, string call)
    {
        var go = new SceneObject(name, parent) { Layer = layer };
        go.Transform.LocalPosition = local;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = title; i.UseText = use; });
        go.AddComponent<InteractEvents>(e => { e.InteractType = InteractEvents.Type.InteractCall; e.InteractCall = call; e.InteractObject = target; });
        return go;
    }

    /// <summary>
    /// The text starts disabled and without content; VCRPlayer holds the reference and has to
    /// switch it on.
    /// </summary>
    private static TextMesh Text(string name, Transform parent, Vector3 local, Color4 color)
    {
        var go = new SceneObject(name, parent);
        go.Transform.LocalPosition = local;
        return go.AddComponent<TextMesh>(x => { x.Color = color; x.CharacterSize = 0.012f; x.FontSize = 20; x.Anchor = TextAnchor.MiddleCenter; x.Enabled = false; });
    }

    /// <summary>
    /// Three keys at the start, middle and end of the clip, in degrees about x. For Insert, 0.6
    /// seconds long, that is 0 at 0 s, 70 at 0.3 s and 0 again at 0.6 s. The path "Flap" is the
    /// child's name under the object that holds the Animation.
    /// </summary>
    private static AnimationClip FlapClip(string name, float from, float mid, float to, float length)
    {
        var clip = new AnimationClip(name);
        var c = new AnimationCurve();
        c.AddKey(new Keyframe(0f, from));
        c.AddKey(new Keyframe(length * 0.5f, mid));
        c.AddKey(new Keyframe(length, to));
        clip.SetCurve("Flap", "localEulerAngles.x", c);
        return clip;
    }

    /// <summary>
    /// A pickup with the same item id as the tape in the player. What marks it as the training film
    /// is its custom data, whose "Tag" is matched with the player's list.
    /// </summary>
    private static void LooseTape(Transform root, OfficeMaterials m, int layer)
    {
        // the training tape left on the break-room table
        var go = new SceneObject("Training Tape", root) { Layer = layer };
        go.Transform.Position = new Vector3(16.2f, 0.77f, 23.1f);
        go.Transform.Rotation = Rot.Euler(0, 20f, 0);
        Block("Shell", go.Transform, Vector3.Zero, new Vector3(0.19f, 0.025f, 0.105f), m.Hopper, solid: false).Layer = layer;
        // A millimetre higher than the shell and raised by half of that, so it shows 1 mm above
        // the top while its underside is level with the shell's.
        Block("Label", go.Transform, new Vector3(0, 0.0005f, 0), new Vector3(0.12f, 0.026f, 0.06f), Plain("Tape Label", new Color4(0.9f, 0.88f, 0.8f)), solid: false).Layer = layer;
        go.AddComponent<BoxCollider>().Size = new Vector3(0.19f, 0.03f, 0.105f);
        go.AddComponent<InteractiveItem>(i =>
        {
            i.itemType = InteractiveItem.ItemType.InventoryItem;
            i.inventoryID = TapeItemID;
            i.itemTitle = i.titleOrMsg = "Video Tape";
            i.messageType = InteractiveItem.MessageType.ItemName;
            i.disableType = InteractiveItem.DisableType.DisableObject;
            i.itemCustomData = new[] { new ItemDataPair("Tag", TrainingTag), new ItemDataPair("Value", "Staff training: closing the sale"), new ItemDataPair("Path", "training") };
        });
        go.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = "Video Tape"; i.UseText = "Take"; });
    }

    /// <summary>The OSD pictures: blue with the usual white symbol of each state.</summary>
    private static Texture2D Osd(string name, int kind)
    {
        // The symbols are centred on x 32 and y 24, so apart from the snow they look the same
        // whichever way up the rows are stored.
        const int w = 64, h = 48;
        var tex = new Texture2D(w, h, "OSD " + name);
        var blue = kind == 0 ? new Color4(0.02f, 0.02f, 0.05f) : new Color4(0.05f, 0.12f, 0.75f);
        var white = new Color4(0.95f, 0.95f, 1f);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                // The snow lights one pixel in eleven along a row: in row 0 those at x 0, 11, 22
                // and so on. The cassette and the zeros are filled boxes with their holes cut out
                // by the negated part.
                bool on = kind switch
                {
                    0 => ((x * 7 + y * 13) % 11) == 0,                                     // a dark screen with faint snow
                    1 => (y >= 18 && y <= 30 && x >= 18 && x <= 46) && !(y >= 21 && y <= 27 && ((x >= 23 && x <= 28) || (x >= 36 && x <= 41))), // a cassette
                    2 => (y >= 18 && y <= 30) && ((x >= 20 && x <= 29) || (x >= 35 && x <= 44)) && !(y >= 21 && y <= 27 && (x is >= 23 and <= 26 || x is >= 38 and <= 41)), // 00
                    3 => y >= 16 && y <= 32 && ((x >= 25 && x <= 29) || (x >= 35 && x <= 39)),   // two bars
                    4 => y >= 17 && y <= 31 && x >= 25 && x <= 39,                              // a square
                    _ => y >= 16 && y <= 32 && (Tri(x - 18, y - 24) || Tri(x - 32, y - 24)),     // two triangles to the left
                };
                tex.SetPixel(x, y, on ? white : blue);
            }
        tex.Apply();
        return tex;
    }

    /// <summary>
    /// A triangle with its tip at dx 0, widening to the right, so it points left. At dx 7 it covers
    /// dy -4 to 4, and at dx 14 it covers -8 to 8, the full height of the rewind symbol.
    /// </summary>
    private static bool Tri(int dx, int dy) => dx >= 0 && dx <= 14 && Math.Abs(dy) <= dx / 1.75f;

    /// <summary>A thirty-second staff training film: test bars, then a salesman walking to a customer under the office lights, with tape wobble.</summary>
    private static IVideoSource TrainingVideo()
    {
        const int w = 128, h = 96;
        // 360 frames at 12 a second make 30 seconds, the length of the Hiss clip played with it. A
        // frame depends only on its number, so frames can be painted in any order, as winding back
        // needs.
        return new ProceduralVideo(w, h, 30 * 12, 12f, (frame, tex) =>
        {
            var px = tex.Pixels32;
            float t = frame / 12f;
            // The cast drops the fraction, so the whole picture sways by -1, 0 or 1 pixel.
            int wobble = (int)(MathF.Sin(t * 3.1f) * 1.5f);
            // Moves a torn band three rows down each frame, as y runs upwards: rows 0 to 2 in
            // frame 0, 93 to 95 in frame 1, 90 to 92 in frame 2. It comes round every 32 frames.
            int roll = frame * 3 % h;
            for (int y = 0; y < h; y++)
            {
                // Rows inside the band are pushed three pixels further, so the shift runs from -1
                // to 4.
                int shift = wobble + ((y + roll) % h < 3 ? 3 : 0);
                for (int x = 0; x < w; x++)
                {
                    // The scene is looked up at the shifted column. Clamping repeats the edge
                    // colour where the shift would read outside: with a shift of 4, columns 0 to 4
                    // all show column 0.
                    int sx = Math.Clamp(x - shift, 0, w - 1);
                    byte r, g, b;
                    if (t < 2f)
                    {
                        // Whole-number division gives bars 0 to 6, about 18 columns each. The
                        // three tests below make them white, yellow, cyan, green, magenta, red and
                        // blue.
                        int bar = sx * 7 / w;
                        r = (byte)((bar is 0 or 1 or 4 or 5) ? 200 : 0);
                        g = (byte)((bar is 0 or 1 or 2 or 3) ? 200 : 0);
                        b = (byte)((bar is 0 or 2 or 4 or 6) ? 200 : 0);
                    }
                    else
                    {
                        // the floor, the back wall with its window and the desk
                        bool floor = y < 30;
                        // Later paint covers earlier: wall and floor, then window, desk and the
                        // two figures. Moving a line changes what stands in front.
                        r = (byte)(floor ? 70 : 150); g = (byte)(floor ? 60 : 140); b = (byte)(floor ? 50 : 110);
                        if (!floor && y > 55 && y < 80 && sx > 80 && sx < 115) { r = 120; g = 170; b = 210; }
                        if (y >= 30 && y < 42 && sx > 70 && sx < 120) { r = 90; g = 55; b = 30; }
                        // the salesman walks in from the left, the customer waits at the desk
                        float walker = 10f + MathF.Min(55f, (t - 2f) * 4f);
                        // The step flips every three frames, four times a second.
                        if (Figure(sx, y, (int)walker, (frame / 3) % 2)) { r = 40; g = 50; b = 110; }
                        if (Figure(sx, y, 95, 0)) { r = 150; g = 40; b = 40; }
                    }
                    // Grain from 0 to 31, the same for a given pixel and frame. The products may
                    // overflow and wrap, which does no harm because only the lowest five bits are
                    // kept.
                    int n = ((x * 73856093) ^ (y * 19349663) ^ (frame * 83492791)) & 31;
                    int i = ((h - 1 - y) * w + x) * 4; // painted with y up, stored top row first
                    // The same grain goes on all three channels, so it is grey. The brightest
                    // paint is 210 and reaches 241 at most; the limit keeps a brighter colour from
                    // wrapping round to dark.
                    px[i] = (byte)Math.Min(255, r + n);
                    px[i + 1] = (byte)Math.Min(255, g + n);
                    px[i + 2] = (byte)Math.Min(255, b + n);
                    px[i + 3] = 255;
                }
            }
        }, "Training Tape");
    }

    /// <summary>
    /// Tells whether a pixel belongs to a person centred on column at. Step 0 stands with legs at 1
    /// to 5 on either side of the centre; step 1 moves them to -7 to -3 and -2 to 2, which reads as
    /// a stride.
    /// </summary>
    private static bool Figure(int x, int y, int at, int step)
    {
        int dx = x - at;
        if (y >= 62 && y <= 70 && Math.Abs(dx) <= 4) return true;          // head
        if (y >= 38 && y < 62 && Math.Abs(dx) <= 6) return true;           // body
        if (y >= 18 && y < 38) return step == 0 ? Math.Abs(dx - 3) <= 2 || Math.Abs(dx + 3) <= 2 : Math.Abs(dx) <= 2 || Math.Abs(dx + 5) <= 2; // legs
        return false;
    }
}

/// <summary>The tape player's mechanism sounds, made in code.</summary>
internal static class TapeSounds
{
    private const int Rate = 22050;
    /// <summary>
    /// Filled on first use and then shared, so callers must not alter a clip they are given.
    /// </summary>
    private static AudioClip? _motor, _load, _clunk, _hiss;

    /// <summary>The whirr of a tape winding back.</summary>
    public static AudioClip Motor => _motor ??= Make("Tape Motor", 3f, 7, (t, r) =>
        (MathF.Sin(MathF.Tau * 180f * t + MathF.Sin(MathF.Tau * 6f * t)) * 0.3f + MathF.Sin(MathF.Tau * 360f * t) * 0.15f + (float)(r.NextDouble() * 2 - 1) * 0.15f) * MathF.Min(1f, t * 4f));

    /// <summary>The slot's flap and the tape drawn in: a rattle, then a thud.</summary>
    public static AudioClip Load => _load ??= Make("Tape Load", 0.6f, 9, (t, r) =>
        (float)(r.NextDouble() * 2 - 1) * MathF.Exp(-t * 14f) * 0.6f + MathF.Sin(MathF.Tau * 70f * t) * MathF.Exp(-MathF.Abs(t - 0.4f) * 40f));

    /// <summary>
    /// The knock at 90 Hz fades more slowly than the click of noise over it, and by the end at 0.15
    /// s it is down to about half a percent, so the clip stops without a pop.
    /// </summary>
    public static AudioClip Clunk => _clunk ??= Make("Tape Clunk", 0.15f, 13, (t, r) =>
        MathF.Sin(MathF.Tau * 90f * t) * MathF.Exp(-t * 35f) + (float)(r.NextDouble() * 2 - 1) * MathF.Exp(-t * 90f) * 0.5f);

    /// <summary>The tape's own sound: a low hiss with a hum under it.</summary>
    public static AudioClip Hiss => _hiss ??= Make("Tape Hiss", 30f, 17, (t, r) =>
        (float)(r.NextDouble() * 2 - 1) * 0.12f + MathF.Sin(MathF.Tau * 60f * t) * 0.05f + MathF.Sin(MathF.Tau * 220f * t) * MathF.Max(0f, MathF.Sin(t * 1.7f)) * 0.2f);

    /// <summary>
    /// Passes the sample work as a callback instead of a finished array. The formula gets the time
    /// in seconds and the clip's random source.
    /// </summary>
    private static AudioClip Make(string name, float seconds, int seed, Func<float, Random, float> sample) =>
        AudioClip.Deferred(name, () => Samples(seconds, seed, sample), 1, Rate);

    /// <summary>
    /// The fixed seed gives the same noise for each build of a clip. Levels in the formulas matter
    /// only against each other, because the result is scaled to a peak of 0.8.
    /// </summary>
    private static float[] Samples(float seconds, int seed, Func<float, Random, float> sample)
    {
        var r = new Random(seed);
        // At least one sample, however short the clip; 0.15 seconds gives 3307.
        var b = new float[Math.Max(1, (int)(seconds * Rate))];
        // Starts just above zero so that a silent formula does not lead to a division by zero
        // below.
        float peak = 1e-6f;
        for (int i = 0; i < b.Length; i++) { b[i] = sample(i / (float)Rate, r); peak = MathF.Max(peak, MathF.Abs(b[i])); }
        float k = 0.8f / peak;
        for (int i = 0; i < b.Length; i++) b[i] *= k;
        return b;
    }
}

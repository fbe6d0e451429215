using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;

namespace Gloam.Player;

/// <summary>
/// The player as every level uses it: a root with the capsule, the controller and the reference
/// holder; a camera holder turned by the look; the kick, bob and shake objects; the main and the
/// arms cameras; and the holder the held items hang from.
/// </summary>
public static class PlayerRig
{
    public const string TemplateName = "Player";
    public const string TemplateGuid = "6f1d2c4e-8a3b-4b7e-9c15-2d0e7a9b4f01";

    /// <summary>The player's own layer: its checks and the cameras' culling leave it out.</summary>
    public const int PlayerLayer = 8;
    /// <summary>What only the arms camera draws.</summary>
    public const int ArmsLayer = 9;

    /// <summary>What rays hit in the world: every default layer but the player's body and arms.</summary>
    public static int WorldMask => Engine.Physics.Physics.DefaultRaycastLayers & ~(1 << PlayerLayer) & ~(1 << ArmsLayer);

    // child names, so that levels and tests can find the parts
    public const string CameraHolder = "MouseLook";
    public const string CameraKick = "CameraKickback";
    public const string CameraLean = "CameraLean";
    public const string CameraBob = "CameraBob";
    public const string MainCamera = "MainCamera";
    public const string ArmsCamera = "ArmsCamera";
    public const string ArmsKick = "WeaponKickback";
    public const string ArmsBob = "ArmsBob";
    public const string ArmsHolder = "ArmsHolder";

    private static ObjectTemplate? _template;

    /// <summary>The registered template (registered on first use).</summary>
    public static ObjectTemplate Template
    {
        get
        {
            if (_template == null || Templates.Get(TemplateName) == null) _template = Register();
            return _template!;
        }
    }

    public static ObjectTemplate Register() => Templates.Register(TemplateName, Build, TemplateGuid);

    /// <summary>
    /// Makes a player standing with its feet at <paramref name="feet"/>, facing along <paramref name="yaw"/>
    /// degrees; <paramref name="setup"/> sets its fields before it wakes.
    /// </summary>
    /// <summary>How far above its feet a standing player's position (the capsule's centre) is.</summary>
    public const float CentreHeight = 1f;

    public static PlayerController Spawn(Vector3 feet, float yaw = 0f, Action<PlayerController>? setup = null)
    {
        using var _ = Runtime.BeginBuild();
        var go = Templates.Instantiate(Template, feet + new Vector3(0f, CentreHeight, 0f), Rot.Euler(0f, yaw, 0f));
        var p = go.GetComponent<PlayerController>()!;
        setup?.Invoke(p);
        return p;
    }

    private static SceneObject Build()
    {
        Layers.Define(PlayerLayer, "Player");
        Layers.Define(ArmsLayer, "Arms");
        int world = WorldMask;

        var root = new SceneObject("Player") { Tag = "Player", Layer = PlayerLayer };
        root.AddComponent<CharacterController>(c =>
        {
            c.Height = 2f;
            c.Radius = 0.4f;
            c.SkinWidth = 0.05f;
            c.StepOffset = 0.35f;
            c.SlopeLimit = 45f;
        });

        var holder = Child(root, CameraHolder, new Vector3(0f, 0.9f, 0f));
        var look = holder.AddComponent<MouseLook>(m =>
        {
            m.player = root;
            // free turning round; the view looks up and down within ±80 degrees
            m.minimumX = -360f;
            m.maximumX = 360f;
            m.minimumY = -80f;
            m.maximumY = 80f;
            m.sensitivityX = m.sensitivityY = 15f;
        });

        var camKick = Child(holder, CameraKick, Vector3.Zero);
        var baseKick = camKick.AddComponent<StabilizeKickback>(k => k.returnSpeed = 6f);
        // leaning rolls and slides both cameras (and the held items) together
        var lean = Child(camKick, CameraLean, Vector3.Zero);
        var bob = Child(lean, CameraBob, Vector3.Zero);
        var camBob = bob.AddComponent<Animation>(a =>
        {
            a.PlayAutomatically = false;
            a.AddClip(Bob("CameraIdle", 4f, 0.008f, 0f, 0f), "CameraIdle");
            a.AddClip(Bob("CameraWalk", 1.0f, 0.035f, 0.02f, 0.4f), "CameraWalk");
            a.AddClip(Bob("CameraRun", 0.62f, 0.06f, 0.035f, 0.8f), "CameraRun");
        });
        bob.AddComponent<CameraShaker>(c => c.CamAnimations = camBob);

        var mainCam = Child(bob, MainCamera, Vector3.Zero);
        mainCam.Tag = "MainCamera";
        var main = mainCam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 65f;
            c.NearClipPlane = 0.05f;
            c.CullingMask = Layers.Everything & ~(1 << ArmsLayer) & ~(1 << PlayerLayer);
            c.BackgroundColor = RenderSettings.FogColor;
        });
        mainCam.AddComponent<AudioListener>();
        // the menus blur the view and death greys it: the game manager looks for these
        var mainPost = mainCam.AddComponent<PostProcessVolume>(v => v.Profile.AddSettings<BlurEffect>().Enabled = false);

        var armsCam = Child(bob, ArmsCamera, Vector3.Zero);
        var arms = armsCam.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 55f;
            c.NearClipPlane = 0.01f;
            c.Depth = 1f;
            c.ClearFlags = CameraClearFlags.Depth;
            c.CullingMask = 1 << ArmsLayer;
        });
        // nothing is held yet: the arms camera costs two full-screen passes, so it waits for the held items
        arms.Enabled = false;
        var armsPost = armsCam.AddComponent<PostProcessVolume>(v =>
        {
            v.Profile.AddSettings<BlurEffect>().Enabled = false;
            v.Profile.AddSettings<ColorGrading>();
        });

        var armsKick = Child(bob, ArmsKick, Vector3.Zero);
        var weaponKick = armsKick.AddComponent<StabilizeKickback>(k => k.returnSpeed = 6f);
        var armsBobObject = Child(armsKick, ArmsBob, Vector3.Zero);
        var armsBob = armsBobObject.AddComponent<Animation>(a =>
        {
            a.PlayAutomatically = false;
            a.AddClip(Bob("ArmsIdle", 4f, 0f, 0f, 0f), "ArmsIdle");
            a.AddClip(Bob("ArmsBreath", 4f, 0.006f, 0f, 0f), "ArmsBreath");
            a.AddClip(Bob("ArmsWalk", 1.0f, 0.012f, 0.015f, 0f), "ArmsWalk");
            a.AddClip(Bob("ArmsRun", 0.62f, 0.025f, 0.03f, 0f), "ArmsRun");
        });
        var armsHolder = Child(armsBobObject, ArmsHolder, Vector3.Zero);
        armsHolder.Layer = ArmsLayer;
        armsHolder.AddComponent<DelayEffect>(d => d.mouseLook = look);

        root.AddComponent<ScriptManager>(s =>
        {
            s.MainCamera = main;
            s.ArmsCamera = arms;
            s.MainPostProcess = mainPost;
            s.ArmsPostProcess = armsPost;
        });
        root.AddComponent<PlayerFunctions>(f =>
        {
            f.LeanTransform = lean.Transform;
            f.LeanMask = world;
            f.NormalFOV = main.FieldOfView;
        });
        root.AddComponent<PlayerController>(p =>
        {
            p.mouseLook = holder;
            p.baseKickback = baseKick;
            p.weaponKickback = weaponKick;
            p.surfaceCheckMask = world;
            p.slidingMask = world;
            p.groundCheckOffset = 0.1f;
            p.groundCheckRadius = 0.3f;
            p.isControllable = true;
            // a jump of about a unit, not the bare defaults' seven
            p.basicSettings.jumpHeight = 1.2f;
            p.basicSettings.waterJumpHeight = 0.8f;
            p.controllerSettings.baseGravity = -12f;
            p.controllerAdjustments.normalHeight = 2f;
            p.cameraHeadBob.cameraAnimations = camBob;
            p.armsHeadBob.armsAnimations = armsBob;
        });
        return root;
    }

    /// <summary>
    /// A looping bob: the height dips twice a cycle (once a step), the sideways sway and the roll go
    /// once each way.
    /// </summary>
    private static AnimationClip Bob(string name, float cycle, float dip, float sway, float roll)
    {
        var clip = new AnimationClip(name) { WrapMode = WrapMode.Loop };
        clip.SetCurve("", "localPosition.y", Smooth(cycle, 0f, -dip, 0f, -dip, 0f));
        clip.SetCurve("", "localPosition.x", Smooth(cycle, 0f, sway, 0f, -sway, 0f));
        clip.SetCurve("", "localEulerAngles.z", Smooth(cycle, 0f, roll, 0f, -roll, 0f));
        return clip;
    }

    private static AnimationCurve Smooth(float cycle, params float[] values)
    {
        var c = new AnimationCurve();
        float step = cycle / (values.Length - 1);
        for (int i = 0; i < values.Length; i++) c.AddKey(new Keyframe(i * step, values[i]));
        return c;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 local)
    {
        var go = new SceneObject(name, parent.Transform) { Layer = PlayerLayer };
        go.Transform.LocalPosition = local;
        return go;
    }
}

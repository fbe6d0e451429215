using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;

/// <summary>The player of the office: the rig, its use and carrying hands, and its torch.</summary>
internal static class OfficePlayer
{
    internal sealed class Parts
    {
        public SceneObject Root = null!;
        public Camera Camera = null!;
        public Behaviour? Look;
        public InteractManager Interact = null!;
        public DragRigidbody Drag = null!;
    }

    public const int PlayerLayer = 8;

    public static Parts Spawn(Vector3 feet, float yaw)
    {
        var p = new Parts();
        var root = p.Root = new SceneObject("Player") { Tag = "Player", Layer = PlayerLayer };
        root.Transform.Position = feet + new Vector3(0, 1f, 0);
        root.Transform.Rotation = Rot.Euler(0, yaw, 0);
        root.AddComponent<CharacterController>(c => { c.Height = 2f; c.Radius = 0.4f; });
        var eye = new SceneObject("MainCamera", root.Transform) { Tag = "MainCamera", Layer = PlayerLayer };
        eye.Transform.LocalPosition = new Vector3(0, 0.9f, 0);
        p.Camera = eye.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 65f;
            c.NearClipPlane = 0.05f;
            c.CullingMask = Layers.Everything & ~(1 << PlayerLayer);
            c.BackgroundColor = RenderSettings.FogColor;
        });
        eye.AddComponent<AudioListener>();
        root.AddComponent<ScriptManager>(s => s.MainCamera = p.Camera);
        AddHands(p, root);
        AddTorch(eye.Transform);
        return p;
    }

    /// <summary>The use hand and the carrying hand, on the player's root.</summary>
    public static void AddHands(Parts p, SceneObject root)
    {
        int world = Physics.DefaultRaycastLayers & ~(1 << PlayerLayer);
        p.Interact = root.GetComponent<InteractManager>() ?? root.AddComponent<InteractManager>(m =>
        {
            m.RaycastRange = 2.6f;
            m.cullLayers = world;
            m.interactLayers = 1 << OfficeScene.InteractLayer;
        });
        p.Drag = root.GetComponent<DragRigidbody>() ?? root.AddComponent<DragRigidbody>(d =>
        {
            d.CullLayers = world;
            d.InteractLayer = OfficeScene.InteractLayer;
        });
    }

    /// <summary>A weak torch in the player's hand: the office is dark, not black.</summary>
    public static void AddTorch(Transform eye)
    {
        var torch = new SceneObject("Flashlight", eye);
        torch.Transform.LocalPosition = new Vector3(0.25f, -0.25f, 0.2f);
        torch.Transform.LocalRotation = Rot.Euler(2f, -4f, 0f);
        torch.AddComponent<Light>(l =>
        {
            l.Type = LightType.Spot;
            l.Color = new Color4(1f, 0.93f, 0.78f);
            l.Intensity = 1.8f;
            l.Range = 12f;
            l.SpotAngle = 50f;
            l.InnerSpotAngle = 20f;
            l.FlashlightPattern = true;
        });
    }
}

using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;

/// <summary>The player of the office: the rig, its use and carrying hands, and its torch.</summary>
internal static class OfficePlayer
{
    public const int PlayerLayer = PlayerRig.PlayerLayer;

    internal sealed class Parts
    {
        public SceneObject Root = null!;
        public PlayerController Controller = null!;
        public Camera Camera = null!;
        public MouseLook? Look;
        public InteractManager Interact = null!;
        public DragRigidbody Drag = null!;
    }

    public static Parts Spawn(Vector3 feet, float yaw)
    {
        var p = new Parts();
        p.Controller = PlayerRig.Spawn(feet, yaw);
        var root = p.Root = p.Controller.SceneObject;
        var refs = root.GetComponent<ScriptManager>()!;
        p.Camera = refs.MainCamera!;
        p.Look = root.GetComponentInChildren<MouseLook>();
        AddHands(p, root);
        AddTorch(p.Camera.Transform);
        p.Camera.SceneObject.AddComponent<PostProcessVolume>(v =>
        {
            v.Profile.AddSettings<Vignette>().Intensity = 0.45f;
            v.Profile.AddSettings<Grain>().Intensity = 0.12f;
            var cg = v.Profile.AddSettings<ColorGrading>();
            cg.Saturation = -30f;
            cg.Contrast = 12f;
            v.Profile.AddSettings<Bloom>().Intensity = 0.55f;
        });
        return p;
    }

    /// <summary>The use hand and the carrying hand, on the player's root.</summary>
    public static void AddHands(Parts p, SceneObject root)
    {
        int world = Physics.DefaultRaycastLayers & ~(1 << PlayerLayer) & ~(1 << PlayerRig.ArmsLayer);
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

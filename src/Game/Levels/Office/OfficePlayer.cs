/*
 * Builds the office's player in one call: Spawn has PlayerRig make the rig, gathers its parts into
 * a Parts object, and fits the camera with a torch and a colour look. AddHands completes the same
 * Parts with the components for using and dragging.
 */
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
        /// <summary>
        /// Null when the rig has no MouseLook on its root or below, so check before use.
        /// </summary>
        public MouseLook? Look;
        public InteractManager Interact = null!;
        public DragRigidbody Drag = null!;
    }

    public static Parts Spawn(Vector3 feet, float yaw)
    {
        var p = new Parts();
        p.Controller = PlayerRig.Spawn(feet, yaw);
        var root = p.Root = p.Controller.SceneObject;
        // The root must carry a ScriptManager with its MainCamera set, since the torch and volume
        // hang on that camera.
        var refs = root.GetComponent<ScriptManager>()!;
        p.Camera = refs.MainCamera!;
        p.Look = root.GetComponentInChildren<MouseLook>();
        AddHands(p, root);
        // a weak torch: the office is dark, not black
        LevelBuild.Torch(p.Camera.Transform, intensity: 1.8f, range: 12f, spotAngle: 50f, innerSpotAngle: 20f, tilt: 2f);
        p.Camera.SceneObject.AddComponent<PostProcessVolume>(v => LevelBuild.CameraLook(v.Profile, saturation: -30f, contrast: 12f, bloom: 0.55f));
        return p;
    }

    /// <summary>The use hand and the carrying hand, on the player's root.</summary>
    public static void AddHands(Parts p, SceneObject root)
    {
        int world = PlayerRig.WorldMask;
        // A component already on the root is kept with its own settings; the values below reach
        // only a newly added one.
        p.Interact = root.GetComponent<InteractManager>() ?? root.AddComponent<InteractManager>(m =>
        {
            m.RaycastRange = 2.6f;
            m.cullLayers = world;
            m.interactLayers = 1 << OfficeScene.InteractLayer;
        });
        p.Drag = root.GetComponent<DragRigidbody>() ?? root.AddComponent<DragRigidbody>(d =>
        {
            d.CullLayers = world;
            // A plain layer index, where interactLayers above takes a bit mask: index 3 would be 8
            // there.
            d.InteractLayer = OfficeScene.InteractLayer;
        });
    }
}

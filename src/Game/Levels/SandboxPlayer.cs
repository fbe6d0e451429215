/*
 * Turns a finished scene into one that can be walked through. Add gives colliders to the objects
 * under "Room" and "Props", makes sure there is an input handler, spawns the player rig where the
 * scene's camera stands and hands that camera to the rig, then hides and locks the cursor. The
 * scene must have filled both roots first, since their children are gone through once.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;
using Gloam.Systems;
using Kestrel.Input;

/// <summary>
/// Puts a walking player into the sandbox: solid walls and props, a loose ball to push, input, and
/// the player rig wearing the sandbox's own camera (with its effects and torch).
/// </summary>
public static class SandboxPlayer
{
    public static PlayerController Add(SceneObject eye)
    {
        Solidify("Room");
        Solidify("Props");

        if (SceneObject.FindObjectOfType<InputHandler>() == null)
        {
            var asset = GameData.LoadInputActions();
            new SceneObject("Input").AddComponent<InputHandler>(h => h.inputActionAsset = asset);
        }

        var at = eye.Transform.Position;
        // Only the camera's floor position and yaw carry over: from (0, 1.6, -3.5) the player
        // starts at (0, 0.02, -3.5), just above a floor at height 0.
        var player = PlayerRig.Spawn(new Vector3(at.X, 0.02f, at.Z), eye.Transform.EulerAngles.Y);
        Adopt(player, eye);
        Cursor.Visible = false;
        Cursor.LockState = CursorLockMode.Locked;
        return player;
    }

    /// <summary>The scene's camera takes the place of the rig's own main camera.</summary>
    private static void Adopt(PlayerController player, SceneObject eye)
    {
        var bob = player.Transform.FindDeep(PlayerRig.CameraBob);
        var own = player.Transform.FindDeep(PlayerRig.MainCamera);
        var cam = eye.GetComponent<Camera>();
        // Checked before anything is destroyed, so if the bob or the camera is missing the rig
        // keeps its own camera.
        if (bob == null || cam == null) return;
        if (own != null) EngineObject.DestroyImmediate(own!.SceneObject);
        eye.Transform.SetParent(bob, false);
        eye.Transform.LocalPosition = Vector3.Zero;
        eye.Transform.LocalRotation = Quaternion.Identity;
        // The camera now sits inside the player, so it leaves out the arms and player layers and
        // draws all others.
        cam.CullingMask = Layers.Everything & ~(1 << PlayerRig.ArmsLayer) & ~(1 << PlayerRig.PlayerLayer);
        var sm = player.GetComponent<ScriptManager>();
        if (sm != null)
        {
            sm!.MainCamera = cam;
            var volume = eye.GetComponent<PostProcessVolume>();
            if (volume != null)
            {
                // A blur already in the profile keeps its state; one added here starts switched
                // off.
                if (volume!.Profile.GetSetting<BlurEffect>() is null) volume.Profile.AddSettings<BlurEffect>().Enabled = false;
                sm.MainPostProcess = volume;
            }
        }
        var look = player.GetComponentInChildren<MouseLook>();
        if (look != null) look!.mainCamera = cam;
    }

    private static void Solidify(string rootName)
    {
        var root = SceneObject.Find(rootName);
        if (root == null) return;
        foreach (Transform child in root!.Transform.Children)
        {
            var go = child.SceneObject;
            // Objects that already have a collider are left alone, so a second pass adds nothing
            // twice, and those without a mesh get none. Only direct children are visited.
            if (go.GetComponent<Collider>() != null || go.GetComponent<MeshRenderer>() == null) continue;
            if (go.Name == "Ball")
            {
                // something loose to walk into
                go.AddComponent<SphereCollider>();
                go.AddComponent<Rigidbody>(r => r.Mass = 2f);
            }
            else go.AddComponent<BoxCollider>();
        }
    }
}

/*
 * Sums the offsets of the running CameraShakeInstance objects each frame and writes the sum plus
 * the rest offsets to this object's local pose. The Shake, ShakeOnce and StartShake methods build
 * or accept an instance and pass it through Add into one list, which Update steps, weights by
 * influence and prunes. Two static registries filled in Awake, the latest instance and a
 * dictionary by object name, let other code reach a shaker. Update also compares each frame with
 * _wasShaking, so the head bob and the player's shakeCamera flag are handed back once the list is
 * empty.
 */
using System.Numerics;
using Engine;

namespace Gloam.Player;

/// <summary>
/// Adds the running shakes to this object's rest pose every frame, and holds the camera head bob
/// while any shake runs. Shakers are found by their object's name.
/// </summary>
public class CameraShaker : Behaviour
{
    private static CameraShaker? _instance;
    private static readonly Dictionary<string, CameraShaker> instanceList = new();

    /// <summary>The last shaker created that still exists.</summary>
    public static CameraShaker? Instance
    {
        get => _instance != null ? _instance : null;
        private set => _instance = value;
    }

    /// <summary>The head-bob clip player on this object, suspended while shaking.</summary>
    public Engine.Animation.Animation? CamAnimations;
    public bool pressed, debugShake;
    public float magnitude, roughness, startTime, durationTime;
    public Vector3 MaxPositionShake = new(0.15f);
    public Vector3 MaxRotationShake = new(1f);
    public Vector3 ResetPositionOffset = Vector3.Zero;
    public Vector3 ResetRotationOffset = Vector3.Zero;
    public Vector3 posAddShake, rotAddShake;

    private readonly List<CameraShakeInstance> cameraShakeInstances = new();
    private bool _wasShaking;
    private PlayerController? _player;

    protected override void Awake()
    {
        Instance = this;
        // a second shaker of the same name takes the name over; it never fails the scene
        instanceList[SceneObject.Name] = this;
        if (CamAnimations == null) CamAnimations = GetComponent<Engine.Animation.Animation>();
        _player = GetComponentInParent<PlayerController>(true);
    }

    protected override void OnDestroy()
    {
        // The entry goes only if it still points here: when A and then B register one name,
        // destroying A must leave B reachable.
        if (instanceList.TryGetValue(SceneObject.Name, out var s) && ReferenceEquals(s, this))
            instanceList.Remove(SceneObject.Name);
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    /// <summary>The shaker registered under that object name, or none.</summary>
    public static CameraShaker? GetInstance(string name)
    {
        if (name is not null && instanceList.TryGetValue(name, out var s) && s != null) return s;
        Log.Error("CameraShake " + name + " not found!");
        return null;
    }

    public CameraShakeInstance Shake() =>
        Add(new CameraShakeInstance(magnitude, roughness, startTime, durationTime)
        { PositionInfluence = MaxPositionShake, RotationInfluence = MaxRotationShake });

    /// <summary>
    /// The list holds the caller's own object, so later changes to it show up in the running shake.
    /// </summary>
    public CameraShakeInstance Shake(CameraShakeInstance shake) => Add(shake);

    public CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime) =>
        ShakeOnce(magnitude, roughness, fadeInTime, fadeOutTime, MaxPositionShake, MaxRotationShake);

    public CameraShakeInstance ShakeOnce(float magnitude, float roughness, float fadeInTime, float fadeOutTime,
        Vector3 posInfluence, Vector3 rotInfluence) =>
        Add(new CameraShakeInstance(magnitude, roughness, fadeInTime, fadeOutTime)
        { PositionInfluence = posInfluence, RotationInfluence = rotInfluence });

    public CameraShakeInstance StartShake(float magnitude, float roughness, float fadeInTime) =>
        StartShake(magnitude, roughness, fadeInTime, MaxPositionShake, MaxRotationShake);

    public CameraShakeInstance StartShake(float magnitude, float roughness, float fadeInTime, Vector3 posInfluence, Vector3 rotInfluence)
    {
        var s = new CameraShakeInstance(magnitude, roughness) { PositionInfluence = posInfluence, RotationInfluence = rotInfluence };
        s.StartFadeIn(fadeInTime);
        return Add(s);
    }

    private CameraShakeInstance Add(CameraShakeInstance shake)
    {
        // Null is handed back but not stored, so Update can use each entry without a check.
        if (shake is not null) cameraShakeInstances.Add(shake);
        return shake!;
    }

    public bool IsShaking() => cameraShakeInstances.Count > 0;

    /// <summary>A copy of the running shakes.</summary>
    public List<CameraShakeInstance> ShakeInstances => new(cameraShakeInstances);

    protected override void Update()
    {
        posAddShake = rotAddShake = Vector3.Zero;

        if (debugShake)
        {
            var mouse = Engine.Input.Mouse.Current;
            bool down = mouse != null && mouse.LeftButton.IsPressed;
            // Only the change from up to down starts a shake, so holding the button does not add
            // one every frame.
            if (down && !pressed) Shake();
            pressed = down;
        }

        for (int i = 0; i < cameraShakeInstances.Count; i++)
        {
            var c = cameraShakeInstances[i];
            // The state is read before UpdateShake, so a shake that turns inactive during its step
            // is dropped on the next frame. An inactive one with DeleteOnInactive off stays listed
            // and still counts for IsShaking.
            if (c.CurrentState == CameraShakeState.Inactive)
            {
                if (c.DeleteOnInactive)
                {
                    cameraShakeInstances.RemoveAt(i);
                    // Removal shifts the next shake into slot i, so stepping back keeps it from
                    // being skipped.
                    i--;
                }
                continue;
            }
            var pos = c.UpdateShake(out var rot);
            // Scaled per axis: (1, -0.5, 0) with influence 0.15 adds (0.15, -0.075, 0).
            // Overlapping shakes add up without a cap.
            posAddShake += pos * c.PositionInfluence;
            rotAddShake += rot * c.RotationInfluence;
        }

        bool shaking = IsShaking();
        if (shaking || _wasShaking)
        {
            Transform.LocalPosition = posAddShake + ResetPositionOffset;
            Transform.LocalEulerAngles = rotAddShake + ResetRotationOffset;
        }

        // True on each shaking frame and on the first quiet one, so the clip is held off
        // throughout and switched on again once; later quiet frames leave both flags alone.
        if (shaking != _wasShaking || shaking)
        {
            if (_player != null) _player!.shakeCamera = shaking;
            var anim = CamAnimations;
            if (anim != null)
            {
                if (shaking) anim!.Stop();
                anim!.Enabled = !shaking;
            }
        }
        if (!shaking && _wasShaking)
        {
            // back exactly to rest when the last shake is over
            Transform.LocalPosition = ResetPositionOffset;
            Transform.LocalEulerAngles = ResetRotationOffset;
        }
        _wasShaking = shaking;
    }
}

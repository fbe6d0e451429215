using System.Collections;
using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Player;

namespace Gloam.Systems;

/// <summary>
/// A trigger volume of water: it marks the player as wading (standing, with his foam on the surface),
/// splashes where physics objects fall in, and gives draggable objects a foam that follows them.
/// The surface lies <see cref="foamHeight"/> above the reference object (this one, or its parent).
/// </summary>
public class WaterTrigger : Behaviour, ITriggerHandler
{
    public PlayerController? playerController;
    public Camera? main;
    public ObjectTemplate? WaterFoam;
    public ObjectTemplate? WaterSplash;
    /// <summary>An object's foam emits only above this speed.</summary>
    public float foamShowSpeed = 0.5f;
    public float foamHeight;
    public bool enableWaterFoam;
    public bool isParent;
    public List<WaterFoamClass> WaterFoams = new();
    /// <summary>Set a second after start, so what lies in the water from the start does not splash.</summary>
    public bool canSplash;

    private Transform Reference => isParent && Transform.Parent is { } parent ? parent : Transform;

    /// <summary>World height of the surface.</summary>
    public float SurfaceHeight => Reference.Position.Y + foamHeight;

    protected override void Awake()
    {
        if (PlayerController.HasReference) playerController = PlayerController.Instance;
        if (ScriptManager.HasReference) main = ScriptManager.Instance.MainCamera;
    }

    protected override void Start() => StartRoutine(AllowSplashes());

    private IEnumerator AllowSplashes()
    {
        yield return Wait.Seconds(1f);
        canSplash = true;
    }

    private PlayerController? Player
    {
        get
        {
            if (playerController == null && PlayerController.HasReference) playerController = PlayerController.Instance;
            return playerController != null ? playerController : null;
        }
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var body = other.AttachedRigidbody;
        if (body == null || !body!.UseGravity) return;
        var obj = body.SceneObject;
        if (canSplash && WaterSplash is not null) Templates.Instantiate(WaterSplash, obj.Transform.Position, obj.Transform.Rotation);
        if (enableWaterFoam && WaterFoam is not null && obj.GetComponent<DraggableObject>() is { enableWaterFoam: true })
        {
            for (int i = 0; i < WaterFoams.Count; i++)
                if (ReferenceEquals(WaterFoams[i].FoamObject, obj)) return;
            var foam = Templates.Instantiate(WaterFoam, obj.Transform.Position, Transform.Rotation);
            WaterFoams.Add(new WaterFoamClass(obj, foam.GetComponentInChildren<ParticleSystem>(true), foam));
        }
    }

    public void OnTriggerStay(Collider other)
    {
        if (other == null || !other.CompareTag("Player")) return;
        var p = Player;
        if (p == null) return;
        if (p!.movementState == MovementState.Ladder)
        {
            p.isInWater = false;
            return;
        }
        p.isInWater = true;
        p.PlayerInWater(SurfaceHeight);
        p.characterState = CharacterState.Stand;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other == null) return;
        var obj = other.AttachedRigidbody is { } body && body ? body.SceneObject : other.SceneObject;
        for (int i = WaterFoams.Count - 1; i >= 0; i--)
            if (ReferenceEquals(WaterFoams[i].FoamObject, obj) || ReferenceEquals(WaterFoams[i].FoamObject, other.SceneObject))
                RemoveFoam(i);
        var p = Player;
        if (p != null && IsPlayerRoot(other.SceneObject)) p!.isInWater = false;
    }

    private bool IsPlayerRoot(SceneObject obj)
    {
        if (main != null) return ReferenceEquals(obj, main!.Transform.Root.SceneObject);
        return Player is { } p && ReferenceEquals(obj, p.SceneObject);
    }

    private void RemoveFoam(int i)
    {
        var foam = WaterFoams[i]?.Root;
        WaterFoams.RemoveAt(i);
        if (foam != null) Destroy(foam);
    }

    protected override void Update()
    {
        float surface = SurfaceHeight;
        for (int i = WaterFoams.Count - 1; i >= 0; i--)
        {
            var entry = WaterFoams[i];
            var obj = entry?.FoamObject;
            var foamObj = entry?.Root;
            // a floating object destroyed in the water takes its foam with it, and its entry goes
            if (obj == null || foamObj == null)
            {
                RemoveFoam(i);
                continue;
            }
            if (foamObj!.Name.Length != obj!.Name.Length + 5 || !foamObj.Name.EndsWith(obj.Name, StringComparison.Ordinal))
                foamObj.Name = "Foam_" + obj.Name;
            var at = obj.Transform.Position;
            foamObj.Transform.Position = new Vector3(at.X, surface, at.Z);
            var foam = entry!.Foam;
            if (foam == null) continue;
            var body = obj.GetComponent<Rigidbody>();
            bool moving = body != null && body!.Velocity.Length() > foamShowSpeed;
            if (moving) { if (!foam!.IsEmitting) foam.Play(); }
            else if (foam!.IsEmitting) foam.Stop();
        }
    }

    /// <summary>Sent at the end of a draining clip: the water is gone for good.</summary>
    public void DestroyEvent()
    {
        var col = GetComponent<Collider>();
        if (col != null) col!.Enabled = false;
        var p = Player;
        if (p != null) p!.isInWater = false;
        Reference.SceneObject.SetActive(false);
    }
}

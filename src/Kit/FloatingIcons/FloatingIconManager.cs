using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Engine.UI;
using Kestrel.Helpers;
using Kestrel.Utility;

namespace Gloam.Systems;

/// <summary>
/// Puts an icon over each nearby object of a designer list that the player can see, keeps it on the
/// object's screen point, fades it by distance and view and takes it away when the object goes.
/// Icons are pooled: one that is taken away waits, hidden, for the next object.
/// </summary>
public class FloatingIconManager : Singleton<FloatingIconManager>, IFloatingIcons
{
    public List<SceneObject> FloatingIcons = new();
    public List<IconObjectPair> FloatingIconCache = new();
    /// <summary>Layers of the line of sight.</summary>
    public int Layer = Physics.DefaultRaycastLayers;
    public ObjectTemplate? FloatingIconPrefab;
    /// <summary>Parent of the icons; best a full-screen element of a canvas.</summary>
    public RectTransform? FloatingIconUI;
    public float followSmooth = 8f;
    public float distanceShow = 3f;
    public float distanceKeep = 4.5f;
    public float distanceRemove = 6f;
    /// <summary>Icons float this far (world units) from their object's position, above it as a rule.</summary>
    public Vector3 iconOffset;

    public Gloam_GameManager? gameManager;
    public SceneObject? player;
    public SceneObject? playerCamera;
    public bool IsVisibleGlobal;

    private readonly HashSet<SceneObject> _tracked = new(ReferenceEqualityComparer.Instance);
    private readonly Stack<FloatingIcon> _pool = new();
    private Camera? _camera;

    /// <summary>Icons made so far, pooled ones included (for the pool's own tests and the bench).</summary>
    public int IconsCreated { get; private set; }

    protected override void RegisterServices()
    {
        base.RegisterServices();
        SceneServices.Register<IFloatingIcons>(this);
    }

    protected override void UnregisterServices()
    {
        SceneServices.Unregister<IFloatingIcons>(this);
        base.UnregisterServices();
    }

    protected override void Awake()
    {
        if (gameManager == null) gameManager = GetComponent<Gloam_GameManager>();
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        if (player == null && gameManager != null) player = gameManager.m_PlayerObj;
    }

    protected override void Start()
    {
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        if (player == null && gameManager != null) player = gameManager.m_PlayerObj;
        ResolveCamera();
    }

    private Camera? ResolveCamera()
    {
        if (_camera != null && playerCamera != null) return _camera;
        _camera = null;
        if (playerCamera == null)
        {
            var cam = Utilities.MainPlayerCamera;
            playerCamera = cam != null ? cam.SceneObject : null;
        }
        if (playerCamera != null) _camera = playerCamera.GetComponent<Camera>();
        return _camera;
    }

    public void AddFloatingIcon(SceneObject obj)
    {
        if (obj != null && !FloatingIcons.Contains(obj)) FloatingIcons.Add(obj);
    }

    // ------------------------------------------------------------------ queries
    public bool ContainsFloatingIcon(SceneObject obj) => obj != null && _tracked.Contains(obj);

    /// <summary>The object is in the camera's line of sight (the line hits it first) and drawn.</summary>
    public bool IsObjectVisibleByCamera(SceneObject obj) => IsObjectVisibleByCamera(obj, obj.GetComponentInChildren<Renderer>());

    private bool IsObjectVisibleByCamera(SceneObject obj, Renderer? renderer)
    {
        var cam = ResolveCamera();
        if (cam == null || obj == null) return false;
        if (!Physics.Linecast(cam.Transform.Position, obj.Transform.Position, out var hit, Layer, QueryTriggerInteraction.Ignore)) return false;
        var hitObj = hit.Collider?.SceneObject;
        if (hitObj == null || !(hitObj == obj || hitObj.Transform.IsChildOf(obj.Transform))) return false;
        if (renderer == null) return true;
        // without a window nothing is drawn: being inside the view stands for being drawn
        return RenderPipeline.GpuReady ? renderer.IsVisible : IsVisibleFrustum(obj);
    }

    /// <summary>The object's position lies inside (or on) the main camera's view frustum.</summary>
    public bool IsVisibleFrustum(SceneObject obj)
    {
        var cam = ResolveCamera();
        if (cam == null || obj == null) return false;
        var vp = cam.WorldToViewportPoint(obj.Transform.Position);
        return vp.Z >= cam.NearClipPlane && vp.Z <= cam.FarClipPlane && vp.X >= 0f && vp.X <= 1f && vp.Y >= 0f && vp.Y <= 1f;
    }

    /// <summary>A world point in the icons' canvas units (lower-left origin).</summary>
    public Vector2 CanvasPointOf(Vector3 world)
    {
        var cam = ResolveCamera();
        if (cam == null) return new Vector2(-20f, -20f);
        var vp = cam.WorldToViewportPoint(world);
        var size = FloatingIconUI != null ? FloatingIconUI.Size : UIScreen.Size;
        return new Vector2(vp.X * size.X, vp.Y * size.Y);
    }

    // ------------------------------------------------------------------ operations
    public void SetAllIconsVisible(bool visible)
    {
        IsVisibleGlobal = visible;
        for (int i = 0; i < FloatingIconCache.Count; i++)
        {
            var p = FloatingIconCache[i];
            if (p.FollowObject == null || p.Icon == null) continue;
            if (p.item != null && p.item.floatingIcon) p.Icon.isVisible = visible;
        }
    }

    /// <summary>Takes away the object's icons, then destroys the object when asked.</summary>
    public void DestroySafely(SceneObject obj, bool destroy)
    {
        if (obj == null) return;
        for (int i = FloatingIconCache.Count - 1; i >= 0; i--)
            if (FloatingIconCache[i].FollowObject == obj) RemoveAt(i);
        if (destroy) Destroy(obj);
    }

    // ------------------------------------------------------------------ per frame
    protected override void Update()
    {
        var p = player;
        if (p == null) return;
        var from = p.Transform.Position;
        float show2 = distanceShow * distanceShow;

        for (int i = 0; i < FloatingIcons.Count; i++)
        {
            var obj = FloatingIcons[i];
            if (obj == null || !obj.ActiveInHierarchy) continue;
            if (Vector3.DistanceSquared(from, obj.Transform.Position) > show2) continue;
            if (_tracked.Contains(obj)) continue;
            var renderer = obj.GetComponentInChildren<Renderer>();
            if (!IsObjectVisibleByCamera(obj, renderer) || !IsVisibleFrustum(obj)) continue;
            Add(obj, renderer);
        }

        if (!IsVisibleGlobal) return;
        float keep = distanceKeep, remove2 = distanceRemove * distanceRemove;
        for (int i = 0; i < FloatingIconCache.Count; i++)
        {
            var pair = FloatingIconCache[i];
            var obj = pair.FollowObject;
            if (obj == null)
            {
                RemoveAt(i--);
                continue;
            }
            var icon = pair.Icon;
            if (pair.item != null) icon.isVisible = pair.item.floatingIcon;
            if (!icon.isVisible) continue;
            if (pair.renderer != null && !pair.renderer.Enabled)
            {
                RemoveAt(i);
                break;
            }
            float d2 = Vector3.DistanceSquared(from, obj.Transform.Position);
            if (d2 <= keep * keep && IsObjectVisibleByCamera(obj, pair.renderer)) icon.OutOfDistance(false);
            else if (icon.SceneObject.ActiveSelf) icon.OutOfDistance(true);
            if (d2 >= remove2) RemoveAt(i--);
        }
    }

    private void Add(SceneObject obj, Renderer? renderer)
    {
        var icon = TakeIcon();
        if (icon == null) return;
        icon.FollowObject = obj;
        icon.iconManager = this;
        icon.CanvasPosition = new Vector2(-20f, -20f);
        var pair = new IconObjectPair(obj, icon) { renderer = renderer, item = obj.GetComponent<InteractiveItem>() };
        if (pair.item != null) icon.isVisible = pair.item.floatingIcon && IsVisibleGlobal;
        FloatingIconCache.Add(pair);
        _tracked.Add(obj);
    }

    private FloatingIcon? TakeIcon()
    {
        while (_pool.Count > 0)
        {
            var pooled = _pool.Pop();
            if (pooled == null) continue;
            pooled.ResetIcon();
            pooled.SceneObject.SetActive(true);
            return pooled;
        }
        if (FloatingIconPrefab is null) return null;
        var go = FloatingIconUI != null ? Templates.Instantiate(FloatingIconPrefab, FloatingIconUI.Transform) : Templates.Instantiate(FloatingIconPrefab);
        var icon = go.GetComponent<FloatingIcon>() ?? go.AddComponent<FloatingIcon>();
        var rt = go.GetComponent<RectTransform>();
        if (rt != null)
        {
            // placed in canvas units from the parent's lower-left corner
            rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        }
        icon.ResetIcon();
        IconsCreated++;
        return icon;
    }

    private void RemoveAt(int i)
    {
        var pair = FloatingIconCache[i];
        FloatingIconCache.RemoveAt(i);
        if (pair.FollowObject is not null) _tracked.Remove(pair.FollowObject);
        var icon = pair.Icon;
        if (icon == null) return;
        icon.FollowObject = null;
        icon.SceneObject.SetActive(false);
        _pool.Push(icon);
    }
}

using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Looks along its object's forward (+Z) and draws the renderers whose layer is in its culling
/// mask. Cameras draw in order of <see cref="Depth"/>; a camera with a <see cref="TargetTexture"/>
/// draws into it instead of the screen.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> Live = new();
    private float _fov = 60f, _near = 0.05f, _far = 200f;

    /// <summary>Vertical field of view in degrees (1..179).</summary>
    public float FieldOfView
    {
        get => _fov;
        set => _fov = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) && value > 1e-4f ? value : 0.01f;
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = float.IsFinite(value) && value > _near ? value : _near + 1f;
    }

    public float Depth { get; set; }
    public int CullingMask { get; set; } = Layers.Everything;
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color4 BackgroundColor { get; set; } = new(0.02f, 0.02f, 0.025f);
    public RenderTexture? TargetTexture { get; set; }

    private int _interval = 1;
    /// <summary>
    /// Into a texture, draws only every this many frames (a security monitor's feed reads as a
    /// feed at a lower rate and costs a fraction of a second view). 1 draws every frame.
    /// </summary>
    public int RenderInterval
    {
        get => _interval;
        set => _interval = Math.Clamp(value, 1, 60);
    }

    // the pipeline's frame this camera last drew into its texture
    internal long lastDrawnFrame = -1000;

    /// <summary>Width over height of what the camera draws into.</summary>
    public float Aspect
    {
        get
        {
            if (TargetTexture is not null) return TargetTexture.Width / (float)TargetTexture.Height;
            var (w, h) = RenderPipeline.ScreenSize;
            return w / (float)Math.Max(1, h);
        }
    }

    /// <summary>The enabled camera tagged "MainCamera" (the first made), else null.</summary>
    public static Camera? Main
    {
        get
        {
            for (int i = 0; i < Live.Count; i++) if (Live[i].CompareTag("MainCamera")) return Live[i];
            return null;
        }
    }

    /// <summary>Enabled cameras in order of depth.</summary>
    public static IReadOnlyList<Camera> AllCameras
    {
        get
        {
            Live.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
            return Live;
        }
    }

    protected internal override void OnEnable() => Live.Add(this);
    protected internal override void OnDisable() => Live.Remove(this);
    internal static void ResetAll() => Live.Clear();

    // ---- matrices (row vectors, world → view with the camera looking down −Z, as the GPU expects)
    /// <summary>World to view: the camera's inverse pose with Z flipped, which also mirrors handedness.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var t = Transform;
            var rot = Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
            return Matrix4x4.CreateTranslation(-t.Position) * rot * Matrix4x4.CreateScale(1, 1, -1);
        }
    }

    public Matrix4x4 ProjectionMatrix => Perspective(_fov, Aspect, _near, _far);

    internal static Matrix4x4 Perspective(float fovDeg, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(fovDeg * MathF.PI / 360f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    /// <summary>Screen position in pixels (y down from the top) and depth in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var vp = WorldToViewportPoint(world);
        var (w, h) = TargetTexture is null ? RenderPipeline.ScreenSize : (TargetTexture.Width, TargetTexture.Height);
        return new Vector3(vp.X * w, (1 - vp.Y) * h, vp.Z);
    }

    /// <summary>Viewport position: (0,0) bottom-left, (1,1) top-right; Z is the distance along the view.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var clip = Vector4.Transform(new Vector4(world, 1), ViewMatrix * ProjectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, clip.W);
    }

    /// <summary>The world-space direction through a viewport point (0..1 each way).</summary>
    public Vector3 ViewportPointToDirection(Vector2 viewport)
    {
        float tan = MathF.Tan(_fov * MathF.PI / 360f);
        var local = new Vector3((viewport.X * 2 - 1) * tan * Aspect, (viewport.Y * 2 - 1) * tan, 1f);
        return Vector3.Normalize(Transform.TransformDirection(local));
    }

    /// <summary>The world-space direction through a screen pixel (y down from the top).</summary>
    public Vector3 ScreenPointToDirection(Vector2 screen)
    {
        var (w, h) = TargetTexture is null ? RenderPipeline.ScreenSize : (TargetTexture.Width, TargetTexture.Height);
        return ViewportPointToDirection(new Vector2(screen.X / Math.Max(1, w), 1 - screen.Y / Math.Max(1, h)));
    }

    /// <summary>Post-processing effects of this camera (a volume on the same object), or null.</summary>
    public PostProcessVolume? PostProcess => GetComponent<PostProcessVolume>();
}

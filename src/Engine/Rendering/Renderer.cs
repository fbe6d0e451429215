namespace Engine.Rendering;

/// <summary>Base of everything a camera draws. Reading <see cref="Material"/> gives this object its own copy.</summary>
public abstract class Renderer : Behaviour
{
    private Material? _shared;
    private bool _instanced;

    /// <summary>The material as shared with other renderers; edits show on all of them.</summary>
    public Material? SharedMaterial
    {
        get => _shared;
        set { _shared = value; _instanced = false; }
    }

    /// <summary>This renderer's own material, copied from the shared one on first use.</summary>
    public Material Material
    {
        get
        {
            if (!_instanced)
            {
                _shared = _shared is null ? new Material() : new Material(_shared) { Name = _shared.Name + " (Instance)" };
                _instanced = true;
            }
            return _shared!;
        }
        set { _shared = value; _instanced = true; }
    }

    /// <summary>Whether the renderer is drawn (separate from the component being enabled).</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Whether it throws a shadow (it is drawn into the shadow maps).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>Set by the last render: some camera drew it this frame.</summary>
    public bool IsVisible { get; internal set; }

    internal int slot = -1;

    /// <summary>Drawn after opaque surfaces, back to front.</summary>
    internal virtual bool DrawsTransparent => _shared is { } m && (m.Transparent || m.Additive);

    /// <summary>World bounding sphere; false when the renderer has no extent to cull by.</summary>
    internal abstract bool Bounds(out System.Numerics.Vector3 center, out float radius);

    /// <summary>Issues the GPU draw (only called with a window).</summary>
    internal abstract void DrawGpu(ScenePass pass);

    private RenderPipeline? _pipeline;

    // the host's pipeline, remembered so leaving goes to the one joined
    protected internal override void OnEnable() => (_pipeline = Runtime.GetSystem<RenderPipeline>())?.Register(this);

    protected internal override void OnDisable()
    {
        _pipeline?.Unregister(this);
        _pipeline = null;
    }
}

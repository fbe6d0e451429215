/*
 * Keeps a pool of particles in world space, spawns them from a shape around the transform and
 * draws them as quads turned to the camera. Live particles fill the first _count slots of _p, and
 * spawning, ageing and drawing rely on that. Play and Stop set two flags: _playing keeps the clock
 * running, _emitting lets new particles out, so a stopped system can play on until its last
 * particle dies. Update emits first, then moves and removes particles. DrawGpu only reads the
 * result.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Simple camera-facing particles: emitted at a rate from a cone or a sphere, moving under
/// gravity, fading and shrinking with age. Simulated every frame with or without a window, so
/// counts and play state are the same in tests.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private struct Particle { public Vector3 Pos, Vel; public float Age, Life, Size; }

    private Particle[] _p = new Particle[64];
    private int _count;
    /// <summary>
    /// _emitCarry holds the fraction of a particle still owed from earlier frames.
    /// </summary>
    private float _time, _emitCarry;
    private bool _playing, _emitting;
    private Random _rng = new(11);

    public enum ShapeType { Cone = 0, Sphere = 1, Point = 2 }

    public float Duration { get; set; } = 5f;
    public bool Loop { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;
    public float StartLifetime { get; set; } = 2f;
    public float StartSpeed { get; set; } = 1f;
    public float StartSize { get; set; } = 0.1f;
    public Color4 StartColor { get; set; } = Color4.White;
    /// <summary>Colour multiplier at the end of a particle's life (alpha fades to its A).</summary>
    public Color4 EndColor { get; set; } = new(1, 1, 1, 0);
    public float EndSizeFactor { get; set; } = 1f;
    public float GravityModifier { get; set; }
    public float Drag { get; set; }
    /// <summary>Particles per second while emitting.</summary>
    public float RateOverTime { get; set; } = 10f;
    public bool EmissionEnabled { get; set; } = true;
    public int MaxParticles { get; set; } = 1000;
    public ShapeType Shape { get; set; } = ShapeType.Cone;
    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle { get; set; } = 25f;
    public float ShapeRadius { get; set; } = 0.1f;
    public Texture? Texture { get; set; }
    public int Seed { get; set; } = 11;

    public bool IsPlaying => _playing;
    public bool IsEmitting => _playing && _emitting && EmissionEnabled;
    public bool IsAlive => IsPlaying || _count > 0;
    public int ParticleCount => _count;
    public float Time => _time;

    internal override bool DrawsTransparent => true;

    public void Play()
    {
        // Does nothing while already emitting, so repeated calls don't restart the cycle.
        // Otherwise the clock and carry start afresh, and live particles are kept.
        if (_playing && _emitting) return;
        _playing = _emitting = true;
        _time = 0f;
        _emitCarry = 0f;
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        _emitting = false;
        if (clear) Clear();
        // With particles still alive _playing stays set, and Update clears it once the last one
        // has gone.
        if (_count == 0) _playing = false;
    }

    public void Pause() => _playing = false;
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not.</summary>
    public void Emit(int count)
    {
        // At least one particle is allowed even if MaxParticles is zero or less. Requests over the
        // limit are dropped, not queued.
        for (int i = 0; i < count && _count < Math.Max(1, MaxParticles); i++) Spawn();
    }

    /// <summary>
    /// Seed is read only here, so setting it later doesn't change the sequence.
    /// </summary>
    protected internal override void Awake() => _rng = new Random(Seed);

    protected internal override void OnEnable()
    {
        base.OnEnable();
        if (PlayOnAwake) Play();
    }

    private float R() => (float)_rng.NextDouble();

    private void Spawn()
    {
        if (_count == _p.Length) Array.Resize(ref _p, _p.Length * 2);
        var t = Transform;
        Vector3 local, dir;
        switch (Shape)
        {
            case ShapeType.Sphere:
                // The small offset keeps a draw of exactly zero from being normalised into NaN.
                dir = Vector3.Normalize(new Vector3(R() * 2 - 1, R() * 2 - 1, R() * 2 - 1) + new Vector3(1e-4f));
                local = dir * ShapeRadius * R();
                break;
            case ShapeType.Point:
                local = Vector3.Zero;
                dir = Vector3.UnitZ;
                break;
            default:
                // The square root spreads particles evenly over the disc's area; a plain random
                // radius would crowd the centre.
                float a = R() * MathF.Tau, r = MathF.Sqrt(R());
                float spread = MathF.Tan(ConeAngle * MathF.PI / 180f);
                local = new Vector3(MathF.Cos(a) * r * ShapeRadius, MathF.Sin(a) * r * ShapeRadius, 0);
                // Uses the same a and r as the position, so a particle at the centre flies
                // straight along local Z and one on the rim leans outwards by the full ConeAngle.
                dir = Vector3.Normalize(new Vector3(MathF.Cos(a) * r * spread, MathF.Sin(a) * r * spread, 1));
                break;
        }
        _p[_count++] = new Particle
        {
            Pos = t.TransformPoint(local),
            Vel = t.TransformDirection(dir) * StartSpeed,
            Life = Math.Max(0.01f, StartLifetime),
            Size = StartSize,
        };
    }

    protected internal override void Update()
    {
        float dt = Engine.Time.DeltaTime;
        if (dt <= 0f) return;
        // Only the clock and emission depend on _playing. The loop below runs regardless, so
        // particles emitted by hand still move and die.
        if (_playing)
        {
            _time += dt;
            if (IsEmitting)
            {
                _emitCarry += RateOverTime * dt;
                // Whole particles go out and the rest is carried over: at 10 per second and a 0.25
                // s step, 2.5 emits 2 and keeps 0.5, then the next step reaches 3 and emits 3.
                int n = (int)_emitCarry;
                _emitCarry -= n;
                Emit(n);
            }
            if (_time >= Duration && _emitting)
            {
                // Subtracting rather than zeroing keeps the overshoot, so 5.02 s of a 5 s cycle
                // goes on from 0.02.
                if (Loop) _time -= Duration;
                else _emitting = false;
            }
        }
        var g = new Vector3(0, -9.81f * GravityModifier, 0);
        // Clamped at zero so that strong drag or a long frame stops a particle instead of
        // reversing it.
        float drag = Math.Max(0f, 1f - Drag * dt);
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _p[i];
            p.Age += dt;
            // The last live particle fills the gap, and i steps back so that it is updated this
            // frame too. Order in the array is therefore not kept.
            if (p.Age >= p.Life) { _p[i] = _p[--_count]; i--; continue; }
            p.Vel = (p.Vel + g * dt) * drag;
            p.Pos += p.Vel * dt;
        }
        if (_playing && !_emitting && _count == 0) _playing = false;
    }

    internal override bool Bounds(out Vector3 center, out float radius)
    {
        center = Transform.Position;
        // An estimate from the current settings, not from live particles: the defaults give 1 × 2
        // + 0.1 + 0.1 + 1 = 3.2.
        radius = StartSpeed * StartLifetime + StartSize + ShapeRadius + 1f;
        return true;
    }

    internal override void DrawGpu(ScenePass pipeline)
    {
        if (_count == 0 || pipeline.CurrentCamera is not { } cam) return;
        var ct = cam.Transform;
        var right = ct.Right; var up = ct.Up;
        uint tex = Texture?.GpuId() ?? RenderPipeline.WhiteTexture;
        bool add = SharedMaterial?.Additive ?? false;
        // Flushes what is already batched before culling changes, or it would be drawn with the
        // particles' state. The flush after the loop does the same for the particles.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        if (add) Raylib.BeginBlendMode(BlendMode.Additive);
        var tint = SharedMaterial?.Color ?? Color4.White;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _p[i];
            float k = p.Age / p.Life;
            var c = Color4.Lerp(StartColor, StartColor * EndColor, k) * tint;
            // Halved because right and up are scaled as half-extents from the quad's centre.
            float s = p.Size * Maths.Lerp(1f, EndSizeFactor, k) * 0.5f;
            pipeline.DrawQuad(tex, p.Pos, right * s, up * s, RenderPipeline.ToColor(c, c.A));
        }
        Rlgl.DrawRenderBatchActive();
        if (add) Raylib.EndBlendMode();
        Rlgl.EnableBackfaceCulling();
    }
}

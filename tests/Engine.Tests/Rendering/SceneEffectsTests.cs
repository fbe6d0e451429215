/*
 * Checks terrain layer lookup, particle emission and video playback without a window, by reading
 * component state instead of pixels. Each test opens its own HeadlessHost and puts the component
 * under test on a new SceneObject. Where time matters, it moves only through StepSeconds, so
 * expected values are rates multiplied by elapsed seconds. Asserts within a test build on each
 * other: later ones count from the time, frame or particles left by earlier ones.
 */
using System.Numerics;
using Engine.Hosts;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class SceneEffectsTests
{
    [Fact]
    public void Terrain_mix_reads_one_splat_texel_under_the_point_and_picks_the_first_strongest_layer()
    {
        using var host = new HeadlessHost();
        var go = new SceneObject("Ground");
        go.Transform.Position = new Vector3(10, 0, 20);
        var t = go.AddComponent<Terrain>(x => x.Size = new Vector3(40, 5, 40));
        Assert.Equal(-1, t.GetDominantLayer(new Vector3(12, 0, 22))); // no layers yet
        t.SetLayers(new TerrainLayer { Name = "Grass" }, new TerrainLayer { Name = "Mud" }, new TerrainLayer { Name = "Rock" });
        // Indexed z, x, layer. Positions count from the object's corner at (10, 20), so world x 45
        // is (45 - 10) / 10 = 3.5, column 3.
        var w = new float[4, 4, 3];            // 10 units per texel
        w[0, 0, 1] = 1;                        // z 20..30, x 10..20: mud
        w[0, 3, 2] = 0.5f; w[0, 3, 1] = 0.5f;  // x 40..50: mud and rock equal → mud (first)
        w[3, 1, 0] = 0.2f; w[3, 1, 2] = 0.8f;  // z 50..60, x 20..30: mostly rock
        t.SetAlphamaps(w);

        // At 0.99 of the texel's width and depth, any blending with its neighbours would show
        // here; the exact 0, 1, 0 proves a single texel is read.
        Assert.Equal(new[] { 0f, 1f, 0f }, t.GetTextureMix(new Vector3(19.9f, 0, 29.9f)));
        Assert.Equal(1, t.GetDominantLayer(new Vector3(45, 0, 21)));
        Assert.Equal(2, t.GetDominantLayer(new Vector3(25, 3, 55)));
        Assert.Equal(0, t.GetDominantLayer(new Vector3(35, 0, 35))); // all zero → first layer
        Assert.Equal(new[] { 0.2f, 0f, 0.8f }, t.GetTextureMix(new Vector3(25, 0, 500))); // off the edge: the edge texel

        t.SetAlphamaps(new float[2, 2, 2]); // wrong layer count: kept the old map
        Assert.Equal(4, t.AlphamapWidth);
    }

    [Fact]
    public void Particles_emit_at_their_rate_stop_emitting_and_die_out()
    {
        using var host = new HeadlessHost(0.1f);
        var ps = new SceneObject("Dust").AddComponent<ParticleSystem>(p => { p.RateOverTime = 20; p.StartLifetime = 0.5f; });
        Assert.True(ps.IsPlaying);
        host.StepSeconds(1f);
        Assert.InRange(ps.ParticleCount, 8, 11); // half a second of life at 20 a second
        ps.EmissionEnabled = false;
        // Longer than the 0.5 s lifetime, so even a particle born just before emission was
        // switched off has expired.
        host.StepSeconds(0.6f);
        Assert.Equal(0, ps.ParticleCount);
        ps.EmissionEnabled = true;
        ps.Emit(5);
        // Stop ends emission but leaves the five particles to live out their time, hence not
        // emitting yet still alive.
        ps.Stop();
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);
        host.StepSeconds(0.6f);
        Assert.False(ps.IsAlive);
        Assert.False(ps.IsPlaying);
    }

    [Fact]
    public void A_video_shows_its_frames_on_a_material_at_its_frame_rate_and_ends()
    {
        using var host = new HeadlessHost(0.1f);
        var frames = Enumerable.Range(0, 4).Select(i => (Texture)Texture2D.Solid(new Color4(i / 4f, 0, 0), $"f{i}")).ToArray();
        var screen = new Material();
        var vp = new SceneObject("TV").AddComponent<VideoPlayer>(v => { v.Frames = frames; v.FrameRate = 4; v.TargetMaterial = screen; });
        int ends = 0;
        vp.LoopPointReached += _ => ends++;
        vp.Play();
        // 0.55 s at 4 frames a second is 2.2, so frame 2.
        host.StepSeconds(0.55f);
        Assert.Equal(2, vp.Frame);
        Assert.Same(frames[2], screen.MainTexture);
        // 1.15 s in total passes the 1 s clip's end; without looping it stops and raises the event
        // once.
        host.StepSeconds(0.6f);
        Assert.False(vp.IsPlaying);
        Assert.Equal(1, ends);
    }

    [Fact]
    public void A_painted_video_plays_pauses_stops_and_loops_into_a_render_texture()
    {
        using var host = new HeadlessHost(0.05f);
        var painted = new List<int>();
        var video = new ProceduralVideo(8, 8, frameCount: 10, frameRate: 5f, (n, pic) =>
        {
            painted.Add(n);
            for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) pic.SetPixel(x, y, new Color4(n / 10f, 0, 0));
        });
        var screen = new Material();
        var rt = new RenderTexture(16, 16);
        var vp = new SceneObject("TV").AddComponent<VideoPlayer>(v => { v.Source = video; v.TargetTexture = rt; v.TargetMaterial = screen; });
        Assert.Equal(5f, vp.FrameRate);
        Assert.Equal(2.0, vp.Length, 3);
        Assert.Equal(10, vp.FrameCount);
        vp.Play();
        // 0.5 s at 5 frames a second is 2.5, so frames 0 to 2 have been painted.
        host.StepSeconds(0.5f);
        Assert.True(vp.IsPlaying);
        Assert.Equal(2, vp.Frame);
        Assert.Same(rt, screen.MainTexture);
        Assert.Equal(new[] { 0, 1, 2 }, painted);
        Assert.Equal(3, rt.CopyCount); // each new frame copied once, not every update

        vp.Pause();
        host.StepSeconds(0.5f);
        Assert.True(vp.IsPaused);
        Assert.Equal(2, vp.Frame);
        // Seeking while paused moves the frame at once, with no host step: 1.0 s times 5 is frame
        // 5.
        vp.Time = 1.0;
        Assert.Equal(5, vp.Frame);
        vp.Play();
        host.StepSeconds(0.21f);
        Assert.Equal(6, vp.Frame);

        vp.Stop();
        Assert.False(vp.IsPlaying || vp.IsPaused);
        Assert.Equal(0.0, vp.Time);
        vp.Time = double.NaN;
        Assert.Equal(0.0, vp.Time);

        int loops = 0;
        vp.LoopPointReached += _ => loops++;
        vp.IsLooping = true;
        vp.Play();
        // Two passes of the 2 s clip leave about 0.5 s, so the range below checks that looping
        // carries the remainder over.
        host.StepSeconds(4.5f);
        Assert.Equal(2, loops);
        Assert.True(vp.IsPlaying);
        Assert.InRange(vp.Time, 0.3, 0.7);
    }
}

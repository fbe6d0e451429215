namespace Engine.Rendering;

/// <summary>
/// Switches for the renderer's savings, all on by default; the bench turns each off in turn to
/// measure what it saves against the same frame without it.
/// </summary>
internal static class RenderTuning
{
    /// <summary>A camera into a texture shown on surfaces draws only while one of them was on screen.</summary>
    public static bool SkipUnseenFeeds = true;

    /// <summary>A camera in a room a level declared draws only what the rooms it sees through their openings hold.</summary>
    public static bool RoomCulling = true;

    /// <summary>Cameras into textures keep to their <see cref="Camera.RenderInterval"/>.</summary>
    public static bool FeedIntervals = true;

    /// <summary>Bloom in two passes at an eighth of the size (off: the bright pass and four blur passes at a quarter).</summary>
    public static bool TwoPassBloom = true;

    /// <summary>A camera that clears only depth draws straight into the picture under it, not into an overlay laid over it.</summary>
    public static bool OverlayIntoTarget = true;

    /// <summary>The scene pass sends each draw itself, only what differs from the last one (off: the GPU layer's own mesh draw).</summary>
    public static bool LeanDraws = true;

    /// <summary>A merged piece filed under rooms is judged by those rooms (off: by the rooms its bounds touch, as any renderer).</summary>
    public static bool PieceRooms = true;

    /// <summary>The static merge lets a face kept whole share its corners with its object's other faces (read as a level is built).</summary>
    public static bool SharedCorners = true;

    /// <summary>
    /// Sides of the shadow map in texels where it is read with nine hard taps; with <see cref="ShadowCompare"/>
    /// it has half as many, where its one filtered tap blurs the edge as wide in the world.
    /// </summary>
    public static int ShadowMapSize = 1024;

    /// <summary>The lit shader reads the shadow map through the rasteriser's depth compare with bilinear filtering (off: nine hard taps).</summary>
    public static bool ShadowCompare = true;

    /// <summary>Another fragment source for the lit program (null: the engine's own), for a bench to compare.</summary>
    public static string? LitFragment;

    /// <summary>A frame's picture is shown when the next frame starts drawing, so its rasterising overlaps that frame's update.</summary>
    public static bool DeferredPresent = true;

    /// <summary>The shadow map's pass clears only its depth (its colour target is never read).</summary>
    public static bool ShadowDepthOnlyClear = true;

    /// <summary>The shadow map is drawn with programs that pass on only the position and write only depth.</summary>
    public static bool ShadowDepthProgram = true;

    /// <summary>Shadow casters are culled by their boxes against the map's view and by their spheres against the light's cone.</summary>
    public static bool ShadowTightCulling = true;

    /// <summary>The shadow map draws only the faces turned to the light (a closed caster's nearest depth is on one), and both sides of a double-sided sheet.</summary>
    public static bool ShadowCullBack = true;

    /// <summary>The shadow map's view keeps 1° round the torch's cone, not 4°, on fewer texels at the same sharpness.</summary>
    public static bool ShadowSnugView = true;

    /// <summary>The final upscale is built for the effects in use, not one build with each behind a uniform.</summary>
    public static bool FinalBuilds = true;

    /// <summary>The lit shader is built for a draw's lights (the shadow, the lenses compiled in only where they are among them).</summary>
    public static bool FeatureBuilds = true;

    /// <summary>A draw is lit only by lights that reach its box (range, a spot's cone, a confined light's room), not its sphere.</summary>
    public static bool LightBounds = true;

    /// <summary>A draw outside the part of the picture a spot's cone covers is drawn without that spot.</summary>
    public static bool SpotRects = true;

    /// <summary>
    /// A draw reaching past the shadow-casting spot's part of the picture is sent whole (off: in scissored
    /// pieces, those outside without it). The pieces cut the rasteriser's work (process CPU 0.92–0.93 x at
    /// night) but their extra draws cost the submitting thread about as much (frame 0.90–1.12 x under load
    /// 12–25), so they are not shipped.
    /// </summary>
    public static bool SpotWhole = true;

    /// <summary>The base camera's bright pass waits for the cameras laid over it (off: it runs before them, a target switch between).</summary>
    public static bool LateBrightPass = true;

    /// <summary>The upscale writes the window without blending (it covers every pixel whole).</summary>
    public static bool OpaqueFinal = true;


    /// <summary>Another source for the final upscale (null: the engine's own), for a bench to compare.</summary>
    public static string? FinalSource;

    /// <summary>The UI's glyphs are drawn a texel past their edges, not over the atlas's whole padding.</summary>
    public static bool TightGlyphs = true;

}

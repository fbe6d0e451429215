/*
 * Builds the punch clock from blocks and returns its TimeClock for the caller to use. The display
 * text and the sound source are made first, because TimeClockFace and TimeClock are handed them.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;

/// <summary>The reception's punch clock on the east wall, north of the corridor door.</summary>
internal static class OfficeTimeClock
{
    /// <summary>
    /// A point at floor level; Build hangs the clock 1.35 above it. Its case is 0.16 deep, so the
    /// back reaches 0.08 further east.
    /// </summary>
    public static readonly Vector3 WallFoot = new(9.8f, 0f, 6.6f);

    public static TimeClock Build(Transform level, OfficeMaterials m, int interactLayer)
    {
        var c = new SceneObject("Time Clock", level) { Layer = interactLayer };
        c.Transform.Position = WallFoot + new Vector3(0, 1.35f, 0);
        c.Transform.Rotation = Rot.Euler(0, -90f, 0);
        var face = OfficeBuild.Glowing("Time Clock Face", new Color4(0.25f, 0.15f, 0.02f), new Color4(1f, 0.55f, 0.12f));
        OfficeBuild.Block("Case", c.Transform, Vector3.Zero, new Vector3(0.4f, 0.5f, 0.16f), m.Metal, solid: false).Layer = interactLayer;
        OfficeBuild.Block("Face", c.Transform, new Vector3(0, 0.1f, 0.085f), new Vector3(0.26f, 0.14f, 0.01f), face, solid: false).Layer = interactLayer;
        var shown = new SceneObject("Display", c.Transform);
        // The lit face ends at z 0.09, so the text floats 0.0015 in front of it and is not hidden
        // by it.
        shown.Transform.LocalPosition = new Vector3(0, 0.1f, 0.0915f);
        // world text comes out upside down (its glyph texture is flipped): turned and mirrored to read from in front
        shown.Transform.LocalRotation = Rot.Euler(0f, 0f, 180f);
        // Scale applies before the turn, so a point at (1, 1) goes to (1, -1) and then to (-1, 1).
        // Together the two steps swap only left and right; dropping one would turn the text over.
        shown.Transform.LocalScale = new Vector3(1f, -1f, 1f);
        var display = shown.AddComponent<TextMesh>(t =>
        {
            t.Text = TimerScript.ClockText(0);
            t.CharacterSize = 0.034f;
            t.FontSize = 48;
            t.Color = new Color4(0.18f, 0.07f, 0.01f);
        });
        // Hands over the text so that the face can replace the starting time set above.
        c.AddComponent<TimeClockFace>(f => f.display = display);
        OfficeBuild.Block("Card Slot", c.Transform, new Vector3(0, -0.12f, 0.085f), new Vector3(0.2f, 0.03f, 0.01f), m.Logo, solid: false).Layer = interactLayer;
        OfficeBuild.Block("Card Rack", c.Transform, new Vector3(0.32f, -0.05f, 0.03f), new Vector3(0.16f, 0.4f, 0.06f), m.Wood, solid: false);
        // Covers the case and reaches z 0.1, just past the text. The card rack starts at x 0.24,
        // outside the box, so it is only decoration.
        c.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.5f, 0.2f);
        var punch = c.AddComponent<AudioSource>(a =>
        {
            a.Clip = OfficeSounds.Transmit;
            a.PlayOnAwake = false;
            a.SpatialBlend = 1f;
        });
        c.AddComponent<UIObjectInfo>(i =>
        {
            i.ObjectTitle = "Time Clock";
            i.UseText = "Clock Out";
        });
        return c.AddComponent<TimeClock>(t => t.punchSound = punch);
    }
}

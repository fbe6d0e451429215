/*
 * Checks that the office's interface text is readable by measuring contrast between text colour
 * and background colour, the same figures WCAG uses. Contrast builds on Luminance, and the three
 * readability tests hold their text to 4.5:1. They differ in the background: an image found up the
 * hierarchy, a see-through bar blended over white and black, or bare white with a shadow as
 * fallback. The last test covers the rich text parser that the panel test relies on to split text
 * into coloured runs.
 */
using System.Numerics;
using Engine.Input;
using Engine;
using Engine.UI;
using Gloam.Systems;

namespace Game.Tests;

public class PanelTextContrastTests
{
    // WCAG relative luminance of an sRGB colour
    private static double Luminance(Color4 c)
    {
        // Undoes the sRGB curve, which is straight near black and a power above it: 0.5 comes out
        // at about 0.21, not 0.5.
        static double L(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        // The weights add up to 1, so white gives 1 and black 0.
        return 0.2126 * L(c.R) + 0.7152 * L(c.G) + 0.0722 * L(c.B);
    }

    private static double Contrast(Color4 a, Color4 b)
    {
        double la = Luminance(a), lb = Luminance(b);
        // The lighter colour goes on top, so argument order doesn't matter. Results run from 1 for
        // equal colours to 1.05 / 0.05 = 21 for black on white.
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    [Fact]
    public void EveryTextOnAnOfficePanelStandsOutFromWhatItIsDrawnOn()
    {
        using var play = new OfficePlaythrough();
        var panels = SceneObject.FindObjectOfType<OfficePanels>()!.panels;
        var low = new List<string>();
        foreach (var panel in panels)
        foreach (var text in panel.GetComponentsInChildren<Text>(true))
        {
            // what it is drawn on: the nearest image at or above it
            Image? under = null;
            // Starts at the text's own object, so an image there wins over one on a parent.
            for (var t = text.Transform; t is not null && under is null; t = t.Parent)
                under = t.SceneObject.GetComponent<Image>();
            if (under is null) continue;
            // A colour tag can change part of a text, so each run is measured in its own colour.
            foreach (var run in RichText.Parse(text.Value, text.Color))
            {
                if (run.Text.Trim().Length == 0) continue;
                double ratio = Contrast(run.Color, under.Color);
                // Failures are gathered rather than asserted here, so one run of the test lists
                // them all.
                if (ratio < 4.5) low.Add($"{panel.Name}/{text.Name} '{run.Text.Trim()}': {ratio:0.00}:1");
            }
        }
        Assert.Empty(low);
    }

    [Fact]
    public void TheTopBarsLabelsReadOverABrightOrADarkScene()
    {
        using var play = new OfficePlaythrough();
        var bar = SceneObject.FindObjectsOfType<Image>().Single(i => i.SceneObject.Name == "Top Bar");
        var barRect = bar.RectTransform.ScreenRect;
        var canvas = bar.Transform.Parent!;
        var low = new List<string>();
        // the bar is see-through: what it is drawn on is the bar over whatever the view shows, a lamp or the dark
        foreach (var scene in new[] { Color4.White, Color4.Black })
        {
            var c = bar.Color;
            // Ordinary alpha blending: a black bar at alpha 0.8 over white gives 0.2 in each
            // channel.
            var under = new Color4(c.R * c.A + scene.R * (1 - c.A), c.G * c.A + scene.G * (1 - c.A), c.B * c.A + scene.B * (1 - c.A), 1f);
            foreach (var text in canvas.SceneObject.GetComponentsInChildren<Text>())
            {
                // Labels are picked by where their centre lies on screen, since the search covers
                // the bar's whole parent.
                if (text.PlainText.Trim().Length == 0 || !barRect.Contains(text.RectTransform.ScreenRect.Center)) continue;
                double ratio = Contrast(text.Color, under);
                if (ratio < 4.5) low.Add($"{text.Name} '{text.PlainText}' over {(scene.R > 0.5f ? "a lamp" : "the dark")}: {ratio:0.00}:1");
            }
        }
        Assert.Empty(low);
    }

    [Fact]
    public void TheWorldsPromptReadsOverABrightSurface()
    {
        // the prompt under the crosshair has no backing: its light words were lost over the punch clock's lit face
        using var play = new OfficePlaythrough();
        play.Tap(Key.Enter);
        play.StandAt(OfficeTimeClock.WallFoot + new Vector3(-0.8f, 0f, 0f));
        play.AimAt(OfficeTimeClock.WallFoot + new Vector3(0f, 1.35f, 0f));
        play.Host.Step(3);
        Assert.Equal("Time Clock", play.Interact.RaycastObject?.Name);
        var prompt = Gloam_GameManager.Instance.gamePanels.InteractPanel!;
        var shown = prompt.GetComponentsInChildren<Text>().Where(t => t.PlainText.Trim().Length > 0 && t.SceneObject.Name != "Key").ToList();
        Assert.Contains(shown, t => t.PlainText == "Clock Out");
        Assert.Contains(shown, t => t.PlainText == "Time Clock");
        foreach (var t in shown)
        {
            // White text scores 1:1 on white, so it passes only through a nearly opaque shadow,
            // 21:1 if that is black.
            bool reads = Contrast(t.Color, Color4.White) >= 4.5 || (t.ShadowColor.A >= 0.8f && Contrast(t.Color, t.ShadowColor) >= 4.5);
            Assert.True(reads, $"'{t.PlainText}' has nothing to stand on over a bright surface");
        }
    }

    [Fact]
    public void BoldTagsMakeBoldRuns()
    {
        var runs = RichText.Parse("grab with <b>Q</b>, <color=#fff><b>throw</b></color> plain", Color4.Black);
        Assert.Equal(new[] { false, true, false, true, false }, runs.Select(r => r.Bold).ToArray());
        Assert.Equal("grab with Q, throw plain", RichText.Strip("grab with <b>Q</b>, <color=#fff><b>throw</b></color> plain"));
    }
}

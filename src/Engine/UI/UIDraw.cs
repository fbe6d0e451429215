/*
 * Draws the active root canvases by walking their transform trees and handing each enabled graphic
 * a pixel rectangle and an alpha. DrawCanvases reads the screen height first, since ToPixels needs
 * it to flip y, then Walk carries alpha and scale down the tree and keeps the clip stack in step
 * with it. Image, Raw and Text do the painting from such a rectangle and alpha. Text also keeps
 * its layout between frames: LayoutLines fills lists that belong to the text, and DrawLines and
 * Run read them back.
 */
using System.Numerics;
using Raylib_cs;

namespace Engine.UI;

/// <summary>Draws canvases with Raylib, in tree order (later siblings on top), clipping under rect masks.</summary>
internal sealed class UIDraw
{
    /// <summary>
    /// Each entry is already intersected with the one below, so the top alone is the region in
    /// force.
    /// </summary>
    private readonly Stack<Rect> _clips = new();
    private float _screenH;

    /// <summary>
    /// Both lists are borrowed: Text points them at the current text's own lists, and LayoutLines,
    /// MaxLine and DrawLines work on whatever they point at.
    /// </summary>
    private List<(string text, Color color, float width, bool bold)> _lineParts = new();
    private List<TextLine> _lines = new();

    public void DrawCanvases()
    {
        _screenH = UIScreen.Height;
        var canvases = Canvas.Active;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c || !c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            // If drawing threw part way through a walk, its clips are still on the stack; clearing
            // starts each canvas unclipped.
            _clips.Clear();
            Walk(c.Transform, 1f, c.ScaleFactor);
            Raylib.EndScissorMode();
        }
    }

    private void Walk(Transform t, float alpha, float scale)
    {
        var go = t.SceneObject;
        if (!go.ActiveInHierarchy) return;
        var comps = go.Components;
        RectTransform? rt = null;
        bool masks = false;
        // Groups and masks are gathered before anything is drawn, so component order on the object
        // does not matter. Under an alpha of 0.5, a group of 0.5 gives 0.25, or 0.5 if it ignores
        // its parents.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case CanvasGroup cg when cg.Enabled:
                    alpha = cg.IgnoreParentGroups ? cg.Alpha : alpha * cg.Alpha;
                    break;
                case RectTransform r: rt = r; break;
                case RectMask m when m.Enabled: masks = true; break;
            }
        }
        // Leaves out the whole subtree, including child groups that ignore their parents.
        if (alpha <= 0.001f) return;
        if (rt is not null)
        {
            var px = ToPixels(rt.WorldRect, scale);
            // The object's own graphics are drawn before its mask is pushed, so the mask clips
            // only its children.
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Graphic g && g.Enabled) g.Draw(this, px, alpha);
            if (masks)
            {
                // Raylib holds one scissor region and a new one replaces it, so nesting has to be
                // worked out here.
                var clip = _clips.Count > 0 ? _clips.Peek().Intersect(px) : px;
                _clips.Push(clip);
                Scissor(clip);
            }
        }
        var ch = t.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i], alpha, scale);
        if (masks && rt is not null)
        {
            // Runs under the same condition as the push, which keeps the stack balanced. The outer
            // clip must be set again, because ending scissor mode would leave later siblings
            // unclipped.
            _clips.Pop();
            if (_clips.Count > 0) Scissor(_clips.Peek()); else Raylib.EndScissorMode();
        }
    }

    /// <summary>
    /// Scissor regions are whole pixels: x 10.6 and width 20.2 become 10 and 21.
    /// </summary>
    private static void Scissor(Rect r) => Raylib.BeginScissorMode((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));

    /// <summary>Canvas units (y up) to window pixels (y down).</summary>
    private Rect ToPixels(Rect r, float k) => new(r.X * k, _screenH - (r.Y + r.Height) * k, r.Width * k, r.Height * k);

    /// <summary>
    /// Components outside 0 to 1 saturate instead of wrapping round in the byte. The alpha scales
    /// only A: an opaque colour at 0.5 gets 128.
    /// </summary>
    internal static Color ToColor(Color4 c, float alpha) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.G * 255), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255), 0, 255), (byte)Math.Clamp((int)MathF.Round(c.A * alpha * 255), 0, 255));

    private static Rectangle R(Rect r) => new(r.X, r.Y, r.Width, r.Height);

    public void Image(Image img, Rect px, float alpha)
    {
        var color = ToColor(img.DrawColor, alpha);
        // A fully transparent fill must still go on when there is a border to draw.
        if (color.A == 0 && img.BorderWidth <= 0) return;
        // Pixels per canvas unit, recovered from the two widths; it scales the corner radius and
        // border width, which are in canvas units.
        float k = px.Width > 0 && img.RectTransform.WorldRect.Width > 0 ? px.Width / img.RectTransform.WorldRect.Width : 1f;
        var area = px;
        float fill = img.Type == ImageType.Filled ? img.FillAmount : 1f;
        // A radial fill is a plain sector with neither sprite nor border. A fill of 0.25 sweeps
        // from -90 to 0 degrees, from the top to the right.
        if (img.Type == ImageType.Filled && img.FillMethod == FillMethod.Radial360)
        {
            if (fill <= 0) return;
            var c = new Vector2(px.X + px.Width / 2, px.Y + px.Height / 2);
            float radius = MathF.Min(px.Width, px.Height) / 2;
            // Raylib angles run clockwise from +x in window space; start at the top
            Raylib.DrawCircleSector(c, radius, -90, -90 + 360 * fill, 48, color);
            return;
        }
        if (img.Type == ImageType.Filled)
        {
            if (fill <= 0) return;
            if (img.FillMethod == FillMethod.Horizontal)
            {
                float w = px.Width * fill;
                area = img.FillOrigin == 0 ? new Rect(px.X, px.Y, w, px.Height) : new Rect(px.XMax - w, px.Y, w, px.Height);
            }
            else
            {
                float h = px.Height * fill;
                // Pixel y runs down, so origin 0 keeps the bottom edge (YMax) and grows upwards.
                area = img.FillOrigin == 0 ? new Rect(px.X, px.YMax - h, px.Width, h) : new Rect(px.X, px.Y, px.Width, h);
            }
        }
        if (img.Sprite is { } sprite)
        {
            var tex = sprite.GetTexture();
            if (tex.Id == 0) return;
            var dest = area;
            var src = new Rectangle(0, 0, tex.Width, tex.Height);
            // The source is cut by the same fraction and from the same side as the area, so the
            // scale stays constant. Vertical, origin 0 and 0.25 of a 100-row texture takes rows 75
            // to 100.
            if (img.Type == ImageType.Filled)
            {
                // show the filled part of the texture, not a squashed whole
                if (img.FillMethod == FillMethod.Horizontal)
                    src = img.FillOrigin == 0 ? new Rectangle(0, 0, tex.Width * fill, tex.Height) : new Rectangle(tex.Width * (1 - fill), 0, tex.Width * fill, tex.Height);
                else
                    src = img.FillOrigin == 0 ? new Rectangle(0, tex.Height * (1 - fill), tex.Width, tex.Height * fill) : new Rectangle(0, 0, tex.Width, tex.Height * fill);
            }
            else if (img.PreserveAspect && tex.Width > 0 && tex.Height > 0)
            {
                // Fits the texture inside the rectangle and centres it: a 2:1 texture in 100 by
                // 100 becomes 100 by 50, moved down 25.
                float ar = (float)tex.Width / tex.Height;
                float w = dest.Width, h = dest.Height;
                if (w / h > ar) w = h * ar; else h = w / ar;
                dest = new Rect(dest.X + (dest.Width - w) / 2, dest.Y + (dest.Height - h) / 2, w, h);
            }
            Raylib.DrawTexturePro(tex, src, R(dest), Vector2.Zero, 0, color);
        }
        else if (img.CornerRadius > 0)
        {
            // Raylib wants roundness as a share of half the shorter side. A radius of 10 on 100 by
            // 40 gives 0.5; the cap keeps it at 1 or less.
            float r = MathF.Min(img.CornerRadius * k, MathF.Min(area.Width, area.Height) / 2);
            float roundness = MathF.Min(area.Width, area.Height) <= 0 ? 0 : r * 2 / MathF.Min(area.Width, area.Height);
            Raylib.DrawRectangleRounded(R(area), roundness, 8, color);
            if (img.BorderWidth > 0) Raylib.DrawRectangleRoundedLinesEx(R(area), roundness, 8, MathF.Max(1, img.BorderWidth * k), ToColor(img.BorderColor, alpha));
            return;
        }
        else if (color.A > 0) Raylib.DrawRectangleRec(R(area), color);
        // Goes round the full rectangle even when the fill covers part of it, and is at least one
        // pixel thick so small scales don't lose it.
        if (img.BorderWidth > 0) Raylib.DrawRectangleLinesEx(R(px), MathF.Max(1, img.BorderWidth * k), ToColor(img.BorderColor, alpha));
    }

    public void Raw(RawImage raw, Rect px, float alpha)
    {
        if (raw.Texture is null) return;
        var tex = raw.Texture.GetTexture();
        if (tex.Id == 0) return;
        var uv = raw.UvRect;
        // uv is y up; the texture's rows run down. A negative height (a render target, stored bottom-up)
        // starts at its own top row, as the drawing call flips from there
        float top = uv.Height >= 0 ? 1 - uv.Y - uv.Height : 1 - uv.Y;
        // A uv of (0, 0.5, 1, 0.5) gives top 0 and half the height, the upper half of the picture.
        // Y 1 with height -1 also gives top 0, with a negative source height.
        var src = new Rectangle(uv.X * tex.Width, top * tex.Height, uv.Width * tex.Width, uv.Height * tex.Height);
        Raylib.DrawTexturePro(tex, src, R(px), Vector2.Zero, 0, ToColor(raw.DrawColor, alpha));
    }

    public void Text(Text text, Rect px, float alpha)
    {
        if (text.Value.Length == 0) return;
        // A rectangle without width gives no ratio, so the scale factor stands in.
        float k = text.RectTransform.WorldRect.Width > 0 ? px.Width / text.RectTransform.WorldRect.Width : text.RectTransform.ScaleFactor;
        var font = text.Font ?? UIFont.Default;
        float size = MathF.Max(4, text.FontSize * k);
        var runs = text.Runs(text.DrawColor);
        float lineH = size * 1.2f * text.LineSpacing;
        // Without word wrap no width is too much, so only newlines break lines.
        float maxW = text.WordWrap ? px.Width : float.MaxValue;
        // lines are kept on the text and made again only when what they depend on changes
        var key = (text.runsVersion, text.DrawColor, size, maxW, alpha, px.Height);
        _lineParts = text.lineParts;
        _lines = text.lines;
        // Colour and alpha are in the key because the parts store finished colours. The key holds
        // the size asked for, not the shrunk one, so a hit must take the size from fittedSize.
        if (text.layoutKey.Equals(key) && _lines.Count > 0) { size = text.fittedSize; lineH = size * 1.2f * text.LineSpacing; }
        else
        {
            text.layoutKey = key;
            LayoutLines(font, runs, size, maxW, alpha);
            // Shrinks a pixel at a time until height and widest line fit, or half the wanted size
            // is reached: 20 pixels stops at 10. The half pixel of slack absorbs rounding.
            while (text.BestFit && size > text.FontSize * k * 0.5f && (_lines.Count * lineH > px.Height + 0.5f || MaxLine() > px.Width + 0.5f))
            {
                size -= 1;
                lineH = size * 1.2f * text.LineSpacing;
                LayoutLines(font, runs, size, maxW, alpha);
            }
            text.fittedSize = size;
        }
        var f = font.Get((int)MathF.Round(size));
        float total = _lines.Count * lineH;
        // Alignment counts row by row, three to a row: 5 is row 1, column 2, so centred vertically
        // and right-aligned.
        int a = (int)text.Alignment;
        int row = a / 3, col = a % 3;
        float y = row switch { 0 => px.Y, 1 => px.Y + (px.Height - total) / 2, _ => px.YMax - total };
        if (text.ShadowColor.A > 0)
        {
            // Drawn first so the text covers it; the offset's y is negated because canvas y runs
            // up.
            var sc = ToColor(text.ShadowColor, alpha);
            var off = new Vector2(text.ShadowOffset.X * k, -text.ShadowOffset.Y * k);
            DrawLines(text, f, px, y, lineH, size, col, off, sc);
        }
        DrawLines(text, f, px, y, lineH, size, col, Vector2.Zero, null);
    }

    private void DrawLines(Text text, Font f, Rect px, float y, float lineH, float size, int col, Vector2 off, Color? only)
    {
        foreach (var line in _lines)
        {
            float x = col switch { 0 => px.X, 1 => px.X + (px.Width - line.Width) / 2, _ => px.XMax - line.Width };
            for (int i = line.First; i < line.First + line.Count; i++)
            {
                // The run's own alpha decides even when one colour overrides all, so an invisible
                // run casts no shadow.
                var (s, c, w, bold) = _lineParts[i];
                var color = only ?? c;
                if (c.A > 0 && s.Length > 0)
                {
                    // Whole pixels keep glyphs sharp. The text is centred in its line: size 20 in
                    // a line of 24 starts 2 lower.
                    var at = new Vector2(MathF.Round(x + off.X), MathF.Round(y + off.Y + (lineH - size) / 2));
                    Run(f, s, at, size, UIFont.Spacing(size), color);
                    // one face only: bold is the same glyphs drawn again a little to the right
                    if (bold) Run(f, s, at + new Vector2(BoldOffset(size), 0), size, UIFont.Spacing(size), color);
                }
                // Advances past undrawn parts too, so what follows keeps its place.
                x += w;
            }
            y += lineH;
        }
    }

    /// <summary>
    /// A run of text placed as the window library places it, but each glyph's quad reaches only a texel past
    /// the glyph: the atlas pads every glyph with four transparent texels, and blending those cost a read and
    /// a write for each of their pixels, well over half of all the text's.
    /// </summary>
    private static unsafe void Run(Font f, string s, Vector2 at, float size, float spacing, Color color)
    {
        if (!Rendering.RenderTuning.TightGlyphs || f.Texture.Id == 0 || f.Recs == null || f.Glyphs == null)
        {
            Raylib.DrawTextEx(f, s, at, size, spacing, color);
            return;
        }
        // The atlas may be made at another size: one of 44 drawn at 41 scales by 41/44.
        float k = size / f.BaseSize;
        // a texel is as far as the filter reaches past a glyph's edge; a font packed without padding gets none
        float pad = MathF.Min(1f, f.GlyphPadding);
        float x = 0f;
        foreach (var rune in s.EnumerateRunes())
        {
            int cp = rune.Value;
            // the atlas holds the printable ASCII first, in order
            int index = cp - 32 is var i && i >= 0 && i < f.GlyphCount && f.Glyphs[i].Value == cp ? i : Raylib.GetGlyphIndex(f, cp);
            var rec = f.Recs[index];
            var g = f.Glyphs[index];
            if (cp != ' ' && cp != '\t')
            {
                float px = at.X + x;
                // Source and target grow by the same padding, so the glyph itself neither moves
                // nor changes size.
                var dst = new Rectangle(px + g.OffsetX * k - pad * k, at.Y + g.OffsetY * k - pad * k, (rec.Width + 2f * pad) * k, (rec.Height + 2f * pad) * k);
                var src = new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + 2f * pad, rec.Height + 2f * pad);
                Raylib.DrawTexturePro(f.Texture, src, dst, Vector2.Zero, 0f, color);
            }
            // Blanks skip the drawing but still advance; a glyph without an advance uses its own
            // width.
            x += (g.AdvanceX == 0 ? rec.Width * k : g.AdvanceX * k) + spacing;
        }
    }

    private static float BoldOffset(float size) => MathF.Max(1f, MathF.Round(size / 20f));

    private float MaxLine()
    {
        float m = 0;
        foreach (var l in _lines) m = MathF.Max(m, l.Width);
        return m;
    }

    // Splits the runs into lines no wider than maxWidth, breaking at spaces (and at newlines).
    private void LayoutLines(UIFont font, List<RichText.Run> runs, float size, float maxWidth, float alpha)
    {
        _lineParts.Clear();
        _lines.Clear();
        // A line is a range of _lineParts given by First and Count, and joins _lines only once it
        // is complete.
        var cur = new TextLine { First = 0 };
        if (runs.Count == 1 && !runs[0].Text.Contains('\n'))
        {
            // one line that fits needs no splitting into words (and no strings for them)
            var one = runs[0];
            float whole = font.LineWidth(one.Text, size) + (one.Bold ? BoldOffset(size) : 0f);
            // Text without a space can't be broken, so it stays on one line however wide.
            if (whole <= maxWidth || one.Text.IndexOf(' ') < 0)
            {
                _lineParts.Add((one.Text, ToColor(one.Color, alpha), whole, one.Bold));
                cur.Count = 1;
                cur.Width = whole;
                _lines.Add(cur);
                return;
            }
        }
        float spaceW = font.LineWidth(" ", size);
        foreach (var run in runs)
        {
            var color = ToColor(run.Color, alpha);
            var paragraphs = run.Text.Split('\n');
            for (int p = 0; p < paragraphs.Length; p++)
            {
                // Only a newline ends the line here; a run's first paragraph continues the line
                // before it, so "a " then "b\nc" gives "a b" and "c".
                if (p > 0) { _lines.Add(cur); cur = new TextLine { First = _lineParts.Count }; }
                var words = paragraphs[p].Split(' ');
                for (int w = 0; w < words.Length; w++)
                {
                    // Split drops the spaces, so each goes back on the word before it: "a  b"
                    // becomes "a ", " " and "b".
                    var word = words[w] + (w < words.Length - 1 ? " " : "");
                    if (word.Length == 0) continue;
                    float ww = font.LineWidth(word, size) + (run.Bold ? BoldOffset(size) : 0f);
                    // A trailing space doesn't count against the limit: at 60 of 100, a word of 38
                    // with a space of 5 still fits.
                    float trimmed = word.EndsWith(' ') ? ww - spaceW : ww;
                    // A line's first word is placed whatever its width, so a long word never
                    // leaves an empty line above it.
                    if (cur.Count > 0 && cur.Width + trimmed > maxWidth)
                    {
                        _lines.Add(cur);
                        cur = new TextLine { First = _lineParts.Count };
                    }
                    _lineParts.Add((word, color, ww, run.Bold));
                    cur.Count++;
                    cur.Width += ww;
                }
            }
        }
        // Added even when empty, so a finished layout has at least one line, which the reuse check
        // in Text relies on.
        _lines.Add(cur);
    }
}

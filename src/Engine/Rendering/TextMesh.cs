using System.Numerics;
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// Text standing in the world (keypad displays, labels), facing −Z of its object so that a camera
/// looking along +Z reads it. The glyph texture is rebuilt only when the text changes.
/// Unlit text glows like a lamp (signs, screens); <see cref="Lit"/> text is printed on its surface
/// and takes the scene's lights, ambient and fog as that surface does.
/// </summary>
public sealed class TextMesh : Renderer
{
    private string _text = "";
    private string? _built;
    private int _builtSize;
    private Raylib_cs.Texture2D _tex;

    private int _lines, _longest; // measured when the text is set: culling asks every frame

    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            _lines = _text.Length == 0 ? 0 : 1;
            _longest = 0;
            int run = 0;
            foreach (char c in _text)
            {
                if (c == '\n') { _lines++; run = 0; continue; }
                _longest = Math.Max(_longest, ++run);
            }
        }
    }

    public Color4 Color { get; set; } = Color4.White;
    /// <summary>World height of one line of text.</summary>
    public float CharacterSize { get; set; } = 0.1f;
    /// <summary>Pixel size the glyphs are drawn at (sharpness).</summary>
    public int FontSize { get; set; } = 20;
    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>
    /// Printed rather than glowing: drawn with the lit shader, so it is as dark as the wall it is on
    /// where no light reaches it. Off for lamps (exit signs, screens).
    /// </summary>
    public bool Lit { get; set; }

    private static Mesh? _quad;
    private Material? _litMaterial;

    internal override bool DrawsTransparent => true;

    /// <summary>Lines of text, for callers that lay things out around it.</summary>
    public int LineCount => _lines;

    /// <summary>Lines of a text follow each other this many line heights apart.</summary>
    public const float LinePitch = 1.25f;

    internal override bool Bounds(out Vector3 center, out float radius)
    {
        center = Transform.Position;
        radius = CharacterSize * (_longest * 0.6f + _lines * LinePitch) + 0.01f;
        return true;
    }

    internal override void DrawGpu(ScenePass pipeline)
    {
        if (_text.Length == 0) return;
        if (_built != _text || _builtSize != FontSize || _tex.Id == 0)
        {
            if (_tex.Id != 0) Raylib.UnloadTexture(_tex);
            int size = Math.Clamp(FontSize, 8, 128);
            var img = Glyphs(_text, size);
            _tex = Upload(img);
            Raylib.UnloadImage(img);
            _built = _text;
            _builtSize = FontSize;
        }
        // a line's glyphs stand CharacterSize high; the lines below it come a pitch apart
        float lines = Math.Max(1, LineCount);
        float h = CharacterSize * (1f + (lines - 1) * LinePitch);
        float w = h * _tex.Width / Math.Max(1f, _tex.Height);
        var t = Transform;
        var s = t.LossyScale;
        var right = t.Right * (w * 0.5f * s.X);
        var up = t.Up * (h * 0.5f * s.Y);
        int col = (int)Anchor % 3, row = (int)Anchor / 3;
        var center = t.Position + right * (1 - col) + up * (row - 1);
        // a material colour (set through the renderer, as displays do) tints the text too
        var tint = SharedMaterial is { } m ? Color * m.Color : Color;
        if (Lit) { DrawLit(pipeline, center, right, up, tint); return; }
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        pipeline.DrawQuad(_tex.Id, center, right, up, RenderPipeline.ToColor(tint, tint.A));
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    // The glyph picture on a quad through the lit path: one draw, as the unlit quad is, with the
    // lights picked for it like any surface's. The quad's frame keeps a positive determinant so its
    // lit side is the one the text reads from, mirrored or not.
    private void DrawLit(ScenePass pipeline, Vector3 center, Vector3 right, Vector3 up, Color4 tint)
    {
        var quad = _quad ??= MeshBuilder.Build(PrimitiveType.Quad);
        var mat = _litMaterial ??= new Material(Shader.Lit, "Text") { Transparent = true, DoubleSided = true, MainTexture = new GlyphTexture(this) };
        mat.Color = tint;
        var x = right * 2f;
        var y = up * 2f;
        var z = Vector3.Cross(x, y);
        z = z.LengthSquared() > 1e-12f ? Vector3.Normalize(z) : Transform.Forward;
        var world = new Matrix4x4(x.X, x.Y, x.Z, 0, y.X, y.Y, y.Z, 0, z.X, z.Y, z.Z, 0, center.X, center.Y, center.Z, 1);
        Rlgl.DrawRenderBatchActive();
        // text quads are not counted as draws, lit or not
        pipeline.DrawMesh(quad, mat, world, counted: false);
    }

    /// <summary>The glyph picture as a texture a material can hold.</summary>
    private sealed class GlyphTexture(TextMesh owner) : Texture
    {
        public override int Width => owner._tex.Width;
        public override int Height => owner._tex.Height;
        internal override uint GpuId() => owner._tex.Id;
        internal override void ReleaseGpu() { }
    }

    // The font's own line breaks space lines wider than the picture it measures for them, so the last
    // line fell off the bottom: lines are drawn one by one and stacked a pitch apart instead.
    private static Raylib_cs.Image Glyphs(string text, int size)
    {
        var font = Raylib.GetFontDefault();
        float spacing = size / 10f;
        if (text.IndexOf('\n') < 0) return Raylib.ImageTextEx(font, text, size, spacing, Raylib_cs.Color.White);
        var lines = text.Split('\n');
        var parts = new Raylib_cs.Image[lines.Length];
        int width = 1, pitch = (int)MathF.Round(size * LinePitch);
        for (int i = 0; i < lines.Length; i++)
        {
            parts[i] = Raylib.ImageTextEx(font, lines[i].Length == 0 ? " " : lines[i], size, spacing, Raylib_cs.Color.White);
            width = Math.Max(width, parts[i].Width);
        }
        var img = Raylib.GenImageColor(width, pitch * (lines.Length - 1) + size, new Raylib_cs.Color(0, 0, 0, 0));
        for (int i = 0; i < lines.Length; i++)
        {
            var p = parts[i];
            int h = Math.Min(p.Height, size);
            if (p.Width > 0 && h > 0)
                Raylib.ImageDraw(ref img, p, new Rectangle(0, 0, p.Width, h), new Rectangle(0, i * pitch, p.Width, h), Raylib_cs.Color.White);
            Raylib.UnloadImage(p);
        }
        return img;
    }

    // Text is usually seen from further off than its glyphs were drawn for: point-sampled, a shrunk
    // texture skips whole strokes and letters fall apart. Mipmaps fade the strokes instead; close up
    // the glyphs stay hard pixels.
    private static Raylib_cs.Texture2D Upload(Raylib_cs.Image img)
    {
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        unsafe
        {
            // the clear pixels around the glyphs are black: made white, averaging them in does not darken the strokes
            var px = (byte*)img.Data;
            for (int i = 0, n = img.Width * img.Height * 4; i < n; i += 4) px[i] = px[i + 1] = px[i + 2] = 255;
        }
        var tex = Raylib.LoadTextureFromImage(img);
        Raylib.GenTextureMipmaps(ref tex);
        Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        const int MagFilter = 0x2800, MinFilter = 0x2801, Nearest = 0x2600, LinearMipLinear = 0x2703;
        Rlgl.TextureParameters(tex.Id, MagFilter, Nearest);
        Rlgl.TextureParameters(tex.Id, MinFilter, LinearMipLinear);
        return tex;
    }

    protected internal override void OnDestroy()
    {
        if (_tex.Id != 0 && RenderPipeline.GpuReady) Raylib.UnloadTexture(_tex);
        _tex = default;
    }
}

using Raylib_cs;

namespace Engine.UI;

/// <summary>A picture kept as pixels (so headless runs never need a GPU) and uploaded when first drawn.</summary>
public sealed class Sprite : IUITexture
{
    private readonly Color4[]? _pixels;
    private readonly string? _file;
    private Texture2D _texture;
    private int _uploadedGeneration = -1;
    // bumped when a window closes: textures of the old GL context are gone
    internal static int GpuGeneration;

    public string Name { get; set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    private Sprite(string name, int w, int h, Color4[]? pixels, string? file)
    {
        Name = name;
        Width = w;
        Height = h;
        _pixels = pixels;
        _file = file;
    }

    /// <summary>From pixels, row 0 at the top.</summary>
    public static Sprite FromPixels(string name, int width, int height, Color4[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height) throw new ArgumentException("pixel count does not match the size");
        return new Sprite(name, width, height, pixels, null);
    }

    /// <summary>From a PNG or other image file, read when first drawn (a missing file draws nothing and logs).</summary>
    public static Sprite FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), 0, 0, null, path);

    public Texture2D GetTexture()
    {
        if (_uploadedGeneration == GpuGeneration) return _texture;
        _uploadedGeneration = GpuGeneration;
        _texture = default;
        if (_file is not null)
        {
            if (!File.Exists(_file)) { Log.Error($"[UI] Sprite file '{_file}' not found."); return _texture; }
            _texture = Raylib.LoadTexture(_file);
            Width = _texture.Width;
            Height = _texture.Height;
        }
        else if (_pixels is not null)
        {
            var img = Raylib.GenImageColor(Width, Height, new Color(0, 0, 0, 0));
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    var c = _pixels[y * Width + x];
                    Raylib.ImageDrawPixel(ref img, x, y, UIDraw.ToColor(c, 1));
                }
            _texture = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
        }
        Raylib.SetTextureFilter(_texture, TextureFilter.Bilinear);
        return _texture;
    }

    public override string ToString() => Name;
}

namespace Engine.Rendering;

/// <summary>A rectangle of a render target's pixels, [X0, X1) × [Y0, Y1), rows counted from the bottom as the scissor counts them.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly PixelRect Empty = new(int.MaxValue, int.MaxValue, int.MinValue, int.MinValue);

    public bool IsEmpty => X0 >= X1 || Y0 >= Y1;
    public int Area => IsEmpty ? 0 : (X1 - X0) * (Y1 - Y0);

    /// <summary>Widened to hold a point (a projected one may lie far off the target).</summary>
    public PixelRect Add(float x, float y)
    {
        x = Math.Clamp(x, -1e6f, 1e6f);
        y = Math.Clamp(y, -1e6f, 1e6f);
        return new((int)MathF.Min(X0, MathF.Floor(x)), (int)MathF.Min(Y0, MathF.Floor(y)), (int)MathF.Max(X1, MathF.Ceiling(x)), (int)MathF.Max(Y1, MathF.Ceiling(y)));
    }

    public PixelRect Grown(int by) => IsEmpty ? this : new(X0 - by, Y0 - by, X1 + by, Y1 + by);
    public PixelRect Clip(int w, int h) => new(Math.Max(X0, 0), Math.Max(Y0, 0), Math.Min(X1, w), Math.Min(Y1, h));
    public PixelRect Union(PixelRect o) => IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));
    public PixelRect Intersect(PixelRect o) => new(Math.Max(X0, o.X0), Math.Max(Y0, o.Y0), Math.Min(X1, o.X1), Math.Min(Y1, o.Y1));
    public bool Holds(PixelRect o) => o.IsEmpty || (!IsEmpty && X0 <= o.X0 && Y0 <= o.Y0 && X1 >= o.X1 && Y1 >= o.Y1);
    public bool Covers(int w, int h) => X0 <= 0 && Y0 <= 0 && X1 >= w && Y1 >= h;
}

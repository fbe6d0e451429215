using System.Numerics;

namespace Kestrel.Helpers;

/// <summary>An ordered pair with a current value; the pair may be given flipped.</summary>
[Serializable]
public struct MinMaxValue
{
    public float min;
    public float max;
    public float value;

    public MinMaxValue(float min, float max)
    {
        this.min = min;
        this.max = max;
        value = min;
    }

    public MinMaxValue(float min, float max, float value)
    {
        this.min = min;
        this.max = max;
        this.value = value;
    }

    public readonly bool Flipped => max < min;
    public readonly float RealMin => Flipped ? max : min;
    public readonly float RealMax => Flipped ? min : max;

    /// <summary>The pair swapped, with the value set to the new minimum.</summary>
    public readonly MinMaxValue Flip() => new(max, min);

    public static implicit operator Vector2(MinMaxValue v) => new(v.RealMin, v.RealMax);
    public static implicit operator MinMaxValue(Vector2 v) => new(v.X, v.Y, 0f);

    public override readonly string ToString() => $"({min}, {max}; {value})";
}

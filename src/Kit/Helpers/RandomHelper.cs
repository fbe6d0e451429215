namespace Kestrel.Helpers;

/// <summary>Draws an index that never repeats the previous one. Each user keeps its own instance.</summary>
public sealed class RandomHelper
{
    private int _old;

    /// <summary>The last value drawn (starts at 0, so the first draw of a wider range is never 0).</summary>
    public int Last => _old;

    /// <summary>A value in min..max-1 other than the last one drawn; min when the range holds one value.</summary>
    public int Range(int min, int max)
    {
        if (min == max) return min;
        int count = max - min;
        if (count <= 1) return min;
        int v;
        if (_old >= min && _old < max)
        {
            // uniform over the other values: skip over the previous one
            v = min + System.Random.Shared.Next(count - 1);
            if (v >= _old) v++;
        }
        else v = min + System.Random.Shared.Next(count);
        _old = v;
        return v;
    }
}

using Kestrel.Utility;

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
        if (max - min <= 1) return min;
        return _old = Utilities.RandomUnique(min, max, _old);
    }
}

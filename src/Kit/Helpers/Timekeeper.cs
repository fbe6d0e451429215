using Engine;

namespace Kestrel.Helpers;

/// <summary>Frame time that keeps running while the game's time scale is 0 (menus, pauses).</summary>
public sealed class Timekeeper
{
    public float prevRealTime;
    public float thisRealTime;

    /// <summary>Call once per frame before reading <see cref="deltaTime"/>.</summary>
    public void UpdateTime()
    {
        prevRealTime = thisRealTime;
        thisRealTime = Time.RealtimeSinceStartup;
    }

    public float deltaTime =>
        Time.TimeScale > 0f ? Time.DeltaTime / Time.TimeScale : Time.RealtimeSinceStartup - prevRealTime;
}

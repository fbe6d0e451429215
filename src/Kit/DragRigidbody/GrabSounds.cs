using System.Numerics;

namespace Gloam.Systems;

/// <summary>Plays grab sounds; a sound the engine cannot play is skipped.</summary>
internal static class GrabSounds
{
    public static void Play(object? clip, Vector3 at, float volume)
    {
        if (clip is null) return;
        if (clip is Action<Vector3, float> play) play(at, volume);
    }
}

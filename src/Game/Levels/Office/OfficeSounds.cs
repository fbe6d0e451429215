using Engine.Audio;

/// <summary>The office's sounds, synthesised once and shared by every load of the level.</summary>
internal static class OfficeSounds
{
    private static AudioClip? _hum, _coin, _transmit;
    private static AudioClip[]? _distant;

    /// <summary>The mains hum of the tube lights.</summary>
    public static AudioClip Hum => _hum ??= Synth.Drone(4f, 60f);

    public static AudioClip Coin => _coin ??= Synth.CoinChime();

    /// <summary>The machine taking an object in.</summary>
    public static AudioClip Transmit => _transmit ??= Synth.Click(3);

    /// <summary>Creaks and knocks from somewhere else in the building.</summary>
    public static AudioClip[] Distant => _distant ??= new[]
    {
        Synth.DoorCreak(0), Synth.DoorCreak(1), Synth.DoorCreak(2),
        Synth.Footstep(FootstepSurface.Wood, 1), Synth.Footstep(FootstepSurface.Concrete, 2), Synth.Click(1),
    };
}

namespace Gloam.Systems;

/// <summary>What an option controls.</summary>
public enum OptionType
{
    Custom = 0,
    Volume = 1,
    PostBloom = 2,
    PostGrain = 3,
    PostMotionBlur = 4,
    PostAmbient = 5,
    Resolution = 6,
    Fullscreen = 7,
    Antialiasing = 8,
    TextureQuality = 9,
    ShadowResolution = 10,
    ShadowDistance = 11,
    VSync = 12,
    InputController = 13,
    Language = 14,
}

/// <summary>Whether the options screen runs on a computer or a console.</summary>
public enum PlatformMode
{
    Computer = 0,
    Console = 1,
}

/// <summary>For which input device an option is shown.</summary>
public enum OptionVisibleType
{
    Both = 0,
    GamepadOnly = 1,
    KeyboardOnly = 2,
}

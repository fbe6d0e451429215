namespace Engine.Audio;

/// <summary>Surfaces the synthesiser makes footsteps for.</summary>
public enum FootstepSurface
{
    Concrete = 0,
    Carpet = 1,
    Wood = 2,
    Metal = 3,
    Tile = 4,
    Gravel = 5,
    Water = 6,
}

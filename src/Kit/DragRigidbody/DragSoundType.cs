namespace Gloam.Systems;

/// <summary>When a draggable object plays its grab sound.</summary>
public enum DragSoundType
{
    None = 0,
    MoreTimes = 1,
    Once = 2,
}

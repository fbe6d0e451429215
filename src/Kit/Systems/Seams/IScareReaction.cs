namespace Gloam.Systems;

/// <summary>A held item that reacts to a jumpscare (the flashlight flickers).</summary>
public interface IScareReaction
{
    void Event_Scare();
}

namespace Gloam.Systems;

/// <summary>
/// A part of the player that the game manager's control lock switches (movement, look, leaning,
/// dynamic-object handling). Implementers register themselves in <see cref="Engine.SceneServices"/>.
/// </summary>
public interface IPlayerControllable
{
    void SetControllable(bool controllable);
}

using Engine;
using Gloam.Systems;
using Gloam.UI;
using Kestrel.Input;

/// <summary>
/// Puts the game's input handler (over the game's input actions) and the game manager with its
/// heads-up display into the scene being built. The player (with its reference holder) must be in
/// the same scene; call this from scene code.
/// </summary>
public static class GameHud
{
    public static Gloam_GameManager Install(SceneObject player, Action<Gloam_GameManager>? setup = null)
    {
        if (SceneObject.FindObjectOfType<InputHandler>(true) is null)
            new SceneObject("InputHandler").AddComponent<InputHandler>(h => h.inputActionAsset = GameData.LoadInputActions());
        return new SceneObject("GameManager").AddComponent<Gloam_GameManager>(gm =>
        {
            gm.m_PlayerObj = player;
            HudBuilder.Build(gm);
            setup?.Invoke(gm);
        });
    }
}

using Engine;

/// <summary>
/// The developer scenes: one small scene per subsystem (a room to walk in, every UI widget, the HUD),
/// registered only with <c>--dev</c> or by tests, so <c>--scene</c> lists what players can open.
/// </summary>
public static class DevScenes
{
    public static void RegisterAll()
    {
        SceneManager.Register(new SandboxScene());
        SceneManager.Register(new UITestScene());
        SceneManager.Register(new HudPreviewScene());
        SceneManager.Register(new CharacterPreviewScene());
        SceneManager.Register(new ZombiePreviewScene());
        SceneManager.Register(new InventoryPreviewScene());
        SceneManager.Register(new PlayerPreviewScene());
        SceneManager.Register(new HeldLightPreviewScene());
        SceneManager.Register(new PropsScene());
        SceneManager.Register(new WeaponPreviewScene());
        SceneManager.Register(new GuidancePreviewScene());
    }
}

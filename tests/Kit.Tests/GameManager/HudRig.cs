using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Gloam.Systems;
using Gloam.UI;
using Kestrel.Input;
using Kit.Tests.GameManager.StandIns;
using Kit.Tests.Input;

namespace Kit.Tests.GameManager;

/// <summary>A scene with the input handler, a player holding its reference holder and stand-in parts, two cameras with blur and the HUD.</summary>
internal sealed class HudRig : IDisposable
{
    public readonly HeadlessHost Host;
    public Gloam_GameManager Gm => Gloam_GameManager.Instance;
    public PlayerController Player = null!;
    public MouseLook Look = null!;
    public HealthManager Health = null!;
    public CutsceneManager Cutscene = null!;
    public ItemSwitcher Switcher = null!;
    public MenuController Menu = null!;
    public BlurEffect? MainBlur, ArmsBlur;
    public ColorGrading? Grading;

    public HudRig(bool withPostProcessing = true, Action<HeadlessHost>? beforeLoad = null, string? bindingsFile = null)
    {
        Host = InputRig.Start(beforeLoad: beforeLoad, bindingsFile: bindingsFile, build: () =>
        {
            var player = new SceneObject("Player");
            var sm = player.AddComponent<ScriptManager>();
            Player = player.AddComponent<PlayerController>();
            Look = player.AddComponent<MouseLook>();
            player.AddComponent<PlayerFunctions>();
            Health = player.AddComponent<HealthManager>();
            Switcher = player.AddComponent<ItemSwitcher>();
            if (withPostProcessing)
            {
                var main = new SceneObject("Main Camera", player.Transform);
                sm.MainCamera = main.AddComponent<Camera>();
                sm.MainPostProcess = main.AddComponent<PostProcessVolume>();
                MainBlur = sm.MainPostProcess.Profile.AddSettings<BlurEffect>();
                var arms = new SceneObject("Arms Camera", main.Transform);
                sm.ArmsCamera = arms.AddComponent<Camera>();
                sm.ArmsPostProcess = arms.AddComponent<PostProcessVolume>();
                ArmsBlur = sm.ArmsPostProcess.Profile.AddSettings<BlurEffect>();
                Grading = sm.ArmsPostProcess.Profile.AddSettings<ColorGrading>();
            }
            var managers = new SceneObject("Game Manager");
            Menu = managers.AddComponent<MenuController>();
            Cutscene = managers.AddComponent<CutsceneManager>();
            managers.AddComponent<Gloam_GameManager>(gm =>
            {
                gm.m_PlayerObj = player;
                HudBuilder.Build(gm);
            });
        });
        Host.Step();
    }

    public void Dispose() => Host.Dispose();

    /// <summary>Key cap text and label text of a control row.</summary>
    public static (string key, string label) RowTexts(SceneObject row)
    {
        var cap = row.Transform.Children[0].SceneObject.GetComponentInChildren<Engine.UI.Text>(true)!;
        var label = row.Transform.Children[1].SceneObject.GetComponent<Engine.UI.Text>()!;
        return (cap.Value, label.Value);
    }
}

using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Gloam.Systems;
using Gloam.UI;
using Kestrel.Input;
using Gloam.Player;
using Kit.Tests.Input;

namespace Kit.Tests.GameManager;

/// <summary>
/// A scene with the input handler, a player (its reference holder, the real controller and look, and
/// fakes of the seams not built here), two cameras with blur and the HUD.
/// </summary>
internal sealed class HudRig : IDisposable
{
    public readonly HeadlessHost Host;
    public Gloam_GameManager Gm => Gloam_GameManager.Instance;
    public PlayerController Player = null!;
    public MouseLook Look = null!;
    public FakeLeaning Leaning = null!;
    public FakeHealth Health = null!;
    public FakeCutscenes Cutscene = null!;
    public FakeItemSwitcher Switcher = null!;
    public FakeMenu Menu = null!;
    public BlurEffect? MainBlur, ArmsBlur;
    public ColorGrading? Grading;

    public HudRig(bool withPostProcessing = true, Action<HeadlessHost>? beforeLoad = null, string? bindingsFile = null)
    {
        Host = InputRig.Start(beforeLoad: beforeLoad, bindingsFile: bindingsFile, build: () =>
        {
            var player = new SceneObject("Player");
            var sm = player.AddComponent<ScriptManager>();
            // the controller sets the stamina bar's range to its own; the HUD tests read it in percent
            Player = player.AddComponent<PlayerController>(p => p.staminaSettings.playerMaxStamina = 100f);
            Look = player.AddComponent<MouseLook>();
            Leaning = player.AddComponent<FakeLeaning>();
            Health = player.AddComponent<FakeHealth>();
            Switcher = player.AddComponent<FakeItemSwitcher>();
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
            Menu = managers.AddComponent<FakeMenu>();
            Cutscene = managers.AddComponent<FakeCutscenes>();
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

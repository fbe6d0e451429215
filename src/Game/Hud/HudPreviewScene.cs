using Engine;
using Engine.Rendering;
using Gloam.Systems;

/// <summary>
/// The sandbox room with the heads-up display on show: a notification, a hint pop-up with its key
/// rows and the blur of a locked player. For looking at the HUD as a player sees it.
/// </summary>
public sealed class HudPreviewScene : SceneDefinition
{
    public const string SceneName = "HudPreview";
    public override string Name => SceneName;

    public override void Build()
    {
        new SandboxScene().Build();
        var eye = SceneObject.Find("Main Camera")!;
        var volume = eye.GetComponent<PostProcessVolume>() ?? eye.AddComponent<PostProcessVolume>();
        volume.Profile.AddSettings<BlurEffect>().Enabled = false;

        // an arms camera that draws nothing of its own, so both blurs have a camera
        var arms = new SceneObject("Arms Camera", eye.Transform);
        var armsCam = arms.AddComponent<Camera>(c => { c.Depth = 1; c.ClearFlags = CameraClearFlags.Depth; c.CullingMask = 0; });
        var armsVolume = arms.AddComponent<PostProcessVolume>();
        armsVolume.Profile.AddSettings<BlurEffect>().Enabled = false;
        armsVolume.Profile.AddSettings<ColorGrading>();

        var player = new SceneObject("Player");
        player.AddComponent<ScriptManager>(s =>
        {
            s.MainCamera = eye.GetComponent<Camera>();
            s.ArmsCamera = armsCam;
            s.MainPostProcess = volume;
            s.ArmsPostProcess = armsVolume;
        });
        GameHud.Install(player);
        player.AddComponent<HudPreview>();
    }
}

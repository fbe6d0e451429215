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
        var sm = SceneObject.FindObjectOfType<ScriptManager>(true) ?? new SceneObject("Player").AddComponent<ScriptManager>();
        if (sm.MainCamera == null && SceneObject.Find("Main Camera") is { } eye) sm.MainCamera = eye.GetComponent<Camera>();
        if (sm.MainPostProcess == null && sm.MainCamera != null)
            sm.MainPostProcess = sm.MainCamera!.SceneObject.GetComponent<PostProcessVolume>() ?? sm.MainCamera.SceneObject.AddComponent<PostProcessVolume>();
        WithBlur(sm.MainPostProcess);

        // the arms camera gets the blur and the grading the lock and the greyscale switch
        if (sm.ArmsCamera == null && sm.MainCamera != null)
        {
            var arms = new SceneObject("Arms Camera", sm.MainCamera!.Transform);
            sm.ArmsCamera = arms.AddComponent<Camera>(c => { c.Depth = 1; c.ClearFlags = CameraClearFlags.Depth; c.CullingMask = 0; });
        }
        if (sm.ArmsPostProcess == null && sm.ArmsCamera != null)
            sm.ArmsPostProcess = sm.ArmsCamera!.SceneObject.GetComponent<PostProcessVolume>() ?? sm.ArmsCamera.SceneObject.AddComponent<PostProcessVolume>();
        WithBlur(sm.ArmsPostProcess);
        if (sm.ArmsPostProcess != null && !sm.ArmsPostProcess!.Profile.HasSettings<ColorGrading>()) sm.ArmsPostProcess.Profile.AddSettings<ColorGrading>();

        GameHud.Install(sm.SceneObject);
        sm.SceneObject.AddComponent<HudPreview>();
    }

    private static void WithBlur(PostProcessVolume? volume)
    {
        if (volume != null && !volume!.Profile.HasSettings<BlurEffect>()) volume.Profile.AddSettings<BlurEffect>().Enabled = false;
    }
}

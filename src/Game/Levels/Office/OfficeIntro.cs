using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.UI;
using Gloam.Player;
using Gloam.Systems;

/// <summary>
/// The first day's intro: a camera glides from the selling machine across the reception to where the
/// player stands, then the welcome letter waits. Only a new game from the menu asks for it, so a
/// continued shift or a restart goes straight to work; the jump action skips it.
/// </summary>
public sealed class OfficeIntro : Behaviour
{
    public const string CutsceneName = "Intro";
    /// <summary>Set by the loading screen for a new game; the office plays the intro once and clears it.</summary>
    public const string PendingPref = "IntroPending";
    public const float Length = 6f;

    public CutsceneManager? manager;
    private bool _checked;

    protected override void Update()
    {
        if (_checked) return;
        _checked = true;
        if (Preferences.GetInt(PendingPref, 0) != 1) return;
        Preferences.DeleteKey(PendingPref);
        if (SaveGameHandler.GameBeingLoaded || Kestrel.Helpers.Prefs.Game_LoadState != 0) return;
        if (manager != null) manager!.PlayOrAddCutscene(CutsceneName);
    }

    /// <summary>Asks the office for its intro (a new game), or takes a request back.</summary>
    public static void Ask(bool play)
    {
        if (play) Preferences.SetInt(PendingPref, 1);
        else Preferences.DeleteKey(PendingPref);
    }

    public static void Build(Transform level, Gloam_GameManager gm, SceneObject quotaHud)
    {
        var director = new SceneObject("Intro Cutscene", level);
        var camObj = new SceneObject("Intro Camera", director.Transform);
        camObj.AddComponent<Camera>(c => { c.FieldOfView = 55f; c.NearClipPlane = 0.05f; c.BackgroundColor = RenderSettings.FogColor; });
        camObj.SetActive(false);
        var timeline = new TimelineAsset { Name = CutsceneName };
        timeline.AddTrack(new ActivationTrack { Target = camObj }).AddRange(0, Length);
        // from beside the machine, high, down to the player's eyes at the start, facing the front desk
        var eye = OfficeRooms.Start + new Vector3(0f, PlayerRig.CentreHeight + 0.65f, 0f);
        var dolly = new AnimationClip("Glide");
        dolly.SetCurve("Intro Camera", "localPosition.x", AnimationCurve.EaseInOut(0, -2.6f, Length, eye.X));
        dolly.SetCurve("Intro Camera", "localPosition.y", AnimationCurve.EaseInOut(0, 2.4f, Length, eye.Y));
        dolly.SetCurve("Intro Camera", "localPosition.z", AnimationCurve.EaseInOut(0, 1.0f, Length, eye.Z));
        dolly.SetCurve("Intro Camera", "localEulerAngles.y", AnimationCurve.EaseInOut(0, -50f, Length, 0f));
        dolly.SetCurve("Intro Camera", "localEulerAngles.x", AnimationCurve.EaseInOut(0, 16f, Length, 4f));
        timeline.AddTrack(new AnimationTrack { Target = director }).AddClip(dolly, 0, Length);
        var drone = new SceneObject("Intro Drone", director.Transform).AddComponent<AudioSource>(a =>
        {
            a.PlayOnAwake = false;
            a.SpatialBlend = 0f;
            a.Volume = 0.5f;
        });
        timeline.AddTrack(new AudioTrack { Source = drone }).AddClip(Synth.Drone(Length, 41f), 0);
        var d = director.AddComponent<PlayableDirector>(p => p.PlayableAsset = timeline);

        var canvas = UIBuilder.Canvas("Intro Prompt", sortOrder: 30).Transform;
        var prompt = UIBuilder.Element(canvas, "Intro Texts", out var prt);
        prt.Stretch();
        var caption = UIBuilder.Text(prompt.Transform, "NIGHT SHIFT  -  DAY ONE", 26, Engine.UI.TextAnchor.MiddleLeft, new Color4(0.86f, 0.8f, 0.68f), "Intro Caption");
        caption.RectTransform.Place(new Vector2(0, 0), new Vector2(520, 40), new Vector2(40, 30), new Vector2(0, 0));
        var hint = UIBuilder.Text(prompt.Transform, "SPACE  skip", 20, Engine.UI.TextAnchor.MiddleRight, new Color4(0.85f, 0.82f, 0.75f), "Skip Prompt");
        hint.RectTransform.Place(new Vector2(1, 0), new Vector2(240, 40), new Vector2(-30, 30), new Vector2(1, 0));
        // the jump key skips: the one bound now
        hint.SceneObject.AddComponent<BoundKeysText>(k => { k.template = "{Jump}  skip"; k.text = hint; k.upperCase = true; });
        prompt.SetActive(false);

        var manager = director.AddComponent<CutsceneManager>(c =>
        {
            c.gameManager = gm;
            c.Cutscenes = new List<Cutscene> { new() { Name = CutsceneName, Time = CutsceneTime.Duration, Director = d } };
            c.skipHint = prompt;
            c.hideWhileRunning = new[] { quotaHud };
        });
        director.AddComponent<OfficeIntro>(i => i.manager = manager);
    }
}

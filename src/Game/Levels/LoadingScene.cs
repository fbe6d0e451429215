/*
 * Lays out the whole loading screen in one call to Build and leaves the running of it to
 * components. The backdrop, texts, progress bar and fade panel are made first and kept in locals.
 * They are then handed to a SceneLoader along with the table of levels it can announce, so the
 * loader has to come last. Before that, OfficeIntro is told whether this is a new game. The class
 * keeps no state between calls; its only data are the scene's name and the tips.
 */
using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.UI;
using TextAnchor = Engine.UI.TextAnchor;
using Gloam.Systems;
using Gloam.UI;
using Kestrel.Input;

/// <summary>
/// The loading screen between the menu and a level: the level's name and description over a dark
/// picture, a tip, a progress bar, and the level loading behind it.
/// </summary>
public sealed class LoadingScene : SceneDefinition
{
    /// <summary>
    /// A constant, so the scene can be named without an instance, as Build does below with
    /// OfficeScene and RouletteScene.
    /// </summary>
    public const string SceneName = "SceneLoader";
    public override string Name => SceneName;

    /// <summary>Shown one at a time while the level loads.</summary>
    public static readonly string[] Tips =
    {
        "The machine pays more for things nobody would miss.",
        "Keep your torch low. Something in the dark likes the light.",
        "Throwing an object into the hopper counts as delivering it.",
        "The quota rises by a quarter with every promotion.",
        "A save is made when you reach certain doors. Trust them.",
    };

    public override void Build()
    {
        RenderSettings.AmbientLight = new Color4(0, 0, 0);
        // The screen size is asked for only when the GPU is ready; otherwise this step is skipped
        // and the rest of the scene is built just the same.
        if (RenderPipeline.GpuReady)
        {
            var (w, h) = RenderPipeline.ScreenSize;
            StartupWarmup.PrepareHudTexts(w, h);
        }
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color4(0.01f, 0.01f, 0.012f);

        new SceneObject("Input").AddComponent<InputHandler>(h => h.inputActionAsset = GameData.LoadInputActions());
        new SceneObject("Texts").AddComponent<TextsSource>(t => t.textTableAsset = GameData.Texts);

        var canvas = UIBuilder.Canvas("Loading UI", new Vector2(1280, 720)).Transform;
        var back = UIBuilder.Panel(canvas, "LevelBackground", new Color4(0.02f, 0.02f, 0.025f, 1f));
        // a dim red band across the picture: the office seen through a dirty window
        var band = UIBuilder.Image(back.Transform, "Band", new Color4(0.16f, 0.03f, 0.03f, 0.55f), new Vector2(0, 220));
        // Anchored to both side edges at mid height, so the zero width given above means the full
        // width of the canvas; the band is 220 high and sits 40 above the middle.
        band.RectTransform.AnchorMin = new Vector2(0, 0.5f);
        band.RectTransform.AnchorMax = new Vector2(1, 0.5f);
        band.RectTransform.AnchoredPosition = new Vector2(0, 40);

        // Name and description start blank and are passed to the loader below. The name's pivot is
        // its bottom edge at 72 and the description's its top edge at 62, so they grow away from
        // each other with a gap of 10 between.
        var name = UIBuilder.Text(canvas, "", 54, TextAnchor.LowerLeft, new Color4(0.86f, 0.8f, 0.74f), "LevelName");
        name.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(1000, 80), new Vector2(80, 72), new Vector2(0, 0));
        var desc = UIBuilder.Text(canvas, "", 22, TextAnchor.UpperLeft, new Color4(0.62f, 0.6f, 0.58f), "LevelDescription");
        desc.RectTransform.Place(new Vector2(0, 0.5f), new Vector2(900, 90), new Vector2(80, 62), new Vector2(0, 1));

        // Next leaves out its upper bound, so five tips give an index from 0 to 4. Tips must keep
        // at least one entry, or the lookup throws.
        var tip = UIBuilder.Text(canvas, Tips[new Random().Next(Tips.Length)], 20, TextAnchor.MiddleLeft, new Color4(0.7f, 0.66f, 0.5f), "Tip");
        tip.RectTransform.Place(new Vector2(0, 0), new Vector2(1000, 40), new Vector2(80, 90), new Vector2(0, 0));
        LoadingTips.Add(tip);

        var barBack = UIBuilder.Image(canvas, "ProgressBack", new Color4(0.12f, 0.12f, 0.13f, 1f), new Vector2(0, 6));
        // The offsets leave 80 at each side and run from 60 to 66 above the bottom edge: on a
        // canvas 1280 wide the bar is 1120 long and 6 high.
        barBack.RectTransform.AnchorMin = new Vector2(0, 0);
        barBack.RectTransform.AnchorMax = new Vector2(1, 0);
        barBack.RectTransform.OffsetMin = new Vector2(80, 60);
        barBack.RectTransform.OffsetMax = new Vector2(-80, 66);
        // A child of the bar's background, filled from nothing; progress shows through FillAmount,
        // not through a change of size.
        var bar = UIBuilder.Panel(barBack.Transform, "ProgressBar", new Color4(0.62f, 0.16f, 0.14f, 1f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;

        var spinner = UIBuilder.Text(canvas, "LOADING…", 20, TextAnchor.MiddleRight, new Color4(0.62f, 0.16f, 0.14f), "Spinner");
        spinner.RectTransform.Place(new Vector2(1, 0), new Vector2(300, 40), new Vector2(-80, 90), new Vector2(1, 0));
        // Shares its corner and right alignment with the spinner text, so the two would overlap if
        // shown together.
        var manual = UIBuilder.Text(canvas, "PRESS ANY KEY", 22, TextAnchor.MiddleRight, new Color4(0.9f, 0.86f, 0.8f), "ManualSwitchText");
        manual.RectTransform.Place(new Vector2(1, 0), new Vector2(400, 40), new Vector2(-80, 90), new Vector2(1, 0));

        // Starts fully transparent, and is made after the other children of the canvas so that it
        // can cover them.
        var fade = UIBuilder.Panel(canvas, "BlackScreen", new Color4(0, 0, 0, 0));
        var fadePanel = fade.SceneObject.AddComponent<UIFadePanel>(f => f.FadeImage = fade);

        // a new game (nothing to load) opens the office on its intro; a continue or a load does not
        OfficeIntro.Ask(Kestrel.Helpers.Prefs.Game_LoadState == 0);
        new SceneObject("SceneLoader").AddComponent<SceneLoader>(l =>
        {
            // Each entry takes its scene name from the scene's own constant, so renaming a scene
            // there carries over to here.
            l.SceneInfos = new[]
            {
                new SceneInfo
                {
                    SceneBuildName = OfficeScene.SceneName, LevelName = "The Office", LevelNameKey = "Levels.Office",
                    LevelDescription = "Night shift. Sell what you find. Meet the quota before the days run out.", LevelDescriptionKey = "Levels.OfficeDescription",
                },
                new SceneInfo
                {
                    SceneBuildName = RouletteScene.SceneName, LevelName = "The Back Room", LevelNameKey = "Levels.Roulette",
                    LevelDescription = "One revolver, one dealer, and a cylinder you both know too well.", LevelDescriptionKey = "Levels.RouletteDescription",
                },
            };
            l.TipsManager = tip.SceneObject;
            l.BlackScreenFade = fadePanel;
            l.Spinner = spinner.SceneObject;
            l.ManualSwitchText = manual.SceneObject;
            l.LevelNameText = name;
            l.LevelDescriptionText = desc;
            l.LevelBackground = back;
            l.ProgressBar = bar;
            l.SwitchManually = false;
            // a moment to read the level's name and a tip before it comes
            l.TimeBeforeLoad = 1;
        });
    }
}

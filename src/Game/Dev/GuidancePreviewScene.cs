/*
 * Builds a test corridor along the z axis in which each guidance feature has its own trigger
 * volume, met in turn as the player walks north from z 0. Build makes the shell first, then the
 * player and the HUD's game manager, because the objectives, icons and cutscene are wired to
 * these. Next come the volumes: objectives at z 1, a hint at 3.5, the lamp at 6.5, the door at 9,
 * the ambience from 12, the cutscene at 15 and the closing objective at 18. The method Cutscene
 * adds the figure, the timeline and the manager that plays it. Objective numbers and the
 * cutscene's name link the pieces, so they must agree wherever they appear.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Animation = Engine.Animation.Animation;

/// <summary>
/// The guidance layer in one corridor, walked from south to north: objectives in their list, a hint,
/// a volume that fires three times, a door that swings open, markers over three crates, an ambience
/// zone, and at the far end a cutscene (a slow look at what waits in the alcove) that the jump key
/// skips. A pit in the floor puts a fallen player back.
/// </summary>
public sealed class GuidancePreviewScene : SceneDefinition
{
    public const string SceneName = "GuidancePreview";
    public override string Name => SceneName;

    /// <summary>Where the cutscene starts, for tests and screenshots.</summary>
    public static readonly Vector3 CutsceneTriggerAt = new(0f, 1f, 15f);
    /// <summary>
    /// Used for the manager's entry and for the trigger's queue, which refers to the cutscene by
    /// this name alone.
    /// </summary>
    public const string CutsceneName = "Alcove";

    public override void Build()
    {
        Layers.Define(OfficeScene.InteractLayer, "Interact");
        LevelBuild.Atmosphere(ambient: new Color4(0.07f, 0.07f, 0.08f), fog: new Color4(0.015f, 0.015f, 0.02f), fogDensity: 0.05f);

        var m = new OfficeMaterials();
        var hall = new SceneObject("Corridor").Transform;
        // The shell encloses x -2.5 to 2.5, y 0 to 3 and z -2 to 20; each block's centre is set
        // half its thickness outside that space. The floor's centre at y -0.1, for example, puts
        // its top at 0, where the player and crates stand.
        LevelBuild.Block("Floor", hall, new Vector3(0, -0.1f, 9f), new Vector3(5f, 0.2f, 22f), m.Carpet, tiled: true);
        LevelBuild.Block("Ceiling", hall, new Vector3(0, 3.1f, 9f), new Vector3(5f, 0.2f, 22f), m.Ceiling, tiled: true);
        LevelBuild.Block("Wall West", hall, new Vector3(-2.6f, 1.5f, 9f), new Vector3(0.2f, 3f, 22f), m.Wallpaper, tiled: true);
        LevelBuild.Block("Wall East", hall, new Vector3(2.6f, 1.5f, 9f), new Vector3(0.2f, 3f, 22f), m.Wallpaper, tiled: true);
        LevelBuild.Block("Wall South", hall, new Vector3(0, 1.5f, -2.1f), new Vector3(5f, 3f, 0.2f), m.Wallpaper);
        LevelBuild.Block("Wall North", hall, new Vector3(0, 1.5f, 20.1f), new Vector3(5f, 3f, 0.2f), m.Concrete);
        foreach (var z in new[] { 2f, 9f, 16f })
        {
            LevelBuild.PointLight("Lamp", hall, new Vector3(0, 2.8f, z), new Color4(1f, 0.9f, 0.75f), 1.3f, 8f);
        }

        var player = OfficePlayer.Spawn(Vector3.Zero, 0f);
        var gm = GameHud.Install(player.Root);
        new SceneObject("Texts").AddComponent<TextsSource>(t => t.textTableAsset = GameData.Texts);
        var root = new SceneObject("Guidance").Transform;

        // objectives: walk to the end; see what the alcove holds
        var objectives = new SceneObject("Objectives", root).AddComponent<ObjectiveManager>(o =>
        {
            // The objectiveID values are what the triggers and the lamp's listener below refer to.
            // The completeCount of 3 for objective 2 matches the lamp volume's MaxTriggerCount;
            // with a lower trigger count the objective could not be finished.
            o.SceneObjectives = ObjectivesScriptable.FromJson("""
                { "Objectives": [
                  { "objectiveText": "Walk to the end of the corridor", "completeCount": 1, "objectiveID": 1 },
                  { "objectiveText": "Pass the flickering lamp {0}/{1}", "completeCount": 3, "objectiveID": 2 }
                ] }
                """);
            o.newObjective = GuidanceSounds.NewObjective;
            o.completeObjective = GuidanceSounds.ObjectiveDone;
            ObjectivesHud.Build(o, gm);
        });
        // Covers z 0.5 to 1.5, just ahead of the spawn point. Like the other volumes across the
        // corridor it is 4.8 wide in a space of 5, so the player can't walk round it.
        LevelBuild.TriggerBox(root, "Start Objectives", new Vector3(0, 1, 1f), new Vector3(4.8f, 2, 1f)).AddComponent<TriggerObjective>(t =>
        {
            t.triggerType = TriggerObjective.TriggerType.NewObjective;
            t.objectivesID = new[] { 1, 2 };
        });
        LevelBuild.TriggerBox(root, "End Objective", new Vector3(0, 1, 18f), new Vector3(4.8f, 2, 1f)).AddComponent<TriggerObjective>(t =>
        {
            t.triggerType = TriggerObjective.TriggerType.Complete;
            t.objective = 1;
        });

        LevelBuild.TriggerBox(root, "Hint", new Vector3(0, 1, 3.5f), new Vector3(4.8f, 2, 1f)).AddComponent<TriggerHint>(h =>
        {
            h.Hint = "Step back and forth under the flickering lamp. {Jump} skips a cutscene.";
            h.TimeShow = 4f;
        });

        // three passes under the lamp make it flicker and count toward the second objective
        var flicker = LevelBuild.PointLight("Flicker Lamp", hall, new Vector3(0, 2.6f, 6.5f), new Color4(0.7f, 0.85f, 1f), 0.8f, 5f);
        var passes = LevelBuild.TriggerBox(root, "Lamp Passes", new Vector3(0, 1, 6.5f), new Vector3(4.8f, 2, 1f)).AddComponent<TriggerEvent>(e =>
        {
            e.Mode = TriggerEvent.Modes.NTimes;
            e.MaxTriggerCount = 3;
        });
        // Each firing switches the lamp between 0.8 and 2.2, with 1 as the dividing line, and adds
        // one step to objective 2. Three firings give 2.2, 0.8, 2.2, so the lamp is left bright.
        passes.OnTriggerEvent.AddListener(() =>
        {
            flicker.Intensity = flicker.Intensity > 1f ? 0.8f : 2.2f;
            objectives.CompleteObjective(2);
        });

        // a door in the east wall swings open as the player passes
        var door = LevelBuild.Block("Side Door", hall, new Vector3(2.45f, 1.1f, 9.5f), new Vector3(0.06f, 2.2f, 1f), m.DarkWood, solid: false);
        // The door spans z 9 to 10, and the pivot stands at its south edge. Turning the pivot
        // therefore swings the door as on a hinge; turning the door itself would spin it about its
        // middle.
        var doorPivot = new SceneObject("Door Pivot", hall);
        doorPivot.Transform.Position = new Vector3(2.45f, 0f, 9f);
        door.Transform.SetParent(doorPivot.Transform, true);
        var swing = new AnimationClip("Door Open") { WrapMode = WrapMode.ClampForever };
        // The empty path means the pivot itself, the object that carries the Animation. It turns
        // from 0 to -70 degrees in 1.2 seconds, and ClampForever holds the last angle so that the
        // door stays open.
        swing.SetCurve("", "localEulerAngles.y", AnimationCurve.Linear(0f, 0f, 1.2f, -70f));
        // Automatic play is off because the Door Volume below starts the clip.
        doorPivot.AddComponent<Animation>(a => { a.PlayAutomatically = false; a.AddClip(swing, "Door Open"); a.Clip = swing; });
        LevelBuild.TriggerBox(root, "Door Volume", new Vector3(0, 1, 9f), new Vector3(4.8f, 2, 1f)).AddComponent<TriggerAnimation>(t =>
        {
            t.AnimationObject = doorPivot;
            t.AnimationSound = Synth.DoorCreak(1);
            t.Volume = 0.6f;
        });

        // crates that the markers point out
        var crates = new List<SceneObject>();
        foreach (var (x, z) in new[] { (-1.6f, 4.5f), (1.6f, 7.5f), (-1.6f, 11.5f) })
        {
            var c = LevelBuild.Block("Crate", hall, new Vector3(x, 0.25f, z), new Vector3(0.5f, 0.5f, 0.5f), m.Wood);
            c.Layer = OfficeScene.InteractLayer;
            crates.Add(c);
        }
        var iconLayer = Engine.UI.UIBuilder.Element(Engine.UI.UIBuilder.Canvas("Floating Icons", sortOrder: 9).Transform, "Icon Layer", out var iconRt);
        iconRt.Stretch();
        _ = iconLayer;
        // The icon offset is counted from a crate's centre at y 0.25, so a marker floats at y 0.7,
        // 0.2 above the crate's top.
        gm.SceneObject.AddComponent<FloatingIconManager>(f =>
        {
            f.FloatingIcons = crates;
            f.FloatingIconUI = iconRt;
            f.player = player.Root;
            f.iconOffset = new Vector3(0, 0.45f, 0);
            f.Layer = Gloam.Player.PlayerRig.WorldMask;
            f.FloatingIconPrefab = new ObjectTemplate("Icon", () =>
            {
                // The image is made without a parent and with alpha 0, so a new icon is invisible
                // until its alpha is raised. A corner radius of 10 on a 20 by 20 image makes it a
                // disc, and RaycastTarget is off so that it doesn't take pointer input.
                var img = Engine.UI.UIBuilder.Image(null!, "Floating Icon", new Color4(1f, 0.93f, 0.75f, 0f), new Vector2(20, 20));
                img.CornerRadius = 10;
                img.RaycastTarget = false;
                img.SceneObject.AddComponent<FloatingIcon>();
                return img.SceneObject;
            });
        });

        // the far end has its own air
        var bed = player.Root.AddComponent<AudioSource>(a => { a.Loop = true; a.PlayOnAwake = false; a.Volume = 0f; });
        // Covers z 12 to 20, the corridor's last 8 units. The source it drives sits on the player
        // and begins at volume 0, so the bed is silent until the zone raises it.
        LevelBuild.TriggerBox(root, "Far Ambience", new Vector3(0, 1, 16f), new Vector3(4.8f, 2, 8f)).AddComponent<AmbienceZone>(z =>
        {
            z.AmbienceSource = bed;
            z.Ambience = GuidanceSounds.StoreroomBed;
            z.TargetVolume = 0.5f;
            z.FadeSpeed = 0.3f;
        });

        Cutscene(root, hall, m, gm);

        // Lies well below the floor, from y -10 to -6, and reaches past the corridor on all four
        // sides, so it also catches a player who drifts while falling.
        LevelBuild.TriggerBox(root, "Pit", new Vector3(0, -8f, 9f), new Vector3(20f, 4f, 40f)).AddComponent<OutOfBoundary>();
    }

    // the alcove's figure and the camera that creeps up on it
    private static void Cutscene(Transform root, Transform hall, OfficeMaterials m, Gloam_GameManager gm)
    {
        // Stands 0.6 in front of the north wall, facing south towards the player. The eyes are
        // centred at z -0.125 so that they sit on the head's front face at -0.12 rather than
        // inside it.
        var figure = new SceneObject("Alcove Figure", hall);
        figure.Transform.Position = new Vector3(0, 0, 19.4f);
        LevelBuild.Block("Body", figure.Transform, new Vector3(0, 0.9f, 0), new Vector3(0.45f, 1.2f, 0.25f), m.Fabric, solid: false);
        LevelBuild.Block("Head", figure.Transform, new Vector3(0, 1.72f, 0), new Vector3(0.24f, 0.3f, 0.24f), m.Plastic, solid: false);
        var eyes = OfficeBuild.Glowing("Eyes", new Color4(0.9f, 0.2f, 0.1f), new Color4(1f, 0.1f, 0.05f));
        LevelBuild.Block("Eye L", figure.Transform, new Vector3(-0.05f, 1.75f, -0.125f), new Vector3(0.03f, 0.03f, 0.01f), eyes, solid: false);
        LevelBuild.Block("Eye R", figure.Transform, new Vector3(0.05f, 1.75f, -0.125f), new Vector3(0.03f, 0.03f, 0.01f), eyes, solid: false);

        var director = new SceneObject("Alcove Cutscene", root);
        var camObj = new SceneObject("Cutscene Camera", director.Transform);
        camObj.AddComponent<Camera>(c => { c.FieldOfView = 50f; c.NearClipPlane = 0.05f; c.BackgroundColor = RenderSettings.FogColor; });
        // Off until the activation track switches it on for seconds 0 to 5; left on, it would
        // compete with the player's camera.
        camObj.SetActive(false);
        var timeline = new TimelineAsset { Name = CutsceneName };
        timeline.AddTrack(new ActivationTrack { Target = camObj }).AddRange(0, 5);
        var dolly = new AnimationClip("Dolly");
        // The path is the camera's name below the director object, so renaming the camera breaks
        // these curves. The director stays at the origin, which makes local positions equal to
        // world ones: the camera moves from (1.6, 1.9, 13.5) to (0.3, 1.7, 17.8), ending 1.6 short
        // of the figure.
        dolly.SetCurve("Cutscene Camera", "localPosition.x", AnimationCurve.Linear(0, 1.6f, 5, 0.3f));
        dolly.SetCurve("Cutscene Camera", "localPosition.y", AnimationCurve.Linear(0, 1.9f, 5, 1.7f));
        dolly.SetCurve("Cutscene Camera", "localPosition.z", AnimationCurve.Linear(0, 13.5f, 5, 17.8f));
        dolly.SetCurve("Cutscene Camera", "localEulerAngles.y", AnimationCurve.Linear(0, -12f, 5, -3f));
        timeline.AddTrack(new AnimationTrack { Target = director }).AddClip(dolly, 0, 5);
        var sting = new SceneObject("Sting", director.Transform).AddComponent<AudioSource>(a => a.PlayOnAwake = false);
        timeline.AddTrack(new AudioTrack { Source = sting }).AddClip(Synth.Drone(5f, 33f), 0);
        var d = director.AddComponent<PlayableDirector>(p => p.PlayableAsset = timeline);

        var hint = Engine.UI.UIBuilder.Text(Engine.UI.UIBuilder.Canvas("Cutscene Prompt", sortOrder: 30).Transform, "SPACE  skip", 20,
            Engine.UI.TextAnchor.MiddleRight, new Color4(0.85f, 0.82f, 0.75f), "Skip Prompt");
        hint.RectTransform.Place(new Vector2(1, 0), new Vector2(240, 40), new Vector2(-30, 30), new Vector2(1, 0));

        var manager = root.SceneObject.AddComponent<CutsceneManager>(c =>
        {
            c.gameManager = gm;
            // The entry carries the director built above, and CutsceneTime.Duration selects how
            // its time is decided. Changing the timeline's length means changing the activation
            // range, the dolly and the drone together, each now set to 5.
            c.Cutscenes = new List<Cutscene> { new() { Name = CutsceneName, Time = CutsceneTime.Duration, Director = d } };
            c.skipHint = hint.SceneObject;
        });
        // Covers z 14.5 to 15.5, before the End Objective volume at 17.5, so a player walking
        // north meets the cutscene first.
        LevelBuild.TriggerBox(root, "Cutscene Trigger", CutsceneTriggerAt, new Vector3(4.8f, 2, 1f)).AddComponent<CutsceneTrigger>(t =>
        {
            t.manager = manager;
            t.cutscenesQueue = new[] { CutsceneName };
        });
    }
}

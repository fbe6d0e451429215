using System.Numerics;
using Engine;
using Engine.Audio;
using Gloam.Systems;

/// <summary>
/// The north wing's scares and guidance: a growl from the dark at the foot of the basement stairs, a
/// crash behind the player the first time he stands in the loft, hints for the flashlight, quiet
/// feet and the ladder, and an ambience bed for the basement and the security room.
/// </summary>
internal static class OfficeNightScares
{
    public static void Install(Transform level, SceneObject player)
    {
        var root = new SceneObject("Night Scares", level).Transform;
        var voice = new ZombieVoice();
        float floor = OfficeNorthWing.BasementFloor;

        // the first step off the stairs: something answers from behind the pillars
        Scare(root, "Basement Jumpscare", new Vector3(0f, floor + 1f, 29.6f), new Vector3(2.4f, 2f, 1.2f), voice.Reactions[0], 0.9f);
        // the loft: a box goes over in the dark behind the player
        Scare(root, "Loft Jumpscare", new Vector3(6.5f, OfficeNorthWing.LoftHeight + 1f, 29.6f), new Vector3(6f, 2f, 2.4f), Synth.DoorCreak(2), 0.8f);

        OfficeGuidance.Hint(root, "Hint Flashlight", new Vector3(1.9f, 1f, 24.8f), new Vector3(1.8f, 2f, 1.2f),
            "It is dark down there. Press {Light} for the flashlight.", 5f);
        OfficeGuidance.Hint(root, "Hint Quiet", new Vector3(0f, floor + 1f, 30.4f), new Vector3(2.4f, 2f, 1f),
            "Running is loud. Hold {Crouch} to creep past what sleeps here.", 5f);
        OfficeGuidance.Hint(root, "Hint Ladder", new Vector3(OfficeNorthWing.LadderFoot.X, 1f, OfficeNorthWing.LadderFoot.Z - 1f), new Vector3(1.6f, 2f, 1.2f),
            "Press {Use} at the ladder to climb. {Jump} lets go.", 4f);

        var bed = player.GetComponent<ScriptManager>()?.AmbienceSource;
        if (bed is null) return;
        var b = OfficeNorthWing.Basement;
        OfficeGuidance.Volume(root, "Basement Ambience", new Vector3(0f, floor + 1.2f, (b.z0 + b.z1) / 2f), new Vector3(b.x1 - b.x0 - 0.4f, 2.2f, b.z1 - b.z0 - 0.4f))
            .AddComponent<AmbienceZone>(z =>
            {
                z.AmbienceSource = bed;
                z.Ambience = Synth.Drone(6f, 31f);
                z.TargetVolume = 0.5f;
                z.FadeSpeed = 0.3f;
            });
        OfficeGuidance.Zone(root, "Security Ambience", OfficeNorthWing.Security, Synth.Drone(6f, 62f), 0.2f, bed);
    }

    private static void Scare(Transform root, string name, Vector3 at, Vector3 size, AudioClip sound, float volume) =>
        OfficeGuidance.Volume(root, name, at, size).AddComponent<JumpscareTrigger>(j =>
        {
            j.JumpscareSound = sound;
            j.scareVolume = volume;
            j.shakeByPreset = true;
            j.effectsTime = 3f;
        });
}

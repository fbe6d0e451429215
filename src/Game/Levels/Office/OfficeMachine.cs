using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Physics;
using Engine.Rendering;
using static OfficeBuild;

/// <summary>The selling machine: a humming cabinet with a green screen and an open hopper on top.</summary>
internal static class OfficeMachine
{
    /// <summary>Height of the hopper's rim; objects let go above it fall in.</summary>
    public const float RimHeight = 1.25f;

    public static ScamMachine Build(Transform parent, Vector3 foot, float yaw, OfficeMaterials m)
    {
        var root = new SceneObject("Scam Machine", parent);
        root.Transform.LocalPosition = foot;
        root.Transform.LocalRotation = Rot.Euler(0, yaw, 0);
        var t = root.Transform;
        // the cabinet, its back to the wall (local -Z); the player stands on its +Z side
        Block("Cabinet", t, new Vector3(0, 0.5f, 0), new Vector3(1.2f, 1f, 0.9f), m.MachineBody);
        Block("Hopper Floor", t, new Vector3(0, 1.02f, 0), new Vector3(1.1f, 0.04f, 0.8f), m.Hopper);
        Block("Rim Back", t, new Vector3(0, 1.14f, -0.43f), new Vector3(1.2f, 0.22f, 0.04f), m.MachineBody);
        Block("Rim Front", t, new Vector3(0, 1.1f, 0.43f), new Vector3(1.2f, 0.14f, 0.04f), m.MachineBody);
        Block("Rim Left", t, new Vector3(-0.58f, 1.12f, 0), new Vector3(0.04f, 0.18f, 0.9f), m.MachineBody);
        Block("Rim Right", t, new Vector3(0.58f, 1.12f, 0), new Vector3(0.04f, 0.18f, 0.9f), m.MachineBody);
        Block("Screen", t, new Vector3(0, 0.7f, 0.455f), new Vector3(0.7f, 0.35f, 0.02f), m.MachineScreen, solid: false);
        Block("Antenna", t, new Vector3(0.45f, 1.6f, -0.38f), new Vector3(0.03f, 0.9f, 0.03f), m.Metal, solid: false);
        // the throat glows up out of the hopper, so the machine reads as the goal from across the room
        var throat = new Material(Shader.Unlit, "Machine Throat") { Color = new Color4(1f, 0.55f, 0.15f) };
        Block("Throat", t, new Vector3(0, 1.045f, 0), new Vector3(0.7f, 0.01f, 0.45f), throat, solid: false);
        Block("Throat Ring", t, new Vector3(0, 1.05f, 0), new Vector3(0.82f, 0.02f, 0.57f), m.Hopper, solid: false);
        LevelBuild.PointLight("Throat Glow", t, new Vector3(0, 1.5f, 0), new Color4(1f, 0.55f, 0.2f), 0.6f, 3.5f);
        Block("Label Plate", t, new Vector3(0, 0.28f, 0.455f), new Vector3(0.8f, 0.16f, 0.02f), m.Hopper, solid: false);
        PropKit.Text(t, "Label", new Vector3(0, 0.28f, 0.478f), "TRANSMITTER", 0.08f, new Color4(0.85f, 0.75f, 0.45f));
        Block("Beacon", t, new Vector3(0.45f, 2.06f, -0.38f), new Vector3(0.06f, 0.06f, 0.06f), throat, solid: false);
        var screen = PropKit.Text(t, "Screen Text", new Vector3(0, 0.7f, 0.478f), MachineScreen.Idle, 0.07f, new Color4(0.02f, 0.12f, 0.05f));
        LevelBuild.PointLight("Screen Glow", t, new Vector3(0, 0.8f, 0.9f), new Color4(0.45f, 1f, 0.6f), 0.45f, 3f);
        root.AddComponent<AudioSource>(a =>
        {
            a.Clip = OfficeSounds.Hum;
            a.Loop = true;
            a.Pitch = 1.6f;
            a.SpatialBlend = 1f;
            a.Volume = 0.25f;
            a.MaxDistance = 6f;
        });

        // the volume that takes objects in: the hopper and the air just above it
        var intake = new SceneObject("Intake", t);
        intake.Transform.LocalPosition = new Vector3(0, 1.3f, 0);
        intake.AddComponent<BoxCollider>(c =>
        {
            c.Size = new Vector3(1.1f, 0.5f, 0.8f);
            c.IsTrigger = true;
        });
        var machine = intake.AddComponent<ScamMachine>();
        root.AddComponent<MachineScreen>(s => { s.machine = machine; s.screen = screen; });
        return machine;
    }
}

/*
 * Builds two controls under a level and returns their DynamicObjects for the caller to hold. Build
 * first searches the level's lights once, then hands the result to the lever, whose two events
 * switch that light off and on; so the lights have to exist before Build runs. The lever is driven
 * by a pair of clips through ClipWorked, while the valve is turned with the mouse and only raises
 * a hint.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Rendering;
using Gloam.Systems;
using static OfficeBuild;

/// <summary>The storage room's controls: a breaker lever beside the door that switches the room's light, and a water valve on the back wall.</summary>
internal static class OfficeControls
{
    public const string ValveMessage = "Somewhere behind the walls, water starts to run.";

    public sealed class Parts
    {
        public DynamicObject Lever = null!, Valve = null!;
    }

    public static Parts Build(Transform level, OfficeMaterials m, int layer)
    {
        var p = new Parts();
        var light = FindLight(level, new Vector3(16f, 0f, 13f));
        p.Lever = Lever(level, new Vector3(13.13f, 1.45f, 11.3f), m, layer, light);
        p.Valve = Valve(level, new Vector3(18.86f, 1.25f, 16.75f), m, layer);
        return p;
    }

    /// <summary>
    /// Picks the light closest to the point on the floor plan, ignoring height, so a ceiling lamp
    /// matches a point at floor level. Disabled lights are searched too. Returns null when none is
    /// near enough, and the lever then moves without switching anything.
    /// </summary>
    private static Light? FindLight(Transform level, Vector3 near)
    {
        Light? best = null;
        // Both the search limit and the best distance so far: a light offset by 0.6 and 0.8 is 1
        // unit away and is taken, one 2 units away never is. On a tie the earlier light stays.
        float bestD = 1.5f;
        foreach (var l in level.SceneObject.GetComponentsInChildren<Light>(true))
        {
            var at = l.Transform.Position;
            float d = new Vector2(at.X - near.X, at.Z - near.Z).Length();
            if (d < bestD) { bestD = d; best = l; }
        }
        return best;
    }

    private static DynamicObject Lever(Transform level, Vector3 at, OfficeMaterials m, int layer, Light? light)
    {
        var box = new SceneObject("Breaker", level);
        box.Transform.Position = at;
        box.Transform.Rotation = Rot.Euler(0f, 90f, 0f);
        Block("Box", box.Transform, new Vector3(0, 0, 0.04f), new Vector3(0.22f, 0.32f, 0.08f), m.Metal, solid: false);
        var lever = new SceneObject("Breaker Lever", box.Transform) { Layer = layer };
        lever.Transform.LocalPosition = new Vector3(0, 0, -0.02f);
        // Half its height above the lever's origin, so the handle's foot sits on the pivot and the
        // tilt swings it from there instead of about its middle.
        Block("Handle", lever.Transform, new Vector3(0, 0.07f, -0.02f), new Vector3(0.04f, 0.14f, 0.03f), Plain("Breaker Red", new Color4(0.55f, 0.06f, 0.05f)), solid: false).Layer = layer;
        lever.AddComponent<Engine.Physics.BoxCollider>(c => { c.Center = new Vector3(0, 0.07f, -0.02f); c.Size = new Vector3(0.08f, 0.16f, 0.06f); });
        // The second clip starts at the 150 degrees where the first ends, so the handle does not
        // jump between flips.
        return ClipWorked(lever, Type_Dynamic.Lever, Tilt("Down", 0f, 150f), Tilt("Up", 150f, 0f), "Breaker", "Flip", o =>
        {
            o.LeverUpSound = OfficeWorldSounds.LeverClunk;
            // the first flip cuts the storage light, the next brings it back
            o.InteractEvent = () => { if (light != null) light.Enabled = false; };
            o.DisabledEvent = () => { if (light != null) light.Enabled = true; };
        });
    }

    private static AnimationClip Tilt(string name, float from, float to)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", "localEulerAngles.x", AnimationCurve.EaseInOut(0f, from, 0.25f, to));
        return clip;
    }

    private static DynamicObject Valve(Transform level, Vector3 at, OfficeMaterials m, int layer)
    {
        var pipe = new SceneObject("Water Pipe", level);
        pipe.Transform.Position = at;
        pipe.Transform.Rotation = Rot.Euler(0f, -90f, 0f);
        Block("Pipe", pipe.Transform, new Vector3(0, 0, 0.06f), new Vector3(0.08f, 1.6f, 0.08f), m.Metal, solid: false);
        var wheel = new SceneObject("Valve Wheel", pipe.Transform) { Layer = layer };
        wheel.Transform.LocalPosition = new Vector3(0, 0, -0.04f);
        var red = Plain("Valve Red", new Color4(0.5f, 0.08f, 0.06f));
        for (int i = 0; i < 4; i++)
        {
            // Quarter turns: pieces 0 and 2 stand upright at the sides, 1 and 3 lie flat at the
            // top and bottom, closing a square rim.
            float a = i * MathF.PI / 2f;
            var c = new Vector3(MathF.Cos(a) * 0.11f, MathF.Sin(a) * 0.11f, 0);
            var rim = Block("Rim", wheel.Transform, c, new Vector3(i % 2 == 0 ? 0.03f : 0.2f, i % 2 == 0 ? 0.2f : 0.03f, 0.03f), red, solid: false);
            rim.Layer = layer;
        }
        Block("Spoke A", wheel.Transform, Vector3.Zero, new Vector3(0.22f, 0.025f, 0.02f), red, solid: false).Layer = layer;
        Block("Spoke B", wheel.Transform, Vector3.Zero, new Vector3(0.025f, 0.22f, 0.02f), red, solid: false).Layer = layer;
        // One box over the whole wheel, since its blocks are not solid; the rim reaches 0.125 from
        // the centre, just inside the box's 0.13.
        wheel.AddComponent<Engine.Physics.BoxCollider>().Size = new Vector3(0.26f, 0.26f, 0.05f);
        wheel.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = "Valve"; i.UseText = "Turn"; });
        return wheel.AddComponent<DynamicObject>(o =>
        {
            o.dynamicType = Type_Dynamic.Valve;
            o.interactType = Type_Interact.Mouse;
            // The rim and spokes lie in the local XY plane, so the wheel spins about Z.
            o.turnAxis = Type_Axis.AxisZ;
            o.valveTurnSpeed = 4f;
            o.valveTurnSounds = new[] { OfficeWorldSounds.ValveSqueak };
            o.valveSoundAfter = 0.6f;
            o.InteractEvent = () =>
            {
                // With no game manager present, the valve still works but shows no message.
                if (Gloam_GameManager.HasReference) Gloam_GameManager.Instance.ShowHintPopup(ValveMessage, 4f);
            };
        });
    }
}

using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Rendering;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// Screenshots of every room of the office for review (<c>bench --tour DIR [WxH] [VIEW...]</c>, 1280x720
/// when no size is given, every view when none is named): the player is put at a viewpoint in each room,
/// looks around it for a moment, and the frame is saved. The dark rooms are shot a second time with the
/// flashlight lit, as a player sees them.
/// </summary>
public static class OfficeTour
{
    public const string Flag = "--tour";
    private const int Flashlight = 26;
    /// <summary>The views shot a second time with the flashlight lit.</summary>
    private static readonly HashSet<string> Dark = new() { "open_plan", "open_plan_back", "stairwell", "stairwell_flight", "basement_stairs", "basement", "basement_back", "basement_boiler", "wing_doors", "loft", "open_plan_poster", "open_plan_poster_side", "basement_pillar", "security_exit" };

    internal static readonly (string name, Vector3 at, float yaw, float pitch)[] Views =
    {
        ("reception", new Vector3(1.5f, 0f, 0.8f), 20f, 4f),
        ("reception_plaque", new Vector3(4f, 0f, 3.6f), 0f, -8f),
        ("reception_machine", new Vector3(0.5f, 0f, 5.5f), -110f, 8f),
        ("open_plan", new Vector3(0f, 0f, 9.2f), 0f, 8f),
        ("open_plan_back", new Vector3(-1f, 0f, 22.5f), 200f, 8f),
        ("corridor", new Vector3(11.5f, 0f, 1.2f), 0f, 2f),
        ("manager", new Vector3(14.2f, 0f, 3f), 60f, 6f),
        ("manager_door", new Vector3(11.4f, 0f, 1.8f), 31f, 4f),
        ("manager_keypad", new Vector3(11.75f, 0f, 3.4f), 90f, 14f),
        ("reception_time_clock", new Vector3(9.0f, 0f, 6.6f), 90f, 18f),
        ("manager_safe", new Vector3(15.2f, 0f, 6.4f), -35f, 28f),
        ("storage_door", new Vector3(11.3f, 0f, 10.4f), 30f, 6f),
        ("storage", new Vector3(13.8f, 0f, 13f), 70f, 6f),
        ("storage_north", new Vector3(16f, 0f, 12.8f), 10f, 10f),
        ("storage_south", new Vector3(15.6f, 0f, 12.6f), 160f, 12f),
        ("break_room", new Vector3(13.8f, 0f, 18.2f), 40f, 6f),
        ("security", new Vector3(-4f, 0f, 25f), -40f, 6f),
        ("security_lockers", new Vector3(-8.6f, 0f, 29.2f), 125f, 8f),
        ("security_monitors", new Vector3(-6.5f, 0f, 28.3f), 0f, 22f),
        ("security_camera_monitor", new Vector3(-4.4f, 0f, 28.8f), 0f, 14f),
        ("stairwell", new Vector3(2f, 0f, 24.6f), -20f, 30f),
        ("stairwell_flight", new Vector3(0f, 0f, 24.5f), 0f, 28f),
        ("maintenance", new Vector3(6f, 0f, 24.6f), 10f, -10f),
        ("maintenance_bench", new Vector3(5.2f, 0f, 26.2f), 100f, 8f),
        ("maintenance_stores", new Vector3(8.6f, 0f, 26.6f), -95f, 6f),
        ("wing_doors", new Vector3(3.2f, 0f, 21.4f), -20f, 2f),
        ("loft", new Vector3(6.5f, 2.8f, 28.4f), 40f, 8f),
        ("basement_stairs", new Vector3(0f, -3f, 29.5f), 10f, 6f),
        ("basement", new Vector3(6f, -3f, 29.5f), -60f, 6f),
        ("basement_back", new Vector3(-3f, -3f, 37f), 160f, 6f),
        ("basement_boiler", new Vector3(-2.5f, -3f, 33f), -45f, 6f),
        ("open_plan_poster", new Vector3(-3.5f, 0f, 21.8f), 0f, 2f),
        ("open_plan_poster_side", new Vector3(-3.5f, 0f, 21.8f), -38f, 2f),
        ("security_exit", new Vector3(-6.5f, 0f, 26.3f), 180f, -24f),
        ("basement_pillar", new Vector3(-3.2f, -3f, 30f), -38f, -4f),
    };

    public static int Run(string dir, string[] rest)
    {
        // an optional size, then the views to shoot
        string size = rest.Length > 0 && System.Text.RegularExpressions.Regex.IsMatch(rest[0], "^[0-9]+x[0-9]+$") ? rest[0] : "1280x720";
        var only = rest.Length > 0 && rest[0] == size ? rest[1..] : rest;
        Directory.CreateDirectory(dir);
        var wh = size.Split('x');
        int w = int.Parse(wh[0]), h = int.Parse(wh[1]);
        using var host = OfficeAtWork.StartWindowed(w, h, settle: 30, dev: true);
        var player = Camera.Main!.Transform.Root;
        var look = player.SceneObject.GetComponentInChildren<Gloam.Player.MouseLook>();
        // the tour looks at rooms and is not hunted in them: the dead are put away (a woken sleeper
        // would follow the tour and tint every later shot with the player's wounds)
        foreach (var z in SceneObject.FindObjectsOfType<ZombieBehaviourAI>()) z.SceneObject.SetActive(false);
        var inv = Inventory.Instance;
        bool lit = false;
        void Torch(bool on)
        {
            if (on == lit) return;
            if (on && !inv.CheckItemInventory(Flashlight)) inv.AddItem(Flashlight, 1);
            // using the torch draws it, or puts it away when it is in hand
            inv.UseItem(inv.GetItemSlotID(Flashlight, false));
            lit = on;
            host.Run(host.Frames + 40);
        }
        void Shoot(string name)
        {
            host.Run(host.Frames + 20);
            var file = Path.Combine(dir, $"office_{name}-{size}.png");
            host.Run(host.Frames + 1, file);
            Console.WriteLine(file);
        }
        foreach (var (name, at, yaw, pitch) in Views)
        {
            if (only.Length > 0 && Array.IndexOf(only, name) < 0) continue;
            var cc = player.SceneObject.GetComponent<Engine.Physics.CharacterController>();
            if (cc is not null) cc.Enabled = false;
            player.Position = at + new Vector3(0, 1f, 0);
            player.Rotation = Rot.Euler(0, yaw, 0);
            Camera.Main!.Transform.LocalRotation = Rot.Euler(pitch, 0, 0);
            if (look is not null) look.Enabled = false;
            Torch(false);
            Shoot(name);
            if (!Dark.Contains(name)) continue;
            Torch(true);
            Shoot(name + "_torch");
        }
        return 0;
    }
}

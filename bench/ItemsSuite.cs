using System.Diagnostics;
using Engine;
using Engine.Hosts;
using Engine.Input;
using Gloam.Player;
using Gloam.Systems;

namespace Bench;

/// <summary>
/// Held items in the office: the frame with the flashlight in hand (headless, the whole office), the
/// cost of one surface lookup for a footstep, and the bytes allocated per frame while walking with
/// the flashlight on.
/// </summary>
public sealed class ItemsSuite : ISuite
{
    public string Name => "items";

    public void Run(Report report)
    {
        using var host = OfficeAtWork.Start(settle: 10);
        var switcher = ItemSwitcher.Instance;
        switcher.SelectSwitcherItem(HeldItemRig.Flashlight);
        host.Step(60);
        var torch = switcher.ItemList[HeldItemRig.Flashlight].GetComponent<FlashlightItem>()!;
        torch.batteryLifeInSec = 1e9f;
        if (!torch.isSelected) report.Note("items: the flashlight was not drawn; figures are for empty hands");

        void Frame()
        {
            host.Step();
            if (!TimerScript.instance!.timeStart) GameLoop.instance!.StartGame();
        }
        report.Figure("switcher.frame", Measure.Median(Frame, 600) * 1e6, "us");

        var feet = PlayerController.Instance.GetComponent<FootstepsController>()!;
        var table = feet.surfaceDetails!;
        var floor = feet.surfaceUnder;
        if (floor == null) report.Note("items: the player touched no floor; the lookup is measured on a bare object");
        var target = floor ?? new SceneObject("Bench Surface");
        const int n = 20000;
        double Lookup()
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < n; i++) table.GetSurfaceFootsteps(target, default, SurfaceID.Texture);
            return sw.Elapsed.TotalMilliseconds * 1e6 / n;
        }
        Lookup();
        var samples = new double[7];
        for (int i = 0; i < samples.Length; i++) samples[i] = Lookup();
        Array.Sort(samples);
        report.Figure("footstep.lookup", samples[3], "ns");

        // walking forward and back over the reception with the torch on
        int step = 0;
        void Walk()
        {
            if (step++ % 120 == 0) { host.Input.Keyboard.Release(Key.W, Key.S); host.Input.Keyboard.Press((step / 120) % 2 == 0 ? Key.W : Key.S); }
            Frame();
        }
        for (int i = 0; i < 240; i++) Walk();
        report.Figure("alloc", Measure.AllocatedPerCall(Walk, 2400, 240), "B/frame");
        host.Input.Keyboard.Release(Key.W, Key.S);
        host.Step(30);

        // shots at the reception's wall: marks, shells and the flash come from pools once they are full
        Inventory.Instance.AddItem(WeaponRig.PistolItem, 1);
        switcher.SelectSwitcherItem(WeaponRig.Pistol);
        var gun = switcher.ItemList[WeaponRig.Pistol].GetComponent<WeaponController>()!;
        for (int i = 0; i < 120 && !gun.isSelected; i++) Frame();
        void Shot()
        {
            gun.bulletSettings.bulletsInMag = 7;
            gun.FireOneBullet();
            Frame();
        }
        report.Figure("fire.alloc", Measure.AllocatedPerCall(Shot, 300, 60), "B/shot");
    }
}

using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Physics;
using Gloam.Player;
using Gloam.Systems;
using Gloam.UI;
using Kit.Tests.Input;

namespace Kit.Tests.Guidance;

/// <summary>
/// A floor with the player standing at the origin facing +Z, the game manager with its HUD, and
/// whatever the test adds; volumes are laid ahead of the player, who walks into them with W.
/// </summary>
internal sealed class GuidanceRig : IDisposable
{
    public readonly HeadlessHost Host;
    public PlayerController Player = null!;
    public Gloam_GameManager Gm = null!;

    public GuidanceRig(Action<GuidanceRig>? build = null)
    {
        Host = InputRig.Start(build: () =>
        {
            var floor = new SceneObject("Floor");
            floor.Transform.Position = new Vector3(0, -0.5f, 0);
            floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
            Player = PlayerRig.Spawn(new Vector3(0, 0.02f, 0), 0f);
            Gm = new SceneObject("Game Manager").AddComponent<Gloam_GameManager>(gm =>
            {
                gm.m_PlayerObj = Player.SceneObject;
                HudBuilder.Build(gm);
            });
            build?.Invoke(this);
        });
        Host.Step(10);
    }

    public void Dispose() => Host.Dispose();

    /// <summary>A trigger volume of the given size centred at <paramref name="at"/>.</summary>
    public static SceneObject Volume(string name, Vector3 at, Vector3 size)
    {
        var v = new SceneObject(name);
        v.Transform.Position = at;
        var box = v.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return v;
    }

    /// <summary>Puts the player at a floor point at once.</summary>
    public void Place(Vector3 feet)
    {
        Player.moveDirection = Vector3.Zero;
        Player.Transform.Position = feet + new Vector3(0, 1.02f, 0);
        Physics.SyncTransforms();
        Host.Step(3);
    }

    public string HintText => Gm.userInterface.HintText!.Value;
}

using System.Numerics;
using Engine;
using Gloam.Systems;

/// <summary>Plays the zombie preview's story: unseen at first, seen at <see cref="seenAt"/>, shot in the head once it comes close.</summary>
public sealed class ZombiePreviewDirector : Behaviour
{
    public ZombieBehaviourAI? zombie;
    public float seenAt = 9f;
    public float shootWithin = 5.5f;
    private float _t;
    private bool _shot;

    protected override void Update()
    {
        if (zombie == null) return;
        _t += Time.DeltaTime;
        if (_shot) return;
        if (_t >= seenAt) zombie.behaviourSettings.playerInvisible = false;
        var player = zombie.playerObject;
        if (player == null || zombie.priorityThreat == null) return;
        if (Vector3.Distance(Flat(zombie.Transform.Position), Flat(player.Position)) > shootWithin) return;
        // a head shot as it comes: the head part deals its own damage, whatever the gun's
        var head = zombie.GetComponent<Engine.Characters.Skeleton>()?.Find(Engine.Characters.Humanoid.Head);
        head?.SceneObject.SendMessage("ApplyDamage", 40);
        // thrown back by the shot, away from the player
        var away = Vector3.Normalize(Flat(zombie.Transform.Position - player.Position));
        var chest = zombie.GetComponent<Engine.Characters.Skeleton>()?.Find(Engine.Characters.Humanoid.Chest);
        zombie.GetComponent<Engine.Characters.Ragdoll>()?.AddForceAtPosition(away * 120f + Vector3.UnitY * 10f, chest?.Position ?? zombie.Transform.Position);
        _shot = true;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}

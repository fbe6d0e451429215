using System.Numerics;
using Engine;
using Gloam.Player;

namespace Gloam.Systems;

/// <summary>Remembers where the player last stood on the ground, for putting it back after a fall out of the level.</summary>
public sealed class SafeGround : Behaviour
{
    private PlayerController? _player;
    private float _groundedFor;

    public bool HasGround { get; private set; }
    public Vector3 LastGround { get; private set; }

    protected override void Awake() => _player = GetComponent<PlayerController>();

    protected override void LateUpdate()
    {
        if (_player == null || !_player.isGrounded || _player.isSliding)
        {
            _groundedFor = 0f;
            return;
        }
        // a moment of footing, so a ledge merely brushed on the way down does not count
        _groundedFor += Time.DeltaTime;
        if (_groundedFor < 0.25f) return;
        LastGround = _player.Transform.Position;
        HasGround = true;
    }
}

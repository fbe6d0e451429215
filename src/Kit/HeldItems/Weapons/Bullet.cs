using System.Numerics;
using Engine;
using Engine.Physics;

namespace Gloam.Player;

/// <summary>
/// The visible projectile of a shot: it flies for <see cref="timeAlive"/> seconds and goes on its
/// first hit, found by a line from its last position (fast bullets pass through thin walls otherwise)
/// or by a collision with anything not tagged "Player".
/// </summary>
public class Bullet : Behaviour, ICollisionHandler
{
    public int checkMask = Physics.DefaultRaycastLayers;
    public bool raycastCheck = true;
    public float timeAlive = 2f;
    public Vector3 lastPosition;

    private float _age;

    protected override void Awake()
    {
        if (raycastCheck) lastPosition = Transform.Position;
    }

    // a pooled bullet starts its flight afresh each time it is shown
    protected override void OnEnable()
    {
        _age = 0f;
        lastPosition = Transform.Position;
    }

    protected override void Update()
    {
        _age += Time.DeltaTime;
        if (_age >= timeAlive)
        {
            Gone();
            return;
        }
        if (!raycastCheck) return;
        var now = Transform.Position;
        if (Physics.Linecast(lastPosition, now, out _, checkMask, QueryTriggerInteraction.Ignore))
        {
            Gone();
            return;
        }
        lastPosition = now;
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (raycastCheck || collision.SceneObject.CompareTag("Player")) return;
        Gone();
    }

    // bullets come from a pool: put away rather than destroyed
    private void Gone() => SceneObject.SetActive(false);
}

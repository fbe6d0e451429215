using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Physics;
using Gloam.Systems;

/// <summary>
/// The selling machine: a loose physics object dropped or thrown into its trigger volume is taken
/// out of physics, shrunk and lifted into the machine in a short spin, destroyed, and reported to
/// the quota loop with a price drawn from its sale data. Held objects (gravity off) are refused.
/// </summary>
public class ScamMachine : Behaviour, ITriggerHandler
{
    /// <summary>Maps animation progress 0..1 to shrink progress 0..1; linear when not set.</summary>
    public AnimationCurve? ease;

    /// <summary>Seconds of game time one transmission takes.</summary>
    public const float Duration = 0.2f;
    public static readonly Vector3 Lift = new(0f, 2f, 0f);

    // objects being transmitted: a second collider of one of them must not sell it twice
    private readonly HashSet<SceneObject> _inTransmission = new(ReferenceEqualityComparer.Instance);

    public void OnTriggerEnter(Collider other)
    {
        if (other == null) return;
        var obj = other.SceneObject;
        var drag = obj.GetComponent<DraggableObject>();
        if (drag == null) return;
        var body = other.AttachedRigidbody;
        if (body == null || !body!.UseGravity) return; // held or examined, or not a loose physics object
        if (!_inTransmission.Add(obj)) { other.Enabled = false; return; }

        int price = DrawPrice(drag!.minPrice, drag.maxPrice);
        other.Enabled = false;
        body.IsKinematic = true;
        StartRoutine(ITransmit(obj, price));
        Gloam.Systems.Captions.Show("[the machine hums and swallows it]");
    }

    /// <summary>A price with min ≤ price &lt; max; min itself when the range is empty or reversed.</summary>
    public static int DrawPrice(int min, int max) => max <= min ? min : System.Random.Shared.Next(min, max);

    public IEnumerator<object?> ITransmit(SceneObject obj, int price)
    {
        var drag = obj.GetComponent<DraggableObject>()!;
        string itemName = drag.itemName, itemDesc = drag.itemDescription;
        float t = 0f;
        var tr = obj.Transform;
        Vector3 startScale = tr.LocalScale, targetScale = Vector3.Zero;
        Vector3 startPos = tr.Position, targetPos = Transform.Position + Lift;

        while (true)
        {
            if (t >= 1f || !EngineObject.Alive(obj))
            {
                EngineObject.Destroy(obj);
                _inTransmission.Remove(obj);
                Report(itemName, itemDesc, price);
                yield break;
            }
            float dt = Time.DeltaTime;
            t += dt / Duration;
            float e = Maths.Clamp01(ease is null ? t : ease.Evaluate(t));
            tr.LocalScale = startScale + (targetScale - startScale) * e;
            tr.Position = startPos + (targetPos - startPos) * Maths.Clamp01(t);
            float r = System.Random.Shared.Next(0, 360);
            tr.Rotate(new Vector3(r, r, r) * t * dt);
            yield return Wait.EndOfFrame;
        }
    }

    /// <summary>Raised when an object has been transmitted: its name and the price paid (the machine's screen shows it).</summary>
    public event Action<string, int>? Sold;

    private void Report(string itemName, string itemDesc, int price)
    {
        Sold?.Invoke(itemName, price);
        var loop = GameLoop.instance;
        if (loop == null) Log.Error($"[ScamMachine] Sold {itemName} for ${price}, but the scene has no GameLoop to pay it.");
        else loop!.ShowTransmitterResult(itemName, itemDesc, price);
    }

    protected override void OnDisable() => _inTransmission.Clear();
}

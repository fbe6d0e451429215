using Engine;
using Engine.Physics;
using Engine.UI;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>Fires designer events when the player walks in: once, a set number of times, or every time.</summary>
public class TriggerEvent : Behaviour, ITriggerHandler, ISaveable
{
    public enum Modes { Once = 0, NTimes = 1, Infinite = 2 }

    public Modes Mode = Modes.Once;
    /// <summary>Entries that fire in <see cref="Modes.NTimes"/>; 0 fires once, like 1.</summary>
    public uint MaxTriggerCount = 1;
    public UIEvent OnTriggerEvent = new();

    public bool triggerEnter;
    public bool isTriggered;
    public uint triggerCount;

    private Collider? _collider;

    protected override void Awake() => _collider = GetComponent<Collider>();

    public void OnTriggerEnter(Collider other)
    {
        if (triggerEnter || !other.SceneObject.CompareTag("Player")) return;
        Trigger();
        triggerEnter = true;
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.SceneObject.CompareTag("Player")) triggerEnter = false;
    }

    /// <summary>Fires as if the player walked in.</summary>
    public void Trigger()
    {
        if (isTriggered) return;
        OnTriggerEvent?.Invoke();
        switch (Mode)
        {
            case Modes.Once:
                isTriggered = true;
                break;
            case Modes.NTimes:
                triggerCount++;
                // at or past the count: a count of 0 stops after the first firing instead of never
                if (triggerCount >= MaxTriggerCount) isTriggered = true;
                break;
        }
    }

    protected override void Update()
    {
        // a volume switched off and on again fires again
        if (_collider != null && !_collider.Enabled) isTriggered = false;
    }

    public Dictionary<string, object?>? OnSave() => new() { ["isTriggered"] = isTriggered, ["triggerCount"] = triggerCount };

    public void OnLoad(JToken token)
    {
        if (token is not JObject o) return;
        if (o["isTriggered"]?.Type == JTokenType.Boolean) isTriggered = (bool)o["isTriggered"]!;
        if (o["triggerCount"]?.Type == JTokenType.Integer && (long)o["triggerCount"]! is >= 0 and <= uint.MaxValue)
            triggerCount = (uint)(long)o["triggerCount"]!;
    }
}

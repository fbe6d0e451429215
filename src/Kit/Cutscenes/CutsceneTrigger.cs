/*
 * Queues a list of named cutscenes on the manager the first time a collider tagged Player enters.
 * The isTriggered flag stops a second run, and saving it keeps a loaded game from replaying the
 * list. Awake looks up the manager when none was assigned.
 */
using Engine;
using Engine.Physics;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>Plays a list of cutscenes, one after another, when the player first walks in.</summary>
public class CutsceneTrigger : Behaviour, ITriggerHandler, ISaveable
{
    public CutsceneManager? manager;
    public string[] cutscenesQueue = Array.Empty<string>();
    public bool isTriggered;

    protected override void Awake()
    {
        if (manager == null && CutsceneManager.HasReference) manager = CutsceneManager.Instance;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (isTriggered || !other.SceneObject.CompareTag("Player")) return;
        // Set before the checks below, so an empty queue or a missing manager uses up the trigger
        // too.
        isTriggered = true;
        if (cutscenesQueue is null || cutscenesQueue.Length == 0)
        {
            Log.Warning("[Cutscene Trigger] Cutscenes Queue could not be empty!");
            return;
        }
        if (manager == null) return;
        foreach (var name in cutscenesQueue)
            if (!string.IsNullOrEmpty(name)) manager.PlayOrAddCutscene(name);
    }

    public void SkipCutscene()
    {
        if (manager != null) manager.SkipCutscene();
    }

    public Dictionary<string, object?>? OnSave() => new() { ["isTriggered"] = isTriggered };

    public void OnLoad(JToken token)
    {
        // Anything but a stored boolean leaves the flag as it was.
        if (token is JObject o && o["isTriggered"]?.Type == JTokenType.Boolean) isTriggered = (bool)o["isTriggered"]!;
    }
}

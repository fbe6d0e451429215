/*
 * Turns a player's contact, use or item event into calls on the ObjectiveManager. The three entry
 * points lead to OnTrigger, which adds objectives, completes one, or does both, according to
 * triggerType. isTriggered blocks further contact and use once an action has gone through, while
 * item events skip that check.
 */
using Engine;
using Engine.Physics;

namespace Gloam.Systems;

/// <summary>Starts or completes objectives when the player walks in, uses the object or takes the item.</summary>
public class TriggerObjective : Behaviour, ITriggerHandler
{
    public enum TriggerType { NewObjective = 0, Complete = 1, CompleteAndNew = 2 }

    public ObjectiveManager? objectiveManager;
    public TriggerType triggerType = TriggerType.NewObjective;
    /// <summary>The objective to complete.</summary>
    public int objective;
    /// <summary>The objectives to add.</summary>
    public int[] objectivesID = Array.Empty<int>();
    /// <summary>Seconds the notification of added objectives stays.</summary>
    public float showTime = 3f;
    public bool preComplete;
    /// <summary>
    /// For CompleteAndNew: when set, nothing is added unless the completion step went through.
    /// </summary>
    public bool newWhenContains;

    public bool isTriggered;
    public bool isInteractive;

    protected override void Awake()
    {
        // A manager assigned beforehand is kept. If none is found here the field stays null and
        // OnTrigger does nothing.
        if (objectiveManager == null && ObjectiveManager.HasReference) objectiveManager = ObjectiveManager.Instance;
    }

    /// <summary>
    /// With an InteractiveItem on the object, contact and UseObject are ignored and only
    /// OnItemEvent gets through.
    /// </summary>
    protected override void Start() => isInteractive = GetComponent<InteractiveItem>() != null;

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && !isTriggered && !isInteractive) OnTrigger();
    }

    /// <summary>Answers "UseObject".</summary>
    public void UseObject()
    {
        if (!isTriggered && !isInteractive) OnTrigger();
    }

    public void OnItemEvent() => OnTrigger();

    public void OnTrigger()
    {
        var om = objectiveManager;
        if (om == null) return;
        var ids = objectivesID ?? Array.Empty<int>();
        switch (triggerType)
        {
            case TriggerType.NewObjective:
                // Returns before isTriggered is set, so the trigger stays armed and warns again
                // next time.
                if (ids.Length == 0) { Log.Warning($"[TriggerObjective] {Name} has no objectives to add."); return; }
                if (ids.Length >= 2) AddNew(om, om.ReturnNonExistObjectives(ids), true);
                else if (!om.ContainsObjective(ids[0])) om.AddObjective(ids[0], showTime, true);
                isTriggered = true;
                break;
            case TriggerType.Complete:
                CompleteOrPreComplete(om);
                break;
            case TriggerType.CompleteAndNew:
                if (!CompleteOrPreComplete(om) && newWhenContains) return;
                // objectives already listed are not listed twice
                AddNew(om, om.ReturnNonExistObjectives(ids), false);
                break;
        }
    }

    /// <summary>Completes the trigger's objective if it is listed, or marks it done ahead when allowed.</summary>
    private bool CompleteOrPreComplete(ObjectiveManager om)
    {
        // A listed objective counts even when already finished, though CompleteObjective then
        // skips it. One firing adds one completion: an objective needing 3 goes from 0 to 1, and
        // this trigger is spent.
        if (om.ContainsObjective(objective)) om.CompleteObjective(objective, true);
        else if (preComplete) om.PreCompleteObjective(objective);
        else return false;
        isTriggered = true;
        return true;
    }

    private void AddNew(ObjectiveManager om, int[] ids, bool sound)
    {
        // The choice rests on what is left after filtering: of 4, 5 and 6 with 4 and 5 listed,
        // only 6 remains and its own text is shown.
        if (ids.Length >= 2) om.AddObjectives(ids, showTime, sound);
        else if (ids.Length == 1) om.AddObjective(ids[0], showTime, sound);
    }
}

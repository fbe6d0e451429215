/*
 * Covers the life of an objective in ObjectiveManager: given by id, counted up, taken off the list
 * when done, and restored from a save. The rig loads a small JSON asset, builds the list and
 * listens for one completion event, while tests call the manager directly or walk the player
 * through TriggerObjective volumes. Results are read from two places, the texts of the listed rows
 * and the notifications pushed to the game manager's HUD. Row texts are read after a frame or two
 * where the manager needs time to refresh them.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.UI;
using Gloam.Systems;
using Gloam.UI;
using Newtonsoft.Json.Linq;

namespace Kit.Tests.Guidance;

public class ObjectiveTests
{
    /// <summary>
    /// The ids differ from the positions in the array, so code that mixes the two up fails. In a
    /// text {0} is the progress and {1} the count needed; the "odd" entry mixes a marker with
    /// braces that are not markers.
    /// </summary>
    private const string Asset = """
    { "Objectives": [
      { "shortName": "sell", "eventID": "sold", "objectiveText": "Sell things {0}/{1}", "completeCount": 3, "objectiveID": 10 },
      { "shortName": "key", "objectiveText": "Find the key", "completeCount": 1, "objectiveID": 20 },
      { "shortName": "odd", "objectiveText": "Mind the {braces} and } and { here {0}", "completeCount": 2, "objectiveID": 30 },
      { "shortName": "out", "objectiveText": "Leave the office", "completeCount": 1, "objectiveID": 40 }
    ] }
    """;

    private sealed class Rig : IDisposable
    {
        public readonly GuidanceRig G;
        public ObjectiveManager M = null!;
        public int EventsFired;

        public Rig(Action<GuidanceRig>? more = null)
        {
            G = new GuidanceRig(g =>
            {
                // Its id matches the eventID of the "sell" entry, so finishing objective 10 is
                // what raises this event.
                var ev = new SceneObject("Sold Event").AddComponent<ObjectiveEvent>(e => e.EventID = "sold");
                ev.CompleteEvent.AddListener(() => EventsFired++);
                M = new SceneObject("Objectives").AddComponent<ObjectiveManager>(m =>
                {
                    m.SceneObjectives = ObjectivesScriptable.FromJson(Asset);
                    ObjectivesHud.Build(m, g.Gm);
                });
                // Runs after the manager and its HUD exist, so volumes added by a test find them
                // in place.
                more?.Invoke(g);
            });
        }

        public void Dispose() => G.Dispose();

        /// <summary>
        /// A completed objective stays in activeObjectives without a row object, so those entries
        /// are left out. The text is on the first child of the row.
        /// </summary>
        public string[] Rows => M.activeObjectives.Where(o => o.objective != null)
            .Select(o => o.objective!.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value).ToArray();

        /// <summary>
        /// Inactive notifications are included, so a message counts even when it is not showing at
        /// the moment.
        /// </summary>
        public string[] Pushed => G.Gm.popups.QuickMessageContent!.SceneObject.GetComponentsInChildren<Notification>(true)
            .Select(n => n.Message).ToArray();
    }

    [Fact]
    public void ObjectivesAreAddedByIdShowProgressAndLeaveTheListWhenDone()
    {
        using var r = new Rig();
        var m = r.M;
        Assert.False(m.ObjectivesUI!.ActiveSelf);

        m.AddObjective(10, 3f);
        r.G.Host.Step(2);
        Assert.Equal(new[] { "Sell things 0/3" }, r.Rows);
        Assert.Contains("Sell things 0/3", r.Pushed);
        Assert.True(m.ObjectivesUI.ActiveSelf);
        // the list fades in rather than popping up
        var group = m.ObjectivesUI.GetComponent<CanvasGroup>()!;
        // Two frames in, the alpha must have left zero but still be at most half; a list that
        // popped up would read 1.
        Assert.InRange(group.Alpha, 0.01f, 0.5f);
        r.G.Host.StepSeconds(1f);
        Assert.Equal(1f, group.Alpha);

        // ids, not positions in the asset: 40 and 20 are the last and the second entries
        m.AddObjectives(new[] { 40, 20 }, 3f);
        r.G.Host.Step();
        Assert.Equal(new[] { "Sell things 0/3", "Leave the office", "Find the key" }, r.Rows);
        // Several objectives given together make one shared message. Only its start is compared,
        // because the rest depends on the bound key.
        Assert.Single(r.Pushed, t => t.StartsWith("You have new objectives, press [", StringComparison.Ordinal));
        // an unknown id adds nothing
        m.AddObjectives(new[] { 99 }, 3f);
        m.AddObjective(99, 3f);
        Assert.Equal(3, r.Rows.Length);

        m.CompleteObjective(10);
        // Each call counts one step: two calls take 0/3 to 2/3, and the event must wait for the
        // third.
        m.CompleteObjective(10);
        r.G.Host.Step();
        Assert.Equal("Sell things 2/3", r.Rows[0]);
        Assert.Equal(0, r.EventsFired);
        m.CompleteObjective(10);
        r.G.Host.Step();
        Assert.Equal(new[] { "Leave the office", "Find the key" }, r.Rows);
        Assert.Equal(1, r.EventsFired);
        Assert.Contains("Objective Updated", r.Pushed);
        // The row is gone, yet the objective is still known as completed, which is what blocks it
        // from being given again.
        Assert.True(m.CheckObjective(10));
        // a completed objective is never given again
        m.AddObjective(10, 3f);
        Assert.Equal(2, r.Rows.Length);

        m.CompleteObjective(20);
        m.CompleteObjective(40);
        r.G.Host.StepSeconds(1f);
        Assert.False(m.ObjectivesUI.ActiveSelf);
    }

    [Fact]
    public void BracesThatAreNoMarkersShowAsWrittenAndShowObjectivesHidesTheList()
    {
        using var r = new Rig();
        r.M.AddObjective(30, 3f);
        r.G.Host.Step(2);
        // The marker becomes 0 and the other braces stay as typed. Passing this text to
        // string.Format would throw, so the markers have to be replaced some other way.
        Assert.Equal("Mind the {braces} and } and { here 0", r.Rows[0]);
        r.M.CompleteObjective(30);
        r.G.Host.Step();
        Assert.Equal("Mind the {braces} and } and { here 1", r.Rows[0]);

        r.M.ShowObjectives(false);
        r.G.Host.StepSeconds(1f);
        Assert.False(r.M.ObjectivesUI!.ActiveSelf);
        r.M.ShowObjectives(true);
        r.G.Host.Step(2);
        Assert.True(r.M.ObjectivesUI.ActiveSelf);
    }

    [Fact]
    public void TriggersCompleteAndAddWithoutListingAnObjectiveTwice()
    {
        TriggerObjective complete = null!, first = null!;
        using var r = new Rig(g =>
        {
            // This volume lies at depth 2 and the next at 5. The player walks along +Z from the
            // origin, so the objectives are given before 20 is completed.
            first = GuidanceRig.Volume("New", new Vector3(0, 1, 2), new Vector3(2, 2, 0.5f)).AddComponent<TriggerObjective>(t =>
            {
                t.triggerType = TriggerObjective.TriggerType.NewObjective;
                t.objectivesID = new[] { 10, 20 };
            });
            complete = GuidanceRig.Volume("Done", new Vector3(0, 1, 5), new Vector3(2, 2, 0.5f)).AddComponent<TriggerObjective>(t =>
            {
                t.triggerType = TriggerObjective.TriggerType.CompleteAndNew;
                t.objective = 20;
                // 10 is named by both volumes on purpose, to show that a listed objective is not
                // added again.
                t.objectivesID = new[] { 10, 40 };
            });
        });
        r.G.Host.Input.Keyboard.Press(Key.W);
        Assert.True(r.G.Host.RunUntil(() => complete.isTriggered, 600), "the player never reached the second volume");
        r.G.Host.Input.Keyboard.Release(Key.W);
        r.G.Host.Step(2);
        Assert.True(first.isTriggered);
        // 10 was listed already: completing 20 adds only 40
        Assert.Equal(new[] { "Sell things 0/3", "Leave the office" }, r.Rows);
        Assert.Equal(1, r.M.activeObjectives.Count(o => o.identifier == 10));

        // a volume walked through again does nothing more
        first.OnTriggerEnter(r.G.Player.CharacterControl);
        // Three entries for two rows: 10 and 40 are open, and 20 is kept as completed.
        Assert.Equal(3, r.M.activeObjectives.Count);

        // nor does asking the manager directly for an objective that is listed
        r.M.AddObjective(10, 3f);
        r.M.AddObjectives(new[] { 10, 40 }, 3f);
        r.G.Host.Step(2);
        Assert.Equal(new[] { "Sell things 0/3", "Leave the office" }, r.Rows);
    }

    [Fact]
    public void PreCompletedObjectivesAreNotGivenAndTheSaveRestoresProgress()
    {
        JObject saved;
        // The first rig is disposed before the second is built, so only the saved JSON carries
        // over.
        using (var r = new Rig())
        {
            var m = r.M;
            // Completed before it was ever given, so the later request for it must add no row.
            m.PreCompleteObjective(40);
            r.G.Host.Step();
            Assert.Contains("Objective Pre-Completed", r.Pushed);
            m.AddObjective(40, 3f);
            Assert.Empty(r.Rows);

            m.AddObjectives(new[] { 10, 20 }, 3f);
            m.CompleteObjective(10);
            m.CompleteObjective(20);
            saved = JObject.FromObject(m.OnSave()!);
        }
        // The save is keyed by objective id, and 10 has one of its three steps done.
        Assert.Equal(1, (int)saved.SelectToken("activeObjectives.10.completion")!);
        Assert.True((bool)saved.SelectToken("touchedObjectives.40.isCompleted")!);

        using var again = new Rig();
        again.M.OnLoad(saved);
        again.G.Host.Step(2);
        Assert.Equal(new[] { "Sell things 1/3" }, again.Rows);
        // the completed one is remembered: a trigger cannot give it again
        again.M.AddObjective(20, 3f);
        again.M.AddObjective(40, 3f);
        Assert.Equal(new[] { "Sell things 1/3" }, again.Rows);
        // Neither loading nor the two refused requests may announce anything.
        Assert.Empty(again.Pushed);

        // a damaged save changes nothing and throws nothing
        again.M.OnLoad(JToken.Parse("""{ "activeObjectives": { "x": 1, "20": { "completion": "lots" } }, "touchedObjectives": [] }"""));
        // That save has a key that is no id, a completion that is no number and an array where an
        // object belongs. Each is ignored and the earlier progress stays.
        Assert.Equal(new[] { "Sell things 1/3" }, again.Rows);
    }

    [Fact]
    public void AManagerWithoutItsAssetRefusesToStart()
    {
        // Capturing has to begin before the rig is built, because the message is logged while the
        // manager starts.
        var log = Kit.Tests.Input.InputRig.CaptureLog(out var stop);
        try
        {
            using var g = new GuidanceRig(_ => new SceneObject("Objectives").AddComponent<ObjectiveManager>());
            Assert.Contains(log, e => e.Message.Contains("Please assign the objectives asset first!"));
        }
        finally { stop(); }
    }
}

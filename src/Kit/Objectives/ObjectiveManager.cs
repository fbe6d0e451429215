using System.Globalization;
using Engine;
using Engine.Audio;
using Engine.UI;
using Gloam.UI;
using Kestrel.Helpers;
using Kestrel.Utility;
using Newtonsoft.Json.Linq;

namespace Gloam.Systems;

/// <summary>
/// The player's task list: turns the scene's objectives asset into run-time records, shows the
/// active ones on the HUD (the list fades in and out), notifies additions and completions with a
/// sound, fires the events bound to completions and hands its state to the save.
/// </summary>
public class ObjectiveManager : Singleton<ObjectiveManager>, ISaveable
{
    public List<ObjectiveModel> activeObjectives = new();
    public List<ObjectiveModel> objectives = new();
    public ObjectiveEvent[]? objectiveEventsCache;

    public ObjectivesScriptable? SceneObjectives;
    /// <summary>The HUD list; rows are made under it (under <see cref="ObjectivesContent"/> when set).</summary>
    public SceneObject? ObjectivesUI;
    /// <summary>Where rows go inside the list, when not the list itself (a title above the rows).</summary>
    public Transform? ObjectivesContent;
    public SceneObject? PushObjectivesUI;
    /// <summary>A list row; its first child holds the text.</summary>
    public ObjectTemplate? ObjectivePrefab;
    /// <summary>A notification (with a <see cref="Notification"/>).</summary>
    public ObjectTemplate? PushObjectivePrefab;
    public float CompleteTime = 3f;
    public bool isUppercased;
    public bool allowPreCompleteText = true;
    public AudioClip? newObjective, completeObjective;
    public float volume = 1f;
    /// <summary>Alpha per second of the list's fade.</summary>
    public float listFadeSpeed = 3f;

    public string multipleObjectivesText = "You have new objectives, press [Inventory] to check it.";
    public string preCompleteText = "Objective Pre-Completed";
    public string updateText = "Objective Updated";

    public AudioSource? soundEffects;
    public bool objShown;

    private CanvasGroup? _listGroup;
    private float _listAlpha;
    private JToken? _pendingLoad;

    /// <summary>The list is wanted on screen (shown and not every objective done).</summary>
    public bool ListWanted { get; private set; }

    protected override void Awake()
    {
        TextsSource.Subscribe(OnInitTexts);
        if (SceneObjectives is null)
            throw new InvalidOperationException("Please assign the objectives asset first!");

        foreach (var o in SceneObjectives.Objectives)
        {
            if (o is null) continue;
            objectives.Add(new ObjectiveModel(o.objectiveID, o.objectiveText, o.completeCount, FindEvent(o.eventID)));
        }

        if (ScriptManager.HasReference && ScriptManager.Instance.SoundEffects != null) soundEffects = ScriptManager.Instance.SoundEffects;
        if (ObjectivesUI != null)
        {
            _listGroup = ObjectivesUI.GetComponent<CanvasGroup>();
            if (_listGroup != null) _listGroup.Alpha = 0f;
            ObjectivesUI.SetActive(false);
        }
        objShown = true;
        if (_pendingLoad is not null)
        {
            var t = _pendingLoad;
            _pendingLoad = null;
            OnLoad(t);
        }
    }

    protected override void OnDestroy()
    {
        TextsSource.OnInitTexts -= OnInitTexts;
    }

    private void OnInitTexts()
    {
        multipleObjectivesText = TextsSource.GetText("Objective.Multiple", "You have new objectives, press [Inventory] to check it.");
        preCompleteText = TextsSource.GetText("Objective.PreComplete", "Objective Pre-Completed");
        updateText = TextsSource.GetText("Objective.Updated", "Objective Updated");
    }

    /// <summary>Every objective event of the scene, found on first use.</summary>
    public ObjectiveEvent[] GetEvents() => objectiveEventsCache ??= SceneObject.FindObjectsOfType<ObjectiveEvent>(true);

    private ObjectiveEvent? FindEvent(string? id)
    {
        if (string.IsNullOrEmpty(id)) return null;
        foreach (var e in GetEvents())
            if (e != null && e.EventID == id) return e;
        return null;
    }

    private Objective? AssetObjective(int id)
    {
        if (SceneObjectives is null) return null;
        foreach (var o in SceneObjectives.Objectives)
            if (o is not null && o.objectiveID == id) return o;
        return null;
    }

    private ObjectiveModel? Record(int id)
    {
        foreach (var m in objectives)
            if (m.identifier == id) return m;
        return null;
    }

    private bool ActiveCompleted(int id)
    {
        foreach (var m in activeObjectives)
            if (m.identifier == id && m.isCompleted) return true;
        return false;
    }

    // ------------------------------------------------------------------ per frame
    protected override void Update()
    {
        bool any = false;
        if (objShown)
        {
            for (int i = 0; i < activeObjectives.Count; i++)
                if (!activeObjectives[i].isCompleted) { any = true; break; }
        }
        ListWanted = any;
        if (any)
        {
            for (int i = 0; i < activeObjectives.Count; i++)
            {
                var m = activeObjectives[i];
                if (m.objective == null || m.isCompleted) continue;
                if (m.shownCompletion == m.completion && m.shownToComplete == m.toComplete) continue;
                m.shownCompletion = m.completion;
                m.shownToComplete = m.toComplete;
                if (m.HasProgress) SetRowText(m.objective!, m.FormattedText());
            }
        }
        FadeList(any);
    }

    private void FadeList(bool show)
    {
        var ui = ObjectivesUI;
        if (ui == null) return;
        if (_listGroup == null)
        {
            if (ui!.ActiveSelf != show) ui.SetActive(show);
            return;
        }
        if (show && !ui!.ActiveSelf) ui.SetActive(true);
        _listAlpha = Maths.MoveTowards(_listAlpha, show ? 1f : 0f, listFadeSpeed * Time.UnscaledDeltaTime);
        _listGroup!.Alpha = _listAlpha;
        if (!show && _listAlpha <= 0f && ui!.ActiveSelf) ui.SetActive(false);
    }

    private static void SetRowText(SceneObject row, string text)
    {
        var t = row.Transform;
        var label = t.ChildCount > 0 ? t.GetChild(0).SceneObject.GetComponent<Text>() : row.GetComponentInChildren<Text>(true);
        if (label != null && label.Value != text) label.Value = text;
    }

    /// <summary>The text a row shows for <paramref name="m"/> (with progress when it holds braces).</summary>
    public static string RowText(ObjectiveModel m) => m.HasProgress ? m.FormattedText() : m.objectiveText;

    // ------------------------------------------------------------------ adding
    /// <summary>Gives the player the objective with this id; a completed one is never given again.</summary>
    public void AddObjective(int id, float seconds, bool sound = true)
    {
        // one that is listed already (done or not) is not listed twice; by id, since a record restored
        // from a save is a new object standing for the same objective
        if (ContainsObjective(id)) return;
        var m = Record(id);
        if (m is null || m.isCompleted) return;
        AddRow(m);
        PushObjectiveText(RowText(m), seconds, isUppercased);
        if (sound) PlaySound(newObjective);
    }

    /// <summary>Gives several objectives (by id) with one notification.</summary>
    public void AddObjectives(int[] ids, float seconds, bool sound = true)
    {
        if (ids is null) return;
        ObjectiveModel? last = null;
        int added = 0;
        foreach (var id in ids)
        {
            if (ContainsObjective(id)) continue;
            var m = Record(id);
            if (m is null || m.isCompleted) continue;
            AddRow(m);
            last = m;
            added++;
        }
        if (added == 0) return;
        var text = added == 1 ? RowText(last!) : Utilities.GetStringWithInput(multipleObjectivesText, '[', ']', "[", "]");
        PushObjectiveText(text, seconds, isUppercased);
        if (sound) PlaySound(newObjective);
    }

    /// <summary>
    /// Restores a record read from a save: no notification, no sound. A completed one gets no row
    /// but stays listed, so a trigger cannot give it again.
    /// </summary>
    public void AddObjectiveModel(ObjectiveModel saved)
    {
        if (saved is null) return;
        var o = AssetObjective(saved.identifier);
        if (o is null) return;
        var m = Record(saved.identifier) ?? new ObjectiveModel(o.objectiveID, o.objectiveText, o.completeCount, FindEvent(o.eventID));
        m.objectiveText = o.objectiveText ?? "";
        m.toComplete = o.completeCount;
        m.completion = saved.completion;
        m.isCompleted = saved.isCompleted;
        if (m.isCompleted) activeObjectives.Add(m);
        else AddRow(m);
    }

    private void AddRow(ObjectiveModel m)
    {
        if (ObjectivePrefab is not null && ObjectivesUI != null)
        {
            var parent = ObjectivesContent ?? ObjectivesUI!.Transform;
            var row = Templates.Instantiate(ObjectivePrefab, parent);
            m.objective = row;
            m.shownCompletion = m.completion;
            m.shownToComplete = m.toComplete;
            SetRowText(row, RowText(m));
        }
        activeObjectives.Add(m);
    }

    // ------------------------------------------------------------------ completing
    /// <summary>Counts one completion of every active objective with this id; the last one finishes it.</summary>
    public void CompleteObjective(int id, bool sound = true)
    {
        for (int i = 0; i < activeObjectives.Count; i++)
        {
            var m = activeObjectives[i];
            if (m.identifier != id || m.isCompleted) continue;
            m.completion++;
            if (m.completion < m.toComplete) continue;
            m.isCompleted = true;
            if (m.objEvent != null) m.objEvent.ExecuteEvent();
            if (m.objective != null) Destroy(m.objective);
            m.objective = null;
            PushObjectiveText(updateText, CompleteTime, false);
            if (sound) PlaySound(completeObjective);
        }
    }

    /// <summary>Counts a completion of an objective not yet given; done, it will never be given.</summary>
    public void PreCompleteObjective(int id)
    {
        foreach (var m in objectives)
        {
            if (m.identifier != id || m.isCompleted) continue;
            m.isTouched = true;
            m.completion++;
            if (m.completion < m.toComplete) continue;
            m.isCompleted = true;
            if (m.objEvent != null) m.objEvent.ExecuteEvent();
            if (allowPreCompleteText)
            {
                PushObjectiveText(preCompleteText, CompleteTime, false);
                PlaySound(completeObjective);
            }
        }
    }

    public bool CheckObjective(int id) => ActiveCompleted(id);

    public bool ContainsObjective(int id)
    {
        foreach (var m in activeObjectives)
            if (m.identifier == id) return true;
        return false;
    }

    /// <summary>The ids not active, in their order, each once.</summary>
    public int[] ReturnNonExistObjectives(int[] ids)
    {
        if (ids is null) return Array.Empty<int>();
        var list = new List<int>(ids.Length);
        foreach (var id in ids)
            if (!ContainsObjective(id) && !list.Contains(id)) list.Add(id);
        return list.ToArray();
    }

    /// <summary>Lets the list show or keeps it hidden (menus, pause).</summary>
    public void ShowObjectives(bool show) => objShown = show;

    public void PushObjectiveText(string text, float seconds, bool upper = false)
    {
        var template = PushObjectivePrefab;
        Transform? parent = PushObjectivesUI != null ? PushObjectivesUI!.Transform : null;
        if ((template is null || parent is null) && Gloam_GameManager.HasReference)
        {
            var gm = Gloam_GameManager.Instance;
            template ??= gm.popups.QuickMessage;
            parent ??= gm.popups.QuickMessageContent;
        }
        if (template is null || parent is null) return;
        var obj = Templates.Instantiate(template, parent);
        var n = obj.GetComponent<Notification>() ?? obj.AddComponent<Notification>();
        n.ShowNotification(text ?? "", seconds, null, upper);
    }

    public void PlaySound(AudioClip? clip)
    {
        if (clip != null && soundEffects != null) soundEffects!.PlayOneShot(clip, volume);
    }

    // ------------------------------------------------------------------ saving
    public Dictionary<string, object?>? OnSave()
    {
        var active = new Dictionary<string, object?>();
        foreach (var m in activeObjectives)
            active[m.identifier.ToString(CultureInfo.InvariantCulture)] = Entry(m);
        var touched = new Dictionary<string, object?>();
        foreach (var m in objectives)
            if (m.isTouched) touched[m.identifier.ToString(CultureInfo.InvariantCulture)] = Entry(m);
        return new Dictionary<string, object?> { ["activeObjectives"] = active, ["touchedObjectives"] = touched };
    }

    private static Dictionary<string, object?> Entry(ObjectiveModel m) => new() { ["completion"] = m.completion, ["isCompleted"] = m.isCompleted };

    /// <summary>Restores what <see cref="OnSave"/> wrote; damaged entries are skipped.</summary>
    public void OnLoad(JToken token)
    {
        if (token is not JObject o) return;
        if (objectives.Count == 0 && SceneObjectives is { Objectives.Count: > 0 })
        {
            _pendingLoad = token; // not awake yet: applied once the records exist
            return;
        }
        if (o["activeObjectives"] is JObject active)
        {
            foreach (var p in active.Properties())
            {
                if (!TryEntry(p, out int id, out int completion, out bool done)) continue;
                if (ContainsObjective(id)) continue;
                AddObjectiveModel(new ObjectiveModel { identifier = id, completion = completion, isCompleted = done });
            }
        }
        if (o["touchedObjectives"] is JObject touched)
        {
            foreach (var p in touched.Properties())
            {
                if (!TryEntry(p, out int id, out int completion, out bool done)) continue;
                var m = Record(id);
                if (m is null) continue;
                m.completion = completion;
                m.isCompleted = done;
                m.isTouched = true;
            }
        }
    }

    private static bool TryEntry(JProperty p, out int id, out int completion, out bool done)
    {
        completion = 0;
        done = false;
        if (!int.TryParse(p.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out id) || p.Value is not JObject e) return false;
        try
        {
            completion = e["completion"]?.Type == JTokenType.Integer ? (int)e["completion"]! : 0;
            done = e["isCompleted"]?.Type == JTokenType.Boolean && (bool)e["isCompleted"]!;
        }
        catch (OverflowException) { return false; }
        return true;
    }
}

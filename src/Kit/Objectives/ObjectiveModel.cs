using Engine;

namespace Gloam.Systems;

/// <summary>An objective at run time: its text, progress and the list row that shows it.</summary>
public sealed class ObjectiveModel
{
    public string objectiveText = "";
    public int identifier;
    public int toComplete = 1;
    public int completion;
    /// <summary>The HUD row, or none.</summary>
    public SceneObject? objective;
    public bool isCompleted;
    /// <summary>Changed (pre-completed) while not active.</summary>
    public bool isTouched;
    public ObjectiveEvent? objEvent;

    // what the row shows now, so it is rewritten only when progress moves
    internal int shownCompletion = -1, shownToComplete = -1;

    public ObjectiveModel() { }

    public ObjectiveModel(int identifier, string text, int toComplete, ObjectiveEvent? objEvent = null)
    {
        this.identifier = identifier;
        objectiveText = text ?? "";
        this.toComplete = toComplete;
        this.objEvent = objEvent;
    }

    /// <summary>True when the text holds both braces (it may show progress).</summary>
    public bool HasProgress => objectiveText.Contains('{') && objectiveText.Contains('}');

    /// <summary>
    /// The text with {0} as the progress and {1} as the count needed. Only those two markers are
    /// replaced: any other brace is shown as written.
    /// </summary>
    public string FormattedText() => Format(objectiveText, completion, toComplete);

    public static string Format(string text, int done, int needed)
    {
        if (string.IsNullOrEmpty(text) || !text.Contains('{')) return text ?? "";
        return text.Replace("{0}", done.ToString()).Replace("{1}", needed.ToString());
    }
}

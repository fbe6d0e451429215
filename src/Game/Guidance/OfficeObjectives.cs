using Engine;
using Gloam.Systems;

/// <summary>
/// Feeds the office's objectives from the quota loop: the first ones come when the shift starts,
/// and each sale counts toward the sales objective.
/// </summary>
public sealed class OfficeObjectives : Behaviour
{
    public ObjectiveManager? manager;
    /// <summary>Given when the shift first starts.</summary>
    public int[] startObjectives = Array.Empty<int>();
    /// <summary>Counted once per sale.</summary>
    public int salesObjective = -1;
    public float showTime = 4f;

    private bool _given;
    private int _lastCash;

    protected override void Start() => _lastCash = GameLoop.cash;

    protected override void Update()
    {
        if (manager == null) return;
        var timer = TimerScript.instance;
        if (!_given && timer != null && timer.timeStart)
        {
            _given = true;
            var ids = manager.ReturnNonExistObjectives(startObjectives);
            if (ids.Length > 1) manager.AddObjectives(ids, showTime, true);
            else if (ids.Length == 1) manager.AddObjective(ids[0], showTime, true);
        }
        int cash = GameLoop.cash;
        if (cash > _lastCash && salesObjective >= 0) manager.CompleteObjective(salesObjective, true);
        _lastCash = cash;
    }
}

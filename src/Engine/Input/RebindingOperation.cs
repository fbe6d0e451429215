namespace Engine.Input;

/// <summary>
/// Listens for the next control the player actuates and binds it to one binding of an action.
/// Configure, then <see cref="Start"/>. Each poll the first control pressed this frame becomes
/// the candidate: a cancelling control cancels; otherwise the potential-match callback runs, then
/// the apply step (the override by default, or the callback given to <see cref="OnApplyBinding"/>),
/// then completion. Callbacks may cancel the operation.
/// </summary>
public sealed class RebindingOperation : IDisposable
{
    private readonly List<string> _cancelPaths = new();
    private readonly List<string> _excluded = new();
    private Action<RebindingOperation>? _onComplete, _onCancel, _onPotentialMatch;
    private Action<RebindingOperation, string>? _onApply;
    private float _timeout;
    private double _startedAt;
    private int _startPoll;

    public InputAction Action { get; }
    public int BindingIndex { get; }
    public string ExpectedControlType { get; private set; }
    public bool IsStarted { get; private set; }
    public bool Completed { get; private set; }
    public bool Canceled { get; private set; }
    /// <summary>The control that was actuated, or null.</summary>
    public InputControl? SelectedControl { get; private set; }
    /// <summary>The path of the selected control ("&lt;Keyboard&gt;/e"), or null.</summary>
    public string? CandidatePath { get; private set; }

    internal RebindingOperation(InputAction action, int bindingIndex)
    {
        Action = action;
        BindingIndex = bindingIndex;
        var b = action.Bindings[bindingIndex];
        ExpectedControlType = b.IsPartOfComposite ? "Button" : action.ExpectedControlType;
    }

    public RebindingOperation WithCancelingThrough(string path) { _cancelPaths.Add(path); return this; }
    public RebindingOperation WithControlsExcluding(string path) { _excluded.Add(path); return this; }
    public RebindingOperation WithExpectedControlType(string type) { ExpectedControlType = type ?? ""; return this; }
    public RebindingOperation WithTimeout(float seconds) { _timeout = seconds; return this; }
    public RebindingOperation OnComplete(Action<RebindingOperation> callback) { _onComplete = callback; return this; }
    public RebindingOperation OnCancel(Action<RebindingOperation> callback) { _onCancel = callback; return this; }
    public RebindingOperation OnPotentialMatch(Action<RebindingOperation> callback) { _onPotentialMatch = callback; return this; }
    /// <summary>Replaces the apply step: the callback gets the candidate path and applies what it wants (or nothing).</summary>
    public RebindingOperation OnApplyBinding(Action<RebindingOperation, string> callback) { _onApply = callback; return this; }

    public RebindingOperation Start()
    {
        if (IsStarted) return this;
        IsStarted = true;
        Completed = Canceled = false;
        _startedAt = InputSystem.CurrentTime;
        _startPoll = InputSystem.UpdateCount;
        InputSystem.rebinds.Add(this);
        return this;
    }

    public void Cancel()
    {
        if (!IsStarted || Completed || Canceled) return;
        Canceled = true;
        Stop();
        Invoke(_onCancel);
    }

    /// <summary>Finishes with the current candidate (or none) without applying anything more.</summary>
    public void Complete()
    {
        if (!IsStarted || Completed || Canceled) return;
        Completed = true;
        Stop();
        Invoke(_onComplete);
    }

    public void Dispose()
    {
        Stop();
        _onComplete = _onCancel = _onPotentialMatch = null;
        _onApply = null;
    }

    private void Stop()
    {
        IsStarted = false;
        InputSystem.rebinds.Remove(this);
    }

    private void Invoke(Action<RebindingOperation>? cb)
    {
        if (cb is null) return;
        try { cb(this); } catch (Exception ex) { Log.Exception(ex, $"[Input] rebind callback of '{Action.Name}'"); }
    }

    internal void Process()
    {
        if (!IsStarted || Completed || Canceled) return;
        if (_timeout > 0 && InputSystem.CurrentTime - _startedAt >= _timeout) { Cancel(); return; }
        // the press that opened the prompt (same frame) is not a candidate
        if (InputSystem.UpdateCount <= _startPoll) return;
        var control = FindCandidate();
        if (control is null) return;
        var path = control.Path;
        foreach (var c in _cancelPaths)
            if (Same(c, control)) { Cancel(); return; }
        SelectedControl = control;
        CandidatePath = path;
        Invoke(_onPotentialMatch);
        if (!IsStarted || Completed || Canceled) return;
        if (_onApply is not null)
        {
            try { _onApply(this, path); } catch (Exception ex) { Log.Exception(ex, $"[Input] rebind apply of '{Action.Name}'"); }
        }
        else Action.ApplyBindingOverride(BindingIndex, path);
        if (!IsStarted || Completed || Canceled) return;
        Complete();
    }

    private static bool Same(string path, InputControl control)
    {
        if (!ControlPath.TryParse(path, out var layout, out var local)) return false;
        return control.Device.MatchesLayout(layout) && control.Device.TryGetControl(local) == control;
    }

    private InputControl? FindCandidate()
    {
        bool wantVector = string.Equals(ExpectedControlType, "Vector2", StringComparison.OrdinalIgnoreCase);
        var devs = InputSystem.Devices;
        for (int d = 0; d < devs.Count; d++)
        {
            var controls = devs[d].AllControls;
            for (int i = 0; i < controls.Count; i++)
            {
                var c = controls[i];
                if (c.IsSynthetic || c.Type == ControlType.Vector2) continue;
                if (c.part is InputControl.Part.X or InputControl.Part.Y) continue;
                if (!c.WasPressedThisFrame) continue;
                var pick = wantVector && c.Parent is { Type: ControlType.Vector2 } parent ? parent : c;
                bool excluded = false;
                foreach (var e in _excluded) if (Same(e, pick)) { excluded = true; break; }
                if (excluded) continue;
                return pick;
            }
        }
        return null;
    }
}

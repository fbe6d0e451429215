/*
 * Turns bindings into a value, a phase and events. Edits to bindings, masks or processors only
 * raise version counters; EnsureResolved looks the controls up again at the next Enable, Process
 * or read of Controls. Process then takes the strongest control or composite through Evaluate,
 * runs the processors, and hands the result to an interaction if there is one, else to the rule
 * for the action's Type. ToStarted, ToPerformed and ToCanceled move the phase and raise the
 * events. A composite is a head followed directly by its parts, so the order of the binding list
 * carries meaning.
 */
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine.Input;

/// <summary>
/// A named action with bindings to controls. While enabled it is updated in every input poll:
/// the binding with the strongest actuation drives its value, and its phase moves through
/// started, performed and cancelled (raising the events of the same names).
/// </summary>
public sealed class InputAction
{
    /// <summary>What a phase callback receives.</summary>
    public readonly struct CallbackContext
    {
        /// <summary>
        /// Phase, Control and Time are copied when the context is made, but the value is read
        /// through the action. A context kept beyond its callback therefore gives the action's
        /// value at the time of reading, which is zero after Disable.
        /// </summary>
        private readonly InputAction _action;

        internal CallbackContext(InputAction action, InputActionPhase phase)
        {
            _action = action;
            Phase = phase;
            Control = action.ActiveControl;
            Time = InputSystem.CurrentTime;
        }

        public InputAction Action => _action;
        public InputActionPhase Phase { get; }
        public InputControl? Control { get; }
        public double Time { get; }
        public bool IsStarted => Phase == InputActionPhase.Started;
        public bool IsPerformed => Phase == InputActionPhase.Performed;
        public bool IsCanceled => Phase == InputActionPhase.Canceled;
        public T ReadValue<T>() where T : struct => _action.ReadValue<T>();
        public bool ReadValueAsButton() => _action.magnitude >= InputSystem.DefaultPressPoint;
        public object ReadValueAsObject() => _action.ReadValueAsObject();
    }

    private readonly List<InputBinding> _bindings = new();
    /// <summary>
    /// One entry per binding or composite in use, in binding order. Masked bindings are left out,
    /// so an index into this list is not a binding index.
    /// </summary>
    private readonly List<Resolved> _resolved = new();
    private readonly List<InputControl> _controls = new();
    private int _resolvedDevices = -1, _resolvedLocal = -1;
    /// <summary>
    /// Raised by each edit that changes what the bindings resolve to. A new kind of edit has to
    /// raise it too, or the action goes on using the old controls.
    /// </summary>
    internal int bindingsVersion;
    private IInputInteraction? _actionInteraction;
    private IInputInteraction? _drivingInteraction;
    /// <summary>
    /// What a and b hold depends on the kind; ParseProcessors fills them and ApplyProcessors reads
    /// them.
    /// </summary>
    private (string kind, float a, float b)[] _processors = Array.Empty<(string, float, float)>();
    private string _interactions = "", _processorText = "";

    internal Vector2 value;
    internal float magnitude;
    /// <summary>
    /// Set when the bindings are resolved. When false, the value is the single number in X.
    /// </summary>
    private bool _valueIsVector;
    /// <summary>
    /// State of the plain Button rule, used only without an interaction. The field _pressed is
    /// tracked for all action types and feeds the pressed and released stamps.
    /// </summary>
    private bool _buttonDown;
    private bool _pressed;
    /// <summary>
    /// Values of InputSystem.UpdateCount at the last edge of each kind; the negative start keeps a
    /// new action from reporting one.
    /// </summary>
    private int _pressedAt = -10, _releasedAt = -10, _performedAt = -10;
    /// <summary>
    /// NaN means that no timeout is running.
    /// </summary>
    private double _timeoutAt = double.NaN;

    public string Name { get; }
    public Guid Id { get; } = Guid.NewGuid();
    public InputActionType Type { get; set; }
    /// <summary>"Button", "Axis" or "Vector2" (empty: decided by the controls).</summary>
    public string ExpectedControlType { get; set; } = "";
    public InputActionMap? ActionMap { get; internal set; }
    public IReadOnlyList<InputBinding> Bindings => _bindings;
    public bool Enabled { get; private set; }
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;
    /// <summary>The control that drives the value now (or drove it last).</summary>
    public InputControl? ActiveControl { get; private set; }

    public event Action<CallbackContext>? Started;
    public event Action<CallbackContext>? Performed;
    public event Action<CallbackContext>? Canceled;

    /// <summary>Interactions text ("Press(pressPoint=0.3)", several separated by ';').</summary>
    public string Interactions
    {
        get => _interactions;
        set { _interactions = value ?? ""; bindingsVersion++; }
    }

    /// <summary>Processors applied to the value: invert, invertVector2, scale(factor=), scaleVector2(x=,y=), normalizeVector2, clamp(min=,max=).</summary>
    public string Processors
    {
        get => _processorText;
        set { _processorText = value ?? ""; bindingsVersion++; }
    }

    public InputAction(string name, InputActionType type = InputActionType.Button, string? binding = null, string interactions = "", string expectedControlType = "")
    {
        if (string.IsNullOrWhiteSpace(name)) throw new ArgumentException("An action needs a name.", nameof(name));
        Name = name;
        Type = type;
        _interactions = interactions ?? "";
        ExpectedControlType = expectedControlType ?? "";
        // Null adds no binding. An empty string does add one, which binds nothing but has an index
        // that an override can use.
        if (binding is not null) AddBinding(binding);
    }

    public override string ToString() => ActionMap is null ? Name : ActionMap.Name + "/" + Name;

    // ---------------------------------------------------------------- bindings
    public InputAction AddBinding(string path, string groups = "", string interactions = "", string processors = "", string name = "")
    {
        AddBindingInternal(new InputBinding { Path = path ?? "", Groups = groups, Interactions = interactions, Processors = processors, Name = name });
        return this;
    }

    /// <summary>Adds a composite head ("2DVector", "1DAxis", "OneModifier") and returns a builder for its parts.</summary>
    public CompositeSyntax AddCompositeBinding(string composite, string name = "", string interactions = "")
    {
        // Path keeps the whole text, such as "2DVector(mode=0)", because the parameters are parsed
        // from it again on resolving.
        AddBindingInternal(new InputBinding { Path = composite, Name = string.IsNullOrEmpty(name) ? NameAndParameters.Parse(composite).Name : name, IsComposite = true, Interactions = interactions });
        return new CompositeSyntax(this);
    }

    internal void AddBindingInternal(InputBinding b)
    {
        b.Action = Name;
        _bindings.Add(b);
        bindingsVersion++;
    }

    public readonly struct CompositeSyntax
    {
        private readonly InputAction _action;
        internal CompositeSyntax(InputAction a) => _action = a;

        /// <summary>
        /// The part goes to the end of the action's list. Call this straight after adding the head:
        /// with another plain binding in between, the scan from the head stops early and the part
        /// is left out.
        /// </summary>
        public CompositeSyntax With(string part, string path, string groups = "", string interactions = "")
        {
            _action.AddBindingInternal(new InputBinding { Name = part, Path = path, Groups = groups, Interactions = interactions, IsPartOfComposite = true });
            return this;
        }
    }

    /// <summary>Index of the first binding with this effective path (and group, when given), or -1.</summary>
    public int GetBindingIndex(string? group = null, string? path = null)
    {
        // An argument left null filters nothing, so with neither given the result is 0, or -1 when
        // there are no bindings.
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (group is not null && !b.InGroup(group)) continue;
            if (path is not null && !string.Equals(b.EffectivePath, path, StringComparison.OrdinalIgnoreCase)) continue;
            return i;
        }
        return -1;
    }

    // ---------------------------------------------------------------- overrides
    /// <summary>Puts another path in place of a binding's (rebinding). "null" unbinds it.</summary>
    public void ApplyBindingOverride(int bindingIndex, string path)
    {
        CheckIndex(bindingIndex);
        // A null path unbinds, just as "null" does; going back to the binding's own path takes
        // RemoveBindingOverride.
        _bindings[bindingIndex].OverridePath = path ?? ControlPath.Null;
        bindingsVersion++;
    }

    public void RemoveBindingOverride(int bindingIndex)
    {
        CheckIndex(bindingIndex);
        _bindings[bindingIndex].OverridePath = null;
        bindingsVersion++;
    }

    public void RemoveAllBindingOverrides()
    {
        foreach (var b in _bindings) b.OverridePath = null;
        bindingsVersion++;
    }

    private void CheckIndex(int i)
    {
        if (i < 0 || i >= _bindings.Count)
            throw new ArgumentOutOfRangeException(nameof(i), $"Action '{Name}' has no binding {i} (it has {_bindings.Count}).");
    }

    /// <summary>Starts building an interactive rebind of one binding (call <see cref="RebindingOperation.Start"/>).</summary>
    public RebindingOperation PerformInteractiveRebinding(int bindingIndex)
    {
        CheckIndex(bindingIndex);
        if (_bindings[bindingIndex].IsComposite)
            throw new InvalidOperationException($"Binding {bindingIndex} of '{Name}' is a composite head; rebind one of its parts.");
        return new RebindingOperation(this, bindingIndex);
    }

    // ---------------------------------------------------------------- display
    /// <summary>Readable text of a binding ("E", "Left Shift", "W/S/A/D" for a composite head); empty when unbound.</summary>
    public string GetBindingDisplayString(int bindingIndex)
    {
        CheckIndex(bindingIndex);
        var b = _bindings[bindingIndex];
        if (!b.IsComposite) return ControlPath.ToHumanReadable(b.EffectivePath);
        var kind = NameAndParameters.Parse(b.Path).Name;
        // Modifier parts are held together, so they read as "Left Shift+E"; the parts of other
        // composites are joined with a slash.
        string sep = IsModifierComposite(kind) ? "+" : "/";
        var parts = new List<string>();
        for (int i = bindingIndex + 1; i < _bindings.Count && _bindings[i].IsPartOfComposite; i++)
        {
            if (!_bindings[i].Matches(EffectiveMask)) continue;
            var s = ControlPath.ToHumanReadable(_bindings[i].EffectivePath);
            if (s.Length > 0) parts.Add(s);
        }
        return string.Join(sep, parts);
    }

    /// <summary>Readable text of the first binding that passes the mask.</summary>
    public string GetBindingDisplayString()
    {
        var mask = EffectiveMask;
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.IsPartOfComposite) continue;
            // A head is judged by its parts, since AddCompositeBinding gives it no groups of its
            // own. One part that passes the mask is enough.
            if (b.IsComposite ? !CompositeHasActivePart(i, mask) : !b.Matches(mask)) continue;
            var s = GetBindingDisplayString(i);
            // An unbound binding gives empty text, and the search goes on to the next one.
            if (s.Length > 0) return s;
        }
        return "";
    }

    private static bool IsModifierComposite(string kind) =>
        kind.Equals("OneModifier", StringComparison.OrdinalIgnoreCase) || kind.Equals("ButtonWithOneModifier", StringComparison.OrdinalIgnoreCase)
        || kind.Equals("TwoModifiers", StringComparison.OrdinalIgnoreCase) || kind.Equals("ButtonWithTwoModifiers", StringComparison.OrdinalIgnoreCase);

    // ---------------------------------------------------------------- enable
    internal InputBinding? EffectiveMask => ActionMap?.BindingMask ?? ActionMap?.Asset?.BindingMask;
    /// <summary>
    /// The sum differs from the stored one as soon as one counter goes up. This relies on the
    /// counters only rising: a drop in one could cancel out a rise in another.
    /// </summary>
    private int LocalVersion => bindingsVersion + (ActionMap?.maskVersion ?? 0) + (ActionMap?.Asset?.maskVersion ?? 0);

    public void Enable()
    {
        if (Enabled) return;
        Enabled = true;
        Phase = InputActionPhase.Waiting;
        InputSystem.enabledActions.Add(this);
        // Resolving may create new interaction objects, so it has to come before the resets and
        // before Evaluate reads the controls.
        EnsureResolved();
        _actionInteraction?.Reset();
        foreach (var r in _resolved) r.interaction?.Reset();
        Evaluate(out var v, out var m, out var c, out _);
        // a held button does not fire on enable; it needs a fresh press
        if (Type == InputActionType.Button && _actionInteraction is null)
        {
            // Taking over the current state makes IsPressed true at once for a held button, while
            // WasPressedThisFrame stays false. Letting go raises no Canceled either, because Phase
            // is still Waiting.
            value = v;
            magnitude = m;
            ActiveControl = c;
            _buttonDown = m >= InputSystem.DefaultPressPoint;
            _pressed = _buttonDown;
        }
        else
        {
            // Starting from zero makes a control that is already held look like a change at the
            // next Process. A Value action, or one with its own interaction, so reacts without the
            // player letting go first.
            value = default;
            magnitude = 0;
            _buttonDown = _pressed = false;
        }
    }

    public void Disable()
    {
        if (!Enabled) return;
        if (Phase is InputActionPhase.Started or InputActionPhase.Performed)
        {
            // The phase changes before the handlers run, so a handler that calls Disable again
            // does not raise Canceled twice. The value is cleared only afterwards, which lets
            // handlers read the last one.
            Phase = InputActionPhase.Canceled;
            Fire(Canceled, InputActionPhase.Canceled);
        }
        Enabled = false;
        Phase = InputActionPhase.Disabled;
        InputSystem.enabledActions.Remove(this);
        value = default;
        magnitude = 0;
        _buttonDown = _pressed = false;
        // Drops a hold in progress, so that its timer cannot expire after the action is enabled
        // again.
        _timeoutAt = double.NaN;
    }

    /// <summary>
    /// Unlike Disable, this raises no Canceled and does not take the action out of
    /// InputSystem.enabledActions; that list is left to the caller.
    /// </summary>
    internal void ForgetEnabled()
    {
        Enabled = false;
        Phase = InputActionPhase.Disabled;
        value = default;
        magnitude = 0;
    }

    // ---------------------------------------------------------------- reading
    public T ReadValue<T>() where T : struct
    {
        // Unsafe.As reinterprets memory without checking types. The typeof test before it is what
        // makes T the very type being read, and this way no read boxes the value.
        if (typeof(T) == typeof(Vector2))
        {
            var v = _valueIsVector ? value : new Vector2(value.X, 0);
            return Unsafe.As<Vector2, T>(ref v);
        }
        if (typeof(T) == typeof(float))
        {
            // A vector read as one number gives its magnitude and loses its direction: (0, -1)
            // from a composite reads as 1. A one-number action keeps its sign and reads -1.
            float f = _valueIsVector ? magnitude : value.X;
            return Unsafe.As<float, T>(ref f);
        }
        if (typeof(T) == typeof(bool))
        {
            bool b = magnitude >= InputSystem.DefaultPressPoint;
            return Unsafe.As<bool, T>(ref b);
        }
        if (typeof(T) == typeof(double))
        {
            double d = _valueIsVector ? magnitude : value.X;
            return Unsafe.As<double, T>(ref d);
        }
        if (typeof(T) == typeof(int))
        {
            // MathF.Round takes halves to the even neighbour, so 0.5 reads as 0 and 1.5 as 2.
            int i = (int)MathF.Round(_valueIsVector ? magnitude : value.X);
            return Unsafe.As<int, T>(ref i);
        }
        if (typeof(T) == typeof(Vector3))
        {
            var v3 = new Vector3(_valueIsVector ? value : new Vector2(value.X, 0), 0);
            return Unsafe.As<Vector3, T>(ref v3);
        }
        throw new InvalidOperationException($"Cannot read action '{Name}' as {typeof(T).Name}; read float, double, int, bool or Vector2.");
    }

    /// <summary>The value boxed: a Vector2 for 2-vector actions, else a float.</summary>
    public object ReadValueAsObject() => _valueIsVector ? value : value.X;

    public bool IsPressed() => Enabled && magnitude >= InputSystem.DefaultPressPoint;
    /// <summary>
    /// The stamp is compared with the current count, so nothing has to be cleared at the end of a
    /// frame and all readers see the same answer until the count moves on.
    /// </summary>
    public bool WasPressedThisFrame() => _pressedAt == InputSystem.UpdateCount;
    public bool WasReleasedThisFrame() => _releasedAt == InputSystem.UpdateCount;
    public bool WasPerformedThisFrame() => _performedAt == InputSystem.UpdateCount;
    /// <summary>Performed in this frame (same as <see cref="WasPerformedThisFrame"/>).</summary>
    public bool Triggered => WasPerformedThisFrame();

    /// <summary>The controls the bindings resolve to now (after masks and overrides).</summary>
    public IReadOnlyList<InputControl> Controls
    {
        // Works on a disabled action too, as it resolves first when needed. The list returned is
        // the action's own and is cleared and refilled by the next resolve, so copy it to keep it.
        get { EnsureResolved(); return _controls; }
    }

    // ---------------------------------------------------------------- per poll
    internal void Process(double now)
    {
        EnsureResolved();
        Evaluate(out var v, out var m, out var control, out var driver);
        // At rest there is no driver and the last driving interaction stays in place. It still has
        // to see the value fall to 0, or it could not cancel.
        if (driver >= 0) _drivingInteraction = _resolved[driver].interaction;
        bool changed = v != value || m != magnitude;
        value = v;
        magnitude = m;
        if (control is not null) ActiveControl = control;

        // Releasing takes a lower magnitude than pressing. With a press point of 0.5 and a
        // threshold of 0.75, say, a press starts at 0.5 and lasts until the magnitude drops below
        // 0.375, so a trigger resting near 0.5 does not flicker.
        bool pressedNow = m >= (_pressed ? InputSystem.DefaultPressPoint * InputSystem.ButtonReleaseThreshold : InputSystem.DefaultPressPoint);
        if (pressedNow != _pressed)
        {
            _pressed = pressedNow;
            if (pressedNow) _pressedAt = InputSystem.UpdateCount; else _releasedAt = InputSystem.UpdateCount;
        }

        var interaction = _actionInteraction ?? _drivingInteraction;
        if (interaction is not null)
        {
            // The timer is cleared before the interaction runs, so it expires once and the
            // interaction is free to set another. A control held at a steady value brings no
            // change, which leaves expiry as the only way for a hold to be noticed.
            bool expired = !double.IsNaN(_timeoutAt) && now >= _timeoutAt;
            if (expired) _timeoutAt = double.NaN;
            if (!changed && !expired) return;
            // Disabled stands for "no phase requested", as the switch below has no case for it,
            // and a timeout of -1 for "no timer requested".
            var ctx = new InteractionContext { action = this, requested = InputActionPhase.Disabled, timerExpired = expired, timeout = -1 };
            try { interaction.Process(ref ctx); }
            catch (Exception ex) { Log.Exception(ex, $"[Input] interaction of '{Name}'"); return; }
            // A timeout of 0 counts as a request and expires at the next Process.
            if (ctx.timeout >= 0) _timeoutAt = now + ctx.timeout;
            switch (ctx.requested)
            {
                case InputActionPhase.Started: ToStarted(); break;
                case InputActionPhase.Performed: ToPerformed(ctx.stay); break;
                case InputActionPhase.Canceled: ToCanceled(); break;
                // Goes back to Waiting quietly, without raising Canceled. The test keeps a
                // disabled action disabled.
                case InputActionPhase.Waiting:
                    if (Phase != InputActionPhase.Disabled) Phase = InputActionPhase.Waiting;
                    break;
            }
            return;
        }

        switch (Type)
        {
            case InputActionType.Button:
            {
                // Uses the same two limits as above, but on the state of the Button rule. The
                // action performs once per press and stays in Performed until the release cancels
                // it.
                bool down = _buttonDown ? m >= InputSystem.DefaultPressPoint * InputSystem.ButtonReleaseThreshold : m >= InputSystem.DefaultPressPoint;
                if (down == _buttonDown) break;
                _buttonDown = down;
                if (down) ToPerformed(true); else ToCanceled();
                break;
            }
            // Magnitudes of 0.4, 0.4, 0.7 and 0 in four polls raise Started and Performed, then
            // nothing, then Performed, then Canceled.
            case InputActionType.Value:
                if (m > 0)
                {
                    if (Phase == InputActionPhase.Waiting) ToPerformed(true);
                    else if (changed) { Phase = InputActionPhase.Performed; _performedAt = InputSystem.UpdateCount; Fire(Performed, InputActionPhase.Performed); }
                }
                else if (Phase is InputActionPhase.Started or InputActionPhase.Performed) ToCanceled();
                break;
            // The remaining type passes changes straight on: a return to 0 raises Performed like
            // any other change, and neither Started nor Canceled is raised here.
            default:
                if (changed) { Phase = InputActionPhase.Performed; _performedAt = InputSystem.UpdateCount; Fire(Performed, InputActionPhase.Performed); }
                break;
        }
    }

    private void ToStarted()
    {
        if (Phase != InputActionPhase.Waiting) return;
        Phase = InputActionPhase.Started;
        Fire(Started, InputActionPhase.Started);
    }

    private void ToPerformed(bool stay)
    {
        // Performing straight from Waiting raises Started first, so listeners get the events in
        // order even when the interaction skipped that step.
        if (Phase == InputActionPhase.Waiting) ToStarted();
        // A Started handler may have disabled the action, and then Performed must not follow.
        if (!Enabled) return;
        Phase = InputActionPhase.Performed;
        _performedAt = InputSystem.UpdateCount;
        Fire(Performed, InputActionPhase.Performed);
        // Without stay, the action is ready for the next perform at once, and a later release
        // raises no Canceled. Enabled is tested again because a Performed handler may have called
        // Disable, whose phase must not be overwritten.
        if (!stay && Enabled) Phase = InputActionPhase.Waiting;
    }

    private void ToCanceled()
    {
        // Without a start there is nothing to cancel, so a request made while Waiting is ignored.
        if (Phase is not (InputActionPhase.Started or InputActionPhase.Performed)) return;
        Phase = InputActionPhase.Canceled;
        Fire(Canceled, InputActionPhase.Canceled);
        if (Enabled) Phase = InputActionPhase.Waiting;
    }

    private void Fire(Action<CallbackContext>? handlers, InputActionPhase phase)
    {
        if (handlers is null) return;
        var ctx = new CallbackContext(this, phase);
        if (handlers.HasSingleTarget)
        {
            try { handlers(ctx); } catch (Exception ex) { Log.Exception(ex, $"[Input] {phase} handler of '{Name}'"); }
            return;
        }
        // Handlers are called one by one, so that an exception in one is logged and the others
        // still run. The single-handler path above does without the array that GetInvocationList
        // builds.
        foreach (Action<CallbackContext> h in handlers.GetInvocationList())
        {
            try { h(ctx); } catch (Exception ex) { Log.Exception(ex, $"[Input] {phase} handler of '{Name}'"); }
        }
    }

    // ---------------------------------------------------------------- resolution
    private sealed class Resolved
    {
        public int index;
        public string kind = "";
        public CompositeKind composite;
        /// <summary>
        /// Used by 2D composites. 0 keeps the analog strength of the parts, other values turn each
        /// part into 0 or 1, and 1 also limits a diagonal to length 1.
        /// </summary>
        public int mode = 1;
        public readonly List<InputControl> controls = new();
        /// <summary>
        /// A role may occur more than once, for example with W and the up arrow both as "up"; the
        /// stronger one counts.
        /// </summary>
        public readonly List<(PartRole role, List<InputControl> controls)> parts = new();
        public IInputInteraction? interaction;
    }

    private enum CompositeKind : byte { None, Vector2D, Axis1D, Modifier }
    private enum PartRole : byte { Other, Up, Down, Left, Right, Negative, Positive, Modifier }

    private static CompositeKind KindOf(string kind) =>
        Is2D(kind) ? CompositeKind.Vector2D : IsModifierComposite(kind) ? CompositeKind.Modifier
        : kind.Equals("1DAxis", StringComparison.OrdinalIgnoreCase) || kind.Equals("Axis", StringComparison.OrdinalIgnoreCase) ? CompositeKind.Axis1D
        : CompositeKind.None;

    /// <summary>
    /// A name only has to begin with "modifier", so "modifier1" and "modifier2" both count.
    /// Unlisted names become Other, which a modifier composite takes as its button and the other
    /// kinds give no direction.
    /// </summary>
    private static PartRole RoleOf(string part) => part.ToLowerInvariant() switch
    {
        "up" => PartRole.Up, "down" => PartRole.Down, "left" => PartRole.Left, "right" => PartRole.Right,
        "negative" => PartRole.Negative, "positive" => PartRole.Positive,
        var p when p.StartsWith("modifier", StringComparison.Ordinal) => PartRole.Modifier,
        _ => PartRole.Other,
    };

    /// <summary>
    /// Shared by all actions, hence the lock. Index and action name form the key, so resolving
    /// again does not repeat the warning.
    /// </summary>
    private static readonly List<(int, string)> WarnedComposites = new();

    private void EnsureResolved()
    {
        int local = LocalVersion;
        // Process comes through here each time, so the usual case of nothing changed must stay as
        // cheap as these two comparisons.
        if (_resolvedDevices == InputSystem.DevicesVersion && _resolvedLocal == local) return;
        _resolvedDevices = InputSystem.DevicesVersion;
        _resolvedLocal = local;
        _resolved.Clear();
        _controls.Clear();
        // Interactions are created anew on each resolve, so whatever they remembered, such as a
        // press under way, starts over.
        _actionInteraction = MakeInteraction(_interactions);
        _drivingInteraction = null;
        _processors = ParseProcessors(_processorText);
        var mask = EffectiveMask;
        // The expected type counts even if no control is found, so an action declared as Vector2
        // reads as a vector with its device missing.
        bool anyVector = string.Equals(ExpectedControlType, "Vector2", StringComparison.OrdinalIgnoreCase);
        for (int i = 0; i < _bindings.Count; i++)
        {
            var b = _bindings[i];
            if (b.IsPartOfComposite) continue; // handled with its head
            if (b.IsComposite)
            {
                var np = NameAndParameters.Parse(b.Path);
                var r = new Resolved { index = i, kind = np.Name, composite = KindOf(np.Name), mode = (int)np.GetFloat("mode", 1), interaction = MakeInteraction(b.Interactions) };
                if (r.composite == CompositeKind.None)
                {
                    lock (WarnedComposites)
                        if (!WarnedComposites.Contains((i, Name))) { WarnedComposites.Add((i, Name)); Log.Warning($"[Input] Action '{Name}': unknown composite '{r.kind}' is ignored."); }
                    continue;
                }
                if (r.composite == CompositeKind.Vector2D) anyVector = true;
                for (int j = i + 1; j < _bindings.Count && _bindings[j].IsPartOfComposite; j++)
                {
                    var p = _bindings[j];
                    if (!p.Matches(mask)) continue;
                    WarnIfMalformed(p);
                    var list = new List<InputControl>();
                    InputSystem.FindControls(p.EffectivePath, list);
                    // The part is kept even when its path finds no control. An unbound modifier
                    // then reads 0 and holds the composite back, where dropping it could let the
                    // button act without it.
                    r.parts.Add((RoleOf(p.Name), list));
                    _controls.AddRange(list);
                    // A composite has one interaction: the head's own, else the first one that a
                    // part in use supplies.
                    r.interaction ??= MakeInteraction(p.Interactions);
                }
                // A composite whose parts were all masked out is dropped here.
                if (r.parts.Count > 0) _resolved.Add(r);
                continue;
            }
            if (!b.Matches(mask)) continue;
            WarnIfMalformed(b);
            var rr = new Resolved { index = i, interaction = MakeInteraction(b.Interactions) };
            InputSystem.FindControls(b.EffectivePath, rr.controls);
            foreach (var c in rr.controls) if (c.Type == ControlType.Vector2) anyVector = true;
            _controls.AddRange(rr.controls);
            _resolved.Add(rr);
        }
        _valueIsVector = anyVector;
    }

    private string? _warnedPath;

    // a path that cannot name any control (a typo, a damaged bindings file) binds nothing; say so once
    private void WarnIfMalformed(InputBinding b)
    {
        var path = b.EffectivePath;
        // An empty path or "null" is a valid way to leave a binding unbound, so it gives no
        // warning.
        if (ControlPath.IsEmpty(path) || ControlPath.TryParse(path, out _, out _) || path == _warnedPath) return;
        _warnedPath = path;
        Log.Warning($"[Input] Action '{Name}': binding path '{path}' is not a control path (like <Keyboard>/e); it binds nothing.");
    }

    private bool CompositeHasActivePart(int head, InputBinding? mask)
    {
        for (int j = head + 1; j < _bindings.Count && _bindings[j].IsPartOfComposite; j++)
            if (_bindings[j].Matches(mask)) return true;
        return false;
    }

    private static bool Is2D(string kind) => kind.Equals("2DVector", StringComparison.OrdinalIgnoreCase) || kind.Equals("Dpad", StringComparison.OrdinalIgnoreCase);

    private IInputInteraction? MakeInteraction(string text)
    {
        // The first name that InputSystem knows is used and ends the search; unknown names before
        // it are logged and passed over.
        if (string.IsNullOrWhiteSpace(text)) return null;
        foreach (var np in NameAndParameters.ParseList(text))
        {
            var it = InputSystem.CreateInteraction(np.Name);
            if (it is null)
            {
                Log.Warning($"[Input] Action '{Name}': unknown interaction '{np.Name}' is ignored.");
                continue;
            }
            ApplyParameters(it, np);
            return it;
        }
        return null;
    }

    private static void ApplyParameters(object target, NameAndParameters np)
    {
        var t = target.GetType();
        foreach (var (key, text) in np.Parameters)
        {
            // Names match regardless of case, and a field is preferred to a property.
            // "Hold(duration=1)" would thus set the public field duration of HoldInteraction, if
            // registered under that name.
            var f = t.GetField(key, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase);
            var p = f is null ? t.GetProperty(key, BindingFlags.Public | BindingFlags.Instance | BindingFlags.IgnoreCase) : null;
            var type = f?.FieldType ?? p?.PropertyType;
            if (type is null) { Log.Warning($"[Input] Interaction '{np.Name}' has no parameter '{key}'."); continue; }
            object? v = null;
            try
            {
                // The invariant culture makes "0.3" mean the same on systems that write decimals
                // with a comma. Whole numbers go through float as well, so "2.7" for an int gives
                // 2.
                if (type == typeof(float)) v = float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
                else if (type == typeof(int)) v = (int)float.Parse(text, System.Globalization.CultureInfo.InvariantCulture);
                else if (type == typeof(bool)) v = bool.Parse(text);
                else if (type == typeof(string)) v = text;
                else if (type.IsEnum) v = Enum.Parse(type, text, true);
            }
            catch (FormatException) { v = null; }
            catch (ArgumentException) { v = null; }
            // A null here means that the text did not parse or that the member has a type not
            // listed above. The member then keeps its default.
            if (v is null) { Log.Warning($"[Input] Interaction '{np.Name}': bad value '{text}' for '{key}'."); continue; }
            if (f is not null) f.SetValue(target, v); else p!.SetValue(target, v);
        }
    }

    private static (string, float, float)[] ParseProcessors(string text)
    {
        if (string.IsNullOrWhiteSpace(text)) return Array.Empty<(string, float, float)>();
        var list = new List<(string, float, float)>();
        // Processors run in the order written, and that can matter: for 0.8, scaling by 2 and then
        // clamping to 1 gives 1, while the reverse gives 1.6.
        foreach (var np in NameAndParameters.ParseList(text))
        {
            switch (np.Name.ToLowerInvariant())
            {
                case "invert": list.Add(("invert", 0, 0)); break;
                // An axis not mentioned is inverted: plain "invertVector2" flips both, and
                // "invertVector2(invertX=0)" flips only Y.
                case "invertvector2": list.Add(("invertv", np.Parameters.ContainsKey("invertX") ? (np.GetFloat("invertX", 1) != 0 ? 1 : 0) : 1, np.Parameters.ContainsKey("invertY") ? (np.GetFloat("invertY", 1) != 0 ? 1 : 0) : 1)); break;
                case "scale": list.Add(("scale", np.GetFloat("factor", 1), 0)); break;
                case "scalevector2": list.Add(("scalev", np.GetFloat("x", 1), np.GetFloat("y", 1))); break;
                case "normalizevector2": list.Add(("normv", 0, 0)); break;
                case "clamp": list.Add(("clamp", np.GetFloat("min", 0), np.GetFloat("max", 1))); break;
                default: Log.Warning($"[Input] unknown processor '{np.Name}' is ignored."); break;
            }
        }
        return list.ToArray();
    }

    private void Evaluate(out Vector2 best, out float bestMag, out InputControl? bestControl, out int driver)
    {
        best = default;
        bestMag = 0;
        bestControl = null;
        driver = -1;
        for (int i = 0; i < _resolved.Count; i++)
        {
            var r = _resolved[i];
            if (r.composite == CompositeKind.None)
            {
                for (int k = 0; k < r.controls.Count; k++)
                {
                    var c = r.controls[k];
                    // A disconnected device may still be among the resolved controls, so it is
                    // skipped here to keep its last state from driving the action.
                    if (!c.Device.Connected) continue;
                    float m = c.Magnitude;
                    // Only a strictly greater magnitude takes over. On a tie the earlier binding
                    // keeps the action, and at rest there is no driver at all.
                    if (m > bestMag)
                    {
                        bestMag = m;
                        best = c.Type == ControlType.Vector2 ? c.ReadVector2() : new Vector2(c.ReadValue(), 0);
                        bestControl = c;
                        driver = i;
                    }
                }
                continue;
            }
            var v = Composite(r, out var ctl);
            float mag = r.composite == CompositeKind.Vector2D ? v.Length() : MathF.Abs(v.X);
            if (mag > bestMag)
            {
                bestMag = mag;
                best = v;
                bestControl = ctl;
                driver = i;
            }
        }
        // Processors run after the strongest binding is chosen, so they do not affect the choice.
        // The magnitude is worked out again because the press points are compared with the
        // processed value: a full press under scale(factor=0.5) counts as 0.5.
        if (_processors.Length > 0)
        {
            best = ApplyProcessors(best);
            bestMag = _valueIsVector ? best.Length() : MathF.Abs(best.X);
        }
    }

    private Vector2 ApplyProcessors(Vector2 v)
    {
        foreach (var (kind, a, b) in _processors)
        {
            switch (kind)
            {
                case "invert": v = -v; break;
                case "invertv": v = new Vector2(a != 0 ? -v.X : v.X, b != 0 ? -v.Y : v.Y); break;
                case "scale": v *= a; break;
                case "scalev": v = new Vector2(v.X * a, v.Y * b); break;
                // Normalizing a zero vector would give NaN, so a vector this short is left as it
                // is.
                case "normv": if (v.LengthSquared() > 1e-12f) v = Vector2.Normalize(v); break;
                // Only X is limited; Y passes through unchanged.
                case "clamp": v = new Vector2(Math.Clamp(v.X, a, b), v.Y); break;
            }
        }
        return v;
    }

    /// <summary>
    /// Returns the strongest magnitude within this one part. The two ref values carry on from part
    /// to part, so the caller ends up with the strongest control of the composite.
    /// </summary>
    private static float PartValue(List<InputControl> list, ref InputControl? strongest, ref float strongestMag)
    {
        float best = 0;
        for (int k = 0; k < list.Count; k++)
        {
            var c = list[k];
            if (!c.Device.Connected) continue;
            float m = c.Magnitude;
            if (m > best) best = m;
            if (m > strongestMag) { strongestMag = m; strongest = c; }
        }
        return best;
    }

    private static Vector2 Composite(Resolved r, out InputControl? control)
    {
        control = null;
        float cm = 0;
        switch (r.composite)
        {
            case CompositeKind.Vector2D:
            {
                float up = 0, down = 0, left = 0, right = 0;
                for (int i = 0; i < r.parts.Count; i++)
                {
                    var (role, list) = r.parts[i];
                    float pv = PartValue(list, ref control, ref cm);
                    // In the digital modes a part pushed less than the press point counts as 0.
                    if (r.mode != 0) pv = pv >= InputSystem.DefaultPressPoint ? 1 : 0;
                    switch (role)
                    {
                        case PartRole.Up: up = MathF.Max(up, pv); break;
                        case PartRole.Down: down = MathF.Max(down, pv); break;
                        case PartRole.Left: left = MathF.Max(left, pv); break;
                        case PartRole.Right: right = MathF.Max(right, pv); break;
                    }
                }
                // Opposite directions held together cancel out. Up and right together give (1, 1),
                // of length 1.41, which mode 1 shortens to about (0.71, 0.71) so that diagonals
                // are no stronger than straight directions.
                var v = new Vector2(right - left, up - down);
                if (r.mode == 1 && v.LengthSquared() > 1f) v = Vector2.Normalize(v);
                return v;
            }
            case CompositeKind.Modifier:
            {
                bool mods = true, sawModifier = false;
                float button = 0;
                for (int i = 0; i < r.parts.Count; i++)
                {
                    var (role, list) = r.parts[i];
                    if (role == PartRole.Modifier)
                    {
                        sawModifier = true;
                        // The modifier's strength goes into throwaway variables, so that the
                        // control reported as active is the button and not the Shift key held with
                        // it.
                        float dummy = 0;
                        InputControl? none = null;
                        if (PartValue(list, ref none, ref dummy) < InputSystem.DefaultPressPoint) mods = false;
                    }
                    else button = MathF.Max(button, PartValue(list, ref control, ref cm));
                }
                // If the mask left out all modifier parts, sawModifier is false and the result is
                // 0, so the button alone does not trigger the action.
                return new Vector2(mods && sawModifier ? button : 0, 0);
            }
            default:
            {
                // The parts keep their analog strength and are subtracted: negative at 1 with
                // positive at 0.4 gives -0.6, and both fully held give 0.
                float neg = 0, pos = 0;
                for (int i = 0; i < r.parts.Count; i++)
                {
                    var (role, list) = r.parts[i];
                    float pv = PartValue(list, ref control, ref cm);
                    if (role == PartRole.Negative) neg = MathF.Max(neg, pv);
                    else if (role == PartRole.Positive) pos = MathF.Max(pos, pv);
                }
                return new Vector2(pos - neg, 0);
            }
        }
    }
}

/*
 * Runs one rebind from prompt to saved file. StartInteractiveRebind listens for a control and
 * hands the picked path to CheckCandidate, which either records it through PrepareRebind or, when
 * another binding holds it, raises a question through AskDuplicate that ManageRewriteDuplicate
 * later settles. Both routes collect their results in preparedRebinds, and ApplyChanges copies
 * that list to the actions and the stored catalogue. The file is built from the catalogue alone,
 * so the catalogue must be updated before PackAndWriteOverrides runs. With applyManually set,
 * nothing here calls ApplyChanges and the pending list waits for an outside call.
 */
using System.Text;
using System.Xml;
using Engine;
using Engine.Input;

namespace Kestrel.Input;

// interactive rebinding: the prompt, the duplicate question, pending rebinds and the bindings file
public partial class InputHandler
{
    /// <summary>One pending rebind: a binding of an action and the path it takes ("null" unbinds).</summary>
    public sealed class RebindContext
    {
        public InputAction? action;
        public int bindingIndex;
        /// <summary>
        /// An empty path asks for the designer binding: PrepareRebind replaces it with the part's
        /// bindingPath.
        /// </summary>
        public string overridePath = "";
        /// <summary>
        /// Filled in by PrepareRebind; ApplyChanges copies it into the catalogue.
        /// </summary>
        public string displayString = "";

        public RebindContext() { }
        public RebindContext(InputAction action, int bindingIndex, string overridePath)
        {
            this.action = action;
            this.bindingIndex = bindingIndex;
            this.overridePath = overridePath;
        }
    }

    /// <summary>
    /// Set while a prompt is live. EndOperation or CancelRebindOperation clears it, and IsRebinding
    /// depends on that.
    /// </summary>
    public RebindingOperation? rebindOperation;
    /// <summary>
    /// PrepareRebind keeps one entry per action and binding index, so a second choice for the same
    /// binding replaces the first.
    /// </summary>
    public readonly List<RebindContext> preparedRebinds = new();
    /// <summary>
    /// Slot 0 holds the rebind the player asked for, slot 1 the unbinding of the binding that
    /// already has the path. Being static, the pair is shared by all handlers.
    /// </summary>
    public static RebindContext?[] duplicateContexts = new RebindContext?[2];
    /// <summary>Write "UserInputs.xml" whenever rebinds are applied, so they last across runs.</summary>
    public bool writeOnApply = true;

    /// <summary>
    /// Set from the duplicate question until its answer or the next prompt. The operation's
    /// callbacks read it to stay silent and apply nothing meanwhile.
    /// </summary>
    private bool _duplicatePending;

    /// <summary>
    /// Receives a copy of the catalogue part carrying the new path and text, so changing it does
    /// not alter the catalogue.
    /// </summary>
    public static event Action<ActionBinding.CompositePart>? OnPrepareRebind;
    public static event Action<string>? OnActionDuplicate;
    /// <summary>
    /// Tells listeners that the prompt is over, not only that it was cancelled: a recorded rebind
    /// and an accepted duplicate raise it too.
    /// </summary>
    public static event Action? OnRebindCancelled;

    /// <summary>True while a rebind prompt listens or a duplicate question waits.</summary>
    public bool IsRebinding => rebindOperation is not null || _duplicatePending;

    /// <summary>Listens for a new control for one binding of an action of the default map.</summary>
    public void StartInteractiveRebind(string ActionName, int BindingIndex)
    {
        var action = inputActionAsset?.FindAction(ActionName);
        if (action is null)
        {
            Log.Error($"[Input] There is no action \"{ActionName}\" to rebind.");
            OnRebindCancelled?.Invoke();
            return;
        }
        // The search above covers the whole asset, but this check and PrepareRebind look in the
        // default map; an action with no part there never becomes pending.
        if (IsActionNotRebindable(ActionName, BindingIndex, DEFAULT_MAP))
        {
            OnRebindCancelled?.Invoke();
            if (debugMode) Log.Info("[Input] Rebind Canceled - Action is not rebindable!");
            return;
        }
        if (debugMode) Log.Info("[Input] Rebind Started - Press any control.");
        // Must come before Disable, because cancelling an earlier operation enables the asset
        // again.
        CancelRebindOperation();
        _duplicatePending = false;
        inputActionAsset!.Disable();
        // CheckCandidate only records the path or asks about it. Completion then applies the
        // pending list, unless a question waits or applyManually is set.
        rebindOperation = action.PerformInteractiveRebinding(BindingIndex)
            .WithCancelingThrough("<Keyboard>/escape")
            .OnApplyBinding((op, path) => CheckCandidate(op, path))
            .OnComplete(op =>
            {
                if (!_duplicatePending && !applyManually) ApplyChanges();
                EndOperation(op);
            })
            .OnCancel(op =>
            {
                if (!_duplicatePending) OnRebindCancelled?.Invoke();
                EndOperation(op);
            })
            .Start();
    }

    private void EndOperation(RebindingOperation op)
    {
        inputActionAsset?.Enable();
        op.Dispose();
        // Compared by reference so that an older operation ending late cannot clear the field of a
        // newer one.
        if (ReferenceEquals(rebindOperation, op)) rebindOperation = null;
    }

    private void CancelRebindOperation()
    {
        var op = rebindOperation;
        if (op is null) return;
        // Cleared before Cancel, so a listener told of the cancellation no longer sees this
        // operation as running.
        rebindOperation = null;
        op.Cancel();
        op.Dispose();
        inputActionAsset?.Enable();
    }

    /// <summary>A path as the active pad family names it, so a generic pad path and the pad's own compare equal.</summary>
    public string FormatDevice(string path)
    {
        // Text without a device tag, such as "null", passes through unchanged. With an Xbox pad
        // active, "<Gamepad>/buttonSouth" becomes "<XInputController>/buttonSouth".
        if (string.IsNullOrEmpty(path) || path[0] != '<') return path;
        int end = path.IndexOf('>');
        if (end < 0) return path;
        return activeDevice switch
        {
            Device.DualshockGamepad => DUALSHOCK_BINDING + path[(end + 1)..],
            Device.XboxGamepad => XINPUT_BINDING + path[(end + 1)..],
            _ => path,
        };
    }

    private void CheckCandidate(RebindingOperation op, string candidate)
    {
        var action = op.Action;
        int index = op.BindingIndex;
        var formatted = FormatDevice(candidate);

        // Pending rebinds are compared first, since the catalogue does not show them until they
        // are applied. The binding being changed is skipped, as it cannot be its own duplicate.
        foreach (var p in preparedRebinds)
        {
            if (ReferenceEquals(p.action, action) && p.bindingIndex == index) continue;
            if (p.action is null || FormatDevice(p.overridePath) != formatted) continue;
            AskDuplicate(action, index, candidate, p.action, p.bindingIndex, op);
            return;
        }

        // This loop finds the map by defaultMapID while BindingOf finds it by defaultMapString, so
        // both settings must mean the same map.
        if (actionSchemes.Count > defaultMapID)
        {
            foreach (var ab in actionSchemes[defaultMapID].ActionBindings)
            {
                if (ab?.action is null) continue;
                foreach (var part in ab.AllParts())
                {
                    if (ReferenceEquals(ab.action, action) && part.bindingIndex == index) continue;
                    // An overridden part is compared by its override only, as its designer path is
                    // no longer in effect. Without an override the designer path counts, except
                    // "null", which means unbound.
                    bool same = string.IsNullOrEmpty(part.overridePath)
                        ? part.bindingPath != NULL_INPUT && (part.bindingPath == candidate || part.bindingPath == formatted)
                        : part.overridePath == candidate || part.overridePath == formatted;
                    if (!same) continue;
                    if (part.notRebindable)
                    {
                        OnRebindCancelled?.Invoke();
                        if (debugMode) Log.Info("[Input] Rebind Canceled - An action with the same binding path is not rebindable!");
                        return;
                    }
                    // This part already has a pending path, which the first loop compared, so the
                    // path in the catalogue is about to be given up.
                    if (preparedRebinds.Exists(r => ReferenceEquals(r.action, ab.action) && r.bindingIndex == part.bindingIndex)) continue;
                    AskDuplicate(action, index, candidate, ab.action, part.bindingIndex, op);
                    return;
                }
            }
        }

        PrepareRebind(new RebindContext(action, index, candidate));
        OnRebindCancelled?.Invoke();
        if (debugMode) Log.Info("[Input] Rebind Completed.");
    }

    private void AskDuplicate(InputAction action, int index, string candidate, InputAction other, int otherIndex, RebindingOperation op)
    {
        duplicateContexts[0] = new RebindContext(action, index, candidate);
        duplicateContexts[1] = new RebindContext(other, otherIndex, NULL_INPUT);
        // Must be set before Cancel below, or the cancel callback would report the prompt as over
        // while the question is still open.
        _duplicatePending = true;
        var part = BindingOf(other.Name, DEFAULT_MAP)?.Find(otherIndex);
        // Gives "Move Up" for a composite part; a binding without a part name leaves a trailing
        // space, which TrimEnd removes.
        var name = string.Format("{0} {1}", other.Name, part?.partString ?? "").TrimEnd();
        OnActionDuplicate?.Invoke(name);
        op.Cancel();
    }

    /// <summary>The player's answer to the duplicate question.</summary>
    public void ManageRewriteDuplicate(bool accept, bool keepDuplicate)
    {
        _duplicatePending = false;
        if (accept)
        {
            var asked = duplicateContexts[0];
            var other = duplicateContexts[1];
            if (asked is null || other is null) return;
            PrepareRebind(asked);
            // Keeping the duplicate leaves both bindings on the same path; otherwise the other one
            // is recorded with "null" and so unbound.
            if (!keepDuplicate) PrepareRebind(other);
            duplicateContexts = new RebindContext?[2];
            if (!applyManually) ApplyChanges();
            if (debugMode) Log.Info("[Input] Rebind Completed.");
            OnRebindCancelled?.Invoke();
        }
        else
        {
            OnRebindCancelled?.Invoke();
            // Declining drops the whole pending list, including rebinds prepared by earlier
            // prompts and not yet applied.
            preparedRebinds.Clear();
            duplicateContexts = new RebindContext?[2];
            if (debugMode) Log.Info("[Input] Rebind Cancelled.");
        }
    }

    private void PrepareRebind(RebindContext context)
    {
        if (context.action is null) return;
        // CompositeOf returns a copy, so the assignments below reach listeners only; the catalogue
        // changes in ApplyChanges.
        var part = CompositeOf(context.action.Name, context.bindingIndex, DEFAULT_MAP);
        if (part is null) return;
        var path = string.IsNullOrEmpty(context.overridePath) ? part.bindingPath : context.overridePath;
        var display = path == NULL_INPUT ? "None" : RealDisplayString(path);
        var existing = preparedRebinds.Find(r => ReferenceEquals(r.action, context.action) && r.bindingIndex == context.bindingIndex);
        if (existing is not null)
        {
            existing.overridePath = path;
            existing.displayString = display;
        }
        else
        {
            context.overridePath = path;
            context.displayString = display;
            preparedRebinds.Add(context);
        }
        part.overridePath = path;
        part.displayString = display;
        OnPrepareRebind?.Invoke(part);
    }

    /// <summary>Applies every pending rebind to the actions and the catalogue, then writes the bindings file.</summary>
    public void ApplyChanges()
    {
        foreach (var r in preparedRebinds)
        {
            if (r.action is null || r.bindingIndex < 0 || r.bindingIndex >= r.action.Bindings.Count) continue;
            // A path equal to the binding's own needs no override. With Path "<Keyboard>/e",
            // choosing "<Keyboard>/e" removes the override and stores "", while "<Keyboard>/f" is
            // applied and stored as it is.
            if (r.action.Bindings[r.bindingIndex].Path == r.overridePath) r.action.RemoveBindingOverride(r.bindingIndex);
            else r.action.ApplyBindingOverride(r.bindingIndex, r.overridePath);
            var stored = BindingOf(r.action.Name, DEFAULT_MAP)?.Find(r.bindingIndex);
            if (stored is not null)
            {
                stored.overridePath = r.action.Bindings[r.bindingIndex].Path == r.overridePath ? "" : r.overridePath;
                stored.displayString = r.displayString;
            }
        }
        if (writeOnApply && preparedRebinds.Count > 0) PackAndWriteOverrides();
    }

    /// <summary>The bindings file's document: every part of the default scheme with its pretty path.</summary>
    public XmlDocument WriteOverridesToXML()
    {
        var doc = new XmlDocument { XmlResolver = null };
        var root = doc.CreateElement("InputScheme");
        doc.AppendChild(root);
        // With no default scheme the document is just the empty root, which ParseBindingsFile
        // accepts as having no entries.
        if (actionSchemes.Count <= defaultMapID) return doc;
        foreach (var ab in actionSchemes[defaultMapID].ActionBindings)
        {
            if (ab?.action is null) continue;
            var parts = ab.AllParts().ToList();
            if (parts.Count == 0) continue;
            var a = doc.CreateElement("Action");
            a.SetAttribute("Name", ab.name);
            foreach (var p in parts)
            {
                var b = doc.CreateElement("Binding");
                // This is the index within the action's Bindings, by which ReadInputOverrides
                // finds the part again. The invariant format matches the parser, which takes plain
                // digits only.
                b.SetAttribute("Index", p.bindingIndex.ToString(System.Globalization.CultureInfo.InvariantCulture));
                // Unchanged parts are written as well; on reading, an entry equal to the part's
                // current pretty path is skipped.
                b.SetAttribute("Bind", p.GetPrettyPath());
                a.AppendChild(b);
            }
            root.AppendChild(a);
        }
        return doc;
    }

    /// <summary>Writes "UserInputs.xml" (atomically: a crash keeps the old file).</summary>
    public void PackAndWriteOverrides()
    {
        try
        {
            var sb = new StringBuilder();
            // A writer over a StringBuilder would declare UTF-16, which would contradict the UTF-8
            // bytes stored below, so the declaration is left out. Disposing the writer flushes it
            // before the text is taken.
            using (var w = XmlWriter.Create(sb, new XmlWriterSettings { Indent = true, IndentChars = "  ", OmitXmlDeclaration = true }))
                WriteOverridesToXML().Save(w);
            Storage.WriteAtomic(InputPath, new UTF8Encoding(false).GetBytes(sb.ToString()));
            if (debugMode) Log.Info("[XML] Inputs was successfully writed!");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed write is only logged: the rebinds already applied stay in force for this
            // run.
            Log.Error($"[Input] The bindings could not be written: {ex.Message}");
        }
    }
}

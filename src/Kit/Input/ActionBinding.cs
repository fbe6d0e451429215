using Engine.Input;

namespace Kestrel.Input;

/// <summary>Every binding of one action, grouped: a composite's parts together, a plain binding alone.</summary>
public sealed class ActionBinding
{
    public string name = "";
    public InputAction? action;
    public bool globalNotRebindable;
    public List<BindingList> actionBindings = new();

    /// <summary>The stored part with that binding index; fails when the action has none.</summary>
    public CompositePart this[int bindingIndex]
    {
        get => Find(bindingIndex) ?? throw new KeyNotFoundException(string.Format("Cannot find binding index '{0}' in bindings!", bindingIndex));
    }

    /// <summary>The stored part with that binding index, or none.</summary>
    public CompositePart? Find(int bindingIndex)
    {
        for (int i = 0; i < actionBindings.Count; i++)
        {
            var parts = actionBindings[i].compositeParts;
            for (int j = 0; j < parts.Count; j++)
                if (parts[j].bindingIndex == bindingIndex) return parts[j];
        }
        return null;
    }

    /// <summary>The first stored part in a binding group (and with that index when it is 0 or more), or none.</summary>
    public CompositePart? FindInGroup(string group, int bindingIndex = -1)
    {
        for (int i = 0; i < actionBindings.Count; i++)
        {
            var parts = actionBindings[i].compositeParts;
            for (int j = 0; j < parts.Count; j++)
            {
                var p = parts[j];
                if (!p.InGroup(group)) continue;
                if (bindingIndex >= 0 && p.bindingIndex != bindingIndex) continue;
                return p;
            }
        }
        return null;
    }

    /// <summary>All stored parts in catalogue order.</summary>
    public IEnumerable<CompositePart> AllParts()
    {
        foreach (var l in actionBindings)
            foreach (var p in l.compositeParts) yield return p;
    }

    /// <summary>One binding, or the parts of one composite.</summary>
    public sealed class BindingList
    {
        public List<CompositePart> compositeParts = new();
        public bool isComposite;

        /// <summary>The parts whose groups contain the group (possibly none).</summary>
        public CompositePart[] this[string group]
        {
            get
            {
                var found = new List<CompositePart>();
                foreach (var p in compositeParts) if (p.InGroup(group)) found.Add(p);
                return found.ToArray();
            }
        }
    }

    /// <summary>One bound control of an action, with its override and readable name.</summary>
    public sealed class CompositePart
    {
        public string isPartOfAction = "";
        public string bindingPath = "";
        public string overridePath = "";
        public string displayString = "";
        public string partString = "";
        public string[] groups = Array.Empty<string>();
        public bool notRebindable;
        public int bindingIndex;

        /// <summary>The override when there is one, else the designer's path.</summary>
        public string GetBindingPath() => string.IsNullOrEmpty(overridePath) ? bindingPath : overridePath;

        /// <summary>"&lt;Keyboard&gt;/e" as Keyboard.e (the bindings file's form).</summary>
        public string GetPrettyPath() => GetBindingPath().Replace("<", "").Replace(">", "").Replace('/', '.');

        /// <summary>The path below the device: "&lt;Gamepad&gt;/leftStick/up" gives leftStick/up.</summary>
        public string GetControlKeyPath()
        {
            var path = GetBindingPath();
            int slash = path.IndexOf('/');
            return slash < 0 ? "" : path[(slash + 1)..];
        }

        public bool InGroup(string group)
        {
            for (int i = 0; i < groups.Length; i++)
                if (string.Equals(groups[i], group, StringComparison.Ordinal)) return true;
            return false;
        }

        /// <summary>A copy that callers may change without touching the catalogue.</summary>
        public CompositePart Copy()
        {
            var c = (CompositePart)MemberwiseClone();
            c.groups = (string[])groups.Clone();
            return c;
        }

        public override string ToString() => isPartOfAction + "[" + bindingIndex + "] " + GetBindingPath();
    }
}

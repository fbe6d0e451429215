using System.Numerics;

namespace Engine.Input;

/// <summary>
/// A touch screen. The primary touch is exposed as controls ("primaryTouch/position" style names
/// flattened to "position", "press", "delta"); every finger is listed in <see cref="Touches"/>.
/// </summary>
public sealed class Touchscreen : InputDevice
{
    /// <summary>One finger on the glass; positions in pixels from the bottom-left.</summary>
    public struct Touch
    {
        public int Id;
        public Vector2 Position;
        public Vector2 StartPosition;
        public bool Began, Ended;
    }

    private readonly List<Touch> _live = new();
    private readonly List<Touch> _touches = new();

    public static Touchscreen? Current { get; internal set; }
    public override string Layout => "Touchscreen";

    public InputControl Position { get; }
    public InputControl Delta { get; }
    public InputControl Press { get; }

    public IReadOnlyList<Touch> Touches => _touches;

    public Touchscreen(string name = "Touchscreen") : base(name)
    {
        Position = AddVector("position", "Touch Position", synthetic: true);
        Delta = AddVector("delta", "Touch Delta", synthetic: true, accumulates: true);
        Press = AddButton("press", "Touch");
        Seal();
    }

    public override bool MatchesLayout(string layout) => base.MatchesLayout(layout) || layout.Equals("Pointer", StringComparison.OrdinalIgnoreCase);

    /// <summary>Sets the live fingers (the backend or a test); the first one drives the primary controls.</summary>
    internal void SetLiveTouch(int id, Vector2 pos, bool down)
    {
        int i = IndexOf(id);
        if (down)
        {
            if (i < 0) _live.Add(new Touch { Id = id, Position = pos, StartPosition = pos, Began = true });
            else
            {
                var t = _live[i];
                if (_live.Count > 0 && i == 0) AddToVector(Delta, pos - t.Position);
                t.Position = pos;
                _live[i] = t;
            }
        }
        else if (i >= 0)
        {
            var t = _live[i];
            t.Ended = true;
            t.Position = pos;
            _live[i] = t;
        }
        var primary = _live.Count > 0 ? _live[0] : default;
        SetVector(Position, _live.Count > 0 ? primary.Position : LiveVector(Position));
        SetValue(Press, _live.Count > 0 && !primary.Ended ? 1 : 0);
    }

    internal void EndLiveTouch(int id)
    {
        int i = IndexOf(id);
        if (i >= 0) SetLiveTouch(id, _live[i].Position, false);
    }

    // a plain loop: a capturing predicate would allocate for every finger every frame
    private int IndexOf(int id)
    {
        for (int i = 0; i < _live.Count; i++) if (_live[i].Id == id) return i;
        return -1;
    }

    /// <summary>Publishes the fingers of this frame: began ones flagged once, ended ones seen once then dropped.</summary>
    internal void SwapTouches()
    {
        _touches.Clear();
        _touches.AddRange(_live);
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var t = _live[i];
            if (t.Ended) { _live.RemoveAt(i); continue; }
            t.Began = false;
            _live[i] = t;
        }
        if (_live.Count == 0) SetValue(Press, 0);
    }
}

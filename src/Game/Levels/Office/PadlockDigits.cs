using Engine;
using Engine.Rendering;
using Gloam.Systems;

/// <summary>Shows the digit each wheel of the padlock on its object stands at, in the labels named "Digit" under it.</summary>
public sealed class PadlockDigits : Behaviour
{
    private NumberPadlock? _lock;
    private TextMesh[] _labels = System.Array.Empty<TextMesh>();
    private int _shown = -1;
    private static readonly string[] Digits = { "0", "1", "2", "3", "4", "5", "6", "7", "8", "9" };

    protected override void Start()
    {
        _lock = GetComponent<NumberPadlock>();
        var list = new List<TextMesh>();
        foreach (var t in GetComponentsInChildren<TextMesh>(true))
            if (t.SceneObject.Name == "Digit") list.Add(t);
        _labels = list.ToArray();
    }

    protected override void Update()
    {
        if (_lock == null || _lock!.CurrentCode == _shown) return;
        _shown = _lock.CurrentCode;
        for (int i = 0; i < _labels.Length; i++) _labels[i].Text = Digits[_lock.Digit(i)];
    }
}

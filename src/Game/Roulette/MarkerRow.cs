using System.Numerics;
using Engine;

/// <summary>Lays the round markers out in a row, each in its own slot, so a spent one leaves its gap.</summary>
public sealed class MarkerRow : Behaviour
{
    public float spacing = 0.06f;
    private int _laid = -1;

    protected override void LateUpdate()
    {
        int n = Transform.ChildCount;
        if (n == _laid) return;
        _laid = n;
        for (int i = 0; i < n; i++)
            Transform.GetChild(i).LocalPosition = new Vector3(0f, 0f, (i - (n - 1) * 0.5f) * spacing);
    }
}

using Engine;

/// <summary>Swings the lamp on its cord like a slow pendulum, with a little wobble across.</summary>
public sealed class SwingingLamp : Behaviour
{
    public float amplitude = 9f;
    public float period = 3.2f;
    public float wobble = 2.5f;

    private float _t;

    protected override void Update()
    {
        _t += Time.DeltaTime;
        float a = amplitude * MathF.Sin(MathF.PI * 2f * _t / period);
        float b = wobble * MathF.Sin(MathF.PI * 2f * _t / (period * 1.7f) + 1f);
        Transform.LocalRotation = Rot.Euler(b, 0f, a);
    }
}

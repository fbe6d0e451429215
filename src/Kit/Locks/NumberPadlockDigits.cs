/*
 * Turns one wheel and tells the padlock about it. Interact changes the padlock's digit at once and
 * moves the target angle nextDigitRot on by a step; Update then eases euler towards it, so the
 * picture follows the code and never decides it.
 */
using System.Numerics;
using Engine;

namespace Gloam.Systems;

/// <summary>One wheel of a number padlock: each "Interact" turns it one digit on, smoothly.</summary>
public class NumberPadlockDigits : Behaviour
{
    public enum RotateAround { X = 0, Y = 1, Z = 2 }

    public NumberPadlock? numberPadlock;
    public int digitIndex;
    public RotateAround rotateAround = RotateAround.X;
    /// <summary>
    /// Carried from frame to frame by SmoothDamp, so it must not be reset during a turn.
    /// </summary>
    public float velocity;
    public Vector3 nextDigitRot, euler;
    public bool isUsable = true;

    protected override void Start()
    {
        numberPadlock ??= GetComponentInParent<NumberPadlock>();
        euler = nextDigitRot = Transform.LocalEulerAngles;
    }

    public void Interact()
    {
        if (!isUsable || numberPadlock == null) return;
        numberPadlock!.InteractDigit(digitIndex);
        float step = numberPadlock.DigitRotateAngle;
        // With a step of 36 the target goes 0, 36, 72, and ten presses make a full circle. Update
        // reads only the turning axis, so the zeros in the X and Y cases never reach the wheel.
        nextDigitRot = rotateAround switch
        {
            RotateAround.X => new Vector3(nextDigitRot.X + step, 0, 0),
            RotateAround.Y => new Vector3(0, nextDigitRot.Y + step, 0),
            _ => nextDigitRot with { Z = nextDigitRot.Z + step },
        };
    }

    protected override void Update()
    {
        // This is a smoothing time, so a larger RotateSpeed turns the wheel more slowly: 5 at a
        // frame of 0.02 seconds gives 0.1.
        float st = Time.DeltaTime * (numberPadlock?.RotateSpeed ?? 5f);
        int a = (int)rotateAround;
        float cur = a == 0 ? euler.X : a == 1 ? euler.Y : euler.Z;
        float target = a == 0 ? nextDigitRot.X : a == 1 ? nextDigitRot.Y : nextDigitRot.Z;
        float next = SmoothAngle(cur, target, ref velocity, st);
        euler = a == 0 ? euler with { X = next } : a == 1 ? euler with { Y = next } : euler with { Z = next };
        Transform.LocalEulerAngles = euler;
    }

    private static float SmoothAngle(float current, float target, ref float velocity, float smoothTime)
    {
        // Takes the shorter way round: a target 216 degrees ahead, after six quick presses, is
        // reached by going back 144.
        target = current + Maths.DeltaAngle(current, target);
        float r = Maths.SmoothDamp(current, target, ref velocity, smoothTime, Time.DeltaTime);
        // A NaN left in velocity would spoil the following frames too, so it is cleared and the
        // wheel jumps to its target.
        if (!float.IsFinite(r)) { velocity = 0f; return target; }
        return r;
    }
}

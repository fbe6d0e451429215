/*
 * Checks curve evaluation inside and outside the key range, and how AddKey orders, replaces and
 * refuses keys. Each row of Cases names a curve that Make builds, a time and the value expected
 * there, compared to two decimals.
 */
using Engine.Animation;

namespace Engine.Tests.Animating;

public sealed class AnimationCurveTests
{
    /// <summary>
    /// Looped time 1.25 wraps to 0.25 and gives 2.5; ping-pong runs back to 0.75 and gives 7.5. The
    /// ease row is 10 * (3 * 0.01 - 2 * 0.001) = 0.28.
    /// </summary>
    public static TheoryData<string, float, float> Cases => new()
    {
        { "linear", 0.5f, 5f },
        { "linear", -1f, 0f },     // clamped before the first key
        { "linear", 3f, 10f },     // and after the last
        { "ease", 0.5f, 5f },
        { "ease", 0.1f, 0.28f },   // slow start: well below the straight line's 1.0
        { "loop", 1.25f, 2.5f },
        { "pingpong", 1.25f, 7.5f },
        { "step", 0.99f, 0f },
        { "single", 42f, 3f },
        { "empty", 1f, 0f },
    };

    /// <summary>
    /// Any unlisted kind gives the empty curve, so a mistyped name would test that one instead.
    /// </summary>
    private static AnimationCurve Make(string kind) => kind switch
    {
        "linear" => AnimationCurve.Linear(0, 0, 1, 10),
        "ease" => AnimationCurve.EaseInOut(0, 0, 1, 10),
        "loop" => new AnimationCurve(new Keyframe(0, 0, 0, 10), new Keyframe(1, 10, 10, 0)) { PostWrapMode = WrapMode.Loop },
        "pingpong" => new AnimationCurve(new Keyframe(0, 0, 0, 10), new Keyframe(1, 10, 10, 0)) { PostWrapMode = WrapMode.PingPong },
        "step" => new AnimationCurve(new Keyframe(0, 0, 0, float.PositiveInfinity), new Keyframe(1, 10)),
        "single" => new AnimationCurve(new Keyframe(0.5f, 3)),
        _ => new AnimationCurve(),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Curves_evaluate_between_and_beyond_their_keys(string kind, float time, float expected) =>
        Assert.Equal(expected, Make(kind).Evaluate(time), 2);

    [Fact]
    public void Keys_stay_in_time_order_and_a_key_at_the_same_time_replaces_the_old_one()
    {
        var c = new AnimationCurve();
        // Added out of order on purpose; the second key at 0.5 replaces the value 2 with 5,
        // leaving three keys.
        c.AddKey(1, 10); c.AddKey(0, 0); c.AddKey(0.5f, 2); c.AddKey(0.5f, 5);
        Assert.Equal(new[] { 0f, 0.5f, 1f }, c.Keys.Select(k => k.Time));
        Assert.Equal(5f, c.Evaluate(0.5f));
        Assert.Equal(-1, c.AddKey(float.NaN, 1));
    }
}

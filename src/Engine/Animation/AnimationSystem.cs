/*
 * Keeps the registered players in static lists and advances them once per animation phase:
 * animators first, then clip players, then directors. Animators register on enable and unregister
 * on disable. Since later groups run after earlier ones, a director's writes land on top of an
 * animator's in the same frame.
 */
namespace Engine.Animation;

/// <summary>Advances animators, clip players and directors in the animation phase, after Update and before LateUpdate.</summary>
[AutoSystem]
public sealed class AnimationSystem : EngineSystem
{
    private static readonly List<Animator> Animators = new();
    private static readonly List<Animation> Players = new();
    private static readonly List<PlayableDirector> Directors = new();

    internal static void Add(Animator a) => Animators.Add(a);
    internal static void Remove(Animator a) => Animators.Remove(a);
    internal static void Add(Animation a) => Players.Add(a);
    internal static void Remove(Animation a) => Players.Remove(a);
    internal static void Add(PlayableDirector d) => Directors.Add(d);
    internal static void Remove(PlayableDirector d) => Directors.Remove(d);

    protected internal override void Animate(float dt)
    {
        // Animators choose one of the two time steps here; clip players and directors receive both
        // and choose for themselves.
        float unscaled = Time.UnscaledDeltaTime;
        // callbacks may enable or disable players: walk backwards over what is there now
        for (int i = Animators.Count - 1; i >= 0; i--)
        {
            // A callback may remove several entries at once. If the entry at 4 of five removes
            // three, indexes 3 and 2 no longer exist and are skipped.
            if (i >= Animators.Count) continue;
            var a = Animators[i];
            // Catching per entry lets the rest still run after one fails. With RethrowExceptions
            // on, the filter does not match and the exception leaves the loop.
            try { a.Advance(a.UnscaledTime ? unscaled : dt); }
            catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"Animator on '{a.Name}'"); }
        }
        for (int i = Players.Count - 1; i >= 0; i--)
        {
            if (i >= Players.Count) continue;
            var p = Players[i];
            try { p.Tick(dt, unscaled); }
            catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"Animation on '{p.Name}'"); }
        }
        for (int i = Directors.Count - 1; i >= 0; i--)
        {
            if (i >= Directors.Count) continue;
            var d = Directors[i];
            try { d.Tick(dt, unscaled); }
            catch (Exception ex) when (!Runtime.RethrowExceptions) { Log.Exception(ex, $"Director on '{d.Name}'"); }
        }
    }

    protected internal override void Shutdown()
    {
        // The lists are static and would otherwise outlive this system instance with their old
        // entries.
        Animators.Clear();
        Players.Clear();
        Directors.Clear();
    }
}

using System.Collections;
using Engine;
using Engine.Animation;
using Gloam.Systems;

/// <summary>
/// The dealer: one of his looks chosen at random, his reaction to a hit, and the pacing of his turn
/// (draw, load, choose, aim, fire).
/// </summary>
public sealed class RREnemy : Behaviour
{
    public static RREnemy? instance;

    /// <summary>The dealer's possible looks; one is shown.</summary>
    public List<Animator> mobs = new();
    public Animator? curAnimator;
    /// <summary>The dealer's firearm (turn 1).</summary>
    public IRouletteGun? weapon;
    /// <summary>Seed of the look's draw; 0 draws a new one each time.</summary>
    public int seed;

    private Routine? _turn;

    /// <summary>Turns started so far.</summary>
    public int TurnsStarted { get; private set; }

    protected override void Awake()
    {
        instance = this;
        foreach (var m in mobs)
            if (m != null) m.SceneObject.SetActive(false);
        if (mobs.Count == 0) return;
        var rng = seed != 0 ? new Random(seed) : Random.Shared;
        curAnimator = mobs[rng.Next(mobs.Count)];
        if (curAnimator != null) curAnimator.SceneObject.SetActive(true);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Starts the dealer's turn (a turn already running is replaced).</summary>
    public void StartTurn()
    {
        if (_turn is not null) StopRoutine(_turn);
        TurnsStarted++;
        _turn = StartRoutine(Turn());
    }

    /// <summary>His reaction to being shot.</summary>
    public void Hit()
    {
        if (_turn is not null) StopRoutine(_turn);
        _turn = null;
        if (curAnimator != null) curAnimator.SetTrigger("Hit");
    }

    private IEnumerator Turn()
    {
        var table = SceneServices.Get<IRouletteTable>();
        if (weapon?.Model is { } model) model.SetActive(true);
        yield return Wait.Seconds(1f);
        if (table is null || table.IsOver) yield break;
        table.SetAction(1, 0);
        while (table.CurAction != 3)
        {
            if (table.IsOver) yield break;
            yield return Wait.Seconds(0.5f);
        }
        while (table.CurAction != 4)
        {
            // fired already (by the player's "Fire"), and the turn passed on
            if (table.IsOver || table.CurTurn != 1) yield break;
            yield return Wait.Seconds(1f);
        }
        _turn = null;
        weapon?.FireOn();
    }
}

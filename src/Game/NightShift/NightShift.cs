using Engine;
using Gloam.Systems;

/// <summary>
/// Makes each night as dangerous as the table says: on the first frame and whenever the day
/// changes, it wakes the basement's sleeper, lets the right number of zombies walk and sets how
/// fast they run and how far they see and hear.
/// </summary>
public sealed class NightShift : Behaviour
{
    public GameLoop? loop;
    public NightShiftTable table = NightShiftTable.Fallback();
    /// <summary>The zombies in the order they join the nights; the first sleeps in the basement.</summary>
    public ZombieBehaviourAI[] zombies = Array.Empty<ZombieBehaviourAI>();

    /// <summary>The day whose row is in force (0 before the first).</summary>
    public int AppliedDay { get; private set; }
    public NightShiftTable.Night? Current { get; private set; }

    protected override void Update()
    {
        int day = loop != null ? loop!.day : 1;
        if (day != AppliedDay) Apply(day);
    }

    public void Apply(int day)
    {
        AppliedDay = day;
        var night = Current = table.For(day);
        for (int i = 0; i < zombies.Length; i++)
        {
            var z = zombies[i];
            if (z == null) continue;
            bool walks = i < night.zombies;
            // a dead one stays as it fell; only the living come and go with the nights
            if (!z.isDead && z.SceneObject.ActiveSelf != walks) z.SceneObject.SetActive(walks);
            if (!walks || z.isDead) continue;
            z.aiSettings.runSpeed = night.runSpeed;
            z.sensorSettings.sightsDistance = night.sightsDistance;
            z.sensorSettings.soundReactRange = night.hearingRange;
            z.sensorSettings.idleHearRange = night.hearingRange * 0.6f;
            z.sensorSettings.chaseTimeHide = night.chaseTimeHide;
            if (night.awake) z.WakeUp();
        }
        Log.Info($"[Night Shift] Day {day}: {Math.Min(night.zombies, zombies.Length)} zombie(s), {(night.awake ? "awake" : "the sleeper sleeps")}, running at {night.runSpeed:0.#}.");
    }
}

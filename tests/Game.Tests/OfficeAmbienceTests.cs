/*
 * Checks that the office's background sound changes with the room the player stands in: one
 * playthrough puts him at the centre of two rooms in turn and reads clip and volume after each.
 */
using System.Numerics;
using Engine;
using Gloam.Systems;

namespace Game.Tests;

public class OfficeAmbienceTests
{
    [Fact]
    public void TheAmbienceFollowsThePlayerFromRoomToRoomAndHoldsWhileHeStandsStill()
    {
        // the rooms' zones stand still among sleeping props: only the player's arrival may change the bed
        using var play = OfficePlaythrough.AtWork();
        var bed = ScriptManager.Instance.AmbienceSource!;
        var s = OfficeRooms.Storage;
        play.StandAt(new Vector3((s.x0 + s.x1) / 2f, 0f, (s.z0 + s.z1) / 2f));
        // Six seconds run before the reads, so the volume range is tested on a settled bed.
        play.Host.StepSeconds(6f);
        Assert.Same(GuidanceSounds.StoreroomBed, bed.Clip);
        Assert.True(bed.IsPlaying);
        Assert.InRange(bed.Volume, 0.35f, 0.45f);

        var r = OfficeRooms.Reception;
        play.StandAt(new Vector3((r.x0 + r.x1) / 2f, 0f, (r.z0 + r.z1) / 2f));
        play.Host.StepSeconds(6f);
        Assert.Same(GuidanceSounds.ReceptionBed, bed.Clip);
        Assert.InRange(bed.Volume, 0.17f, 0.27f);
    }
}

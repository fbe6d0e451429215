/*
 * Checks how far the view leans, how it rolls, and that a wall cuts the lean short. The first test
 * switches the component off and calls LeanUpdate itself once per step, setting the flags by hand;
 * the second leaves it on and holds the bound key, so input, wall check and movement run together.
 * Both read the result from the local position of the transform that PlayerFunctions leans.
 */
using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Gloam.Player;
using Kestrel.Input;
using static Kit.Tests.Player.PlayerTestLevel;

namespace Kit.Tests.Player;

public class LeanTests
{
    private static (PlayerFunctions f, Transform lean) Lean(PlayerController p)
    {
        var f = p.GetComponent<PlayerFunctions>()!;
        return (f, f.LeanTransform!);
    }

    [Fact]
    public void ALeanRollsAndSlidesTheViewAndComesBackUpright()
    {
        using var host = Host();
        var p = Spawn(host, Open);
        var (f, lean) = Lean(p);
        // the component reads the keys itself; turned off, it is driven by hand
        f.Enabled = false;
        for (int i = 0; i < 60; i++) { f.LeanRight = true; f.LeanUpdate(); host.Step(); }
        Assert.Equal(f.LeanPos, lean.LocalPosition.X, 2);
        // Leaning right is a negative roll, and Euler angles read back from 0 to 360, so a lean of
        // 10 degrees would show as 350.
        Assert.Equal(360f - f.LeanAngle, lean.LocalEulerAngles.Z, 0);
        for (int i = 0; i < 20; i++) { f.LeanRight = false; f.LeanLeft = true; f.LeanUpdate(); host.Step(); }
        Assert.True(lean.LocalPosition.X < 0f, "right wins over left only while both are held");
        for (int i = 0; i < 90; i++) { f.LeanLeft = false; f.LeanUpdate(); host.Step(); }
        Assert.Equal(0f, lean.LocalPosition.X, 2);
        Assert.Equal(0f, Rot.ToEuler(lean.LocalRotation).Z % 360f, 0);
    }

    [Theory]
    [InlineData(0.47f, 0f)]    // nearer than the lean-back distance: no lean at all
    [InlineData(0.6f, 0.45f)]  // within a full lean: the lean stops short of the wall
    [InlineData(3f, 0.5f)]     // clear: a full lean
    public void ALeanStopsAtTheWallAndTheCameraNeverEntersIt(float wallGap, float expectedReach)
    {
        using var host = Host();
        var p = Spawn(host, Open);
        var (f, lean) = Lean(p);
        // Taken from the parent, which the lean itself does not move, so the gap to the wall has a
        // fixed starting point.
        var pivot = lean.Parent!.Position;
        var wall = new SceneObject("Wall");
        // The wall is 1 thick, so half of that is added to put its near face at the gap: for 0.6
        // the centre is 1.1 away and the face 0.6. A reach of 0.45 then leaves 0.15.
        wall.Transform.Position = new Vector3(pivot.X + wallGap + 0.5f, 1.5f, pivot.Z);
        wall.AddComponent<BoxCollider>(c => c.Size = new Vector3(1f, 3f, 4f));
        host.Step(2);

        // through the real input: the lean-right key held
        var lr = InputHandler.GetInputAction("LeanRight", InputHandler.DEFAULT_MAP)!;
        // Reads the key from the live binding, so a changed default does not break the test. The
        // text after "<Keyboard>/" has to match a Key name, apart from case.
        var key = Enum.Parse<Key>(lr.Bindings.First(b => b.Path.StartsWith("<Keyboard>")).Path["<Keyboard>/".Length..], ignoreCase: true);
        host.Input.Keyboard.Press(key);
        float nearest = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // Tracks the smallest gap over all frames, since a lean that overshoots and then
            // settles would pass a check of the last frame alone.
            nearest = MathF.Min(nearest, wall.Transform.Position.X - 0.5f - lean.Position.X);
        }
        Assert.True(f.LeanRight);
        Assert.Equal(expectedReach, lean.LocalPosition.X, 2);
        Assert.True(nearest >= PlayerFunctions.CameraClearance - 1e-3f || expectedReach == 0f, $"the camera came within {nearest} of the wall");
    }
}

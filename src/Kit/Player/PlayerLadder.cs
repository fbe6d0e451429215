using System.Numerics;
using Engine;
using Engine.Physics;
using Gloam.Systems;

namespace Gloam.Player;

/// <summary>
/// The controller's ladder part: entering a ladder by a scripted move, climbing with the move input,
/// stepping off at the top and letting go at the bottom, and the "exit ladder" help row. Its state
/// lives in the controller's public fields (<c>ladder</c>, <c>ladderReady</c>, <c>onLadder</c>, …).
/// </summary>
internal sealed class PlayerLadder
{
    // the gap the physics keeps between touching colliders
    private const float ContactOffset = 0.01f;

    private readonly PlayerController _p;

    public PlayerLadder(PlayerController controller) => _p = controller;

    public void ShowHelp()
    {
        var gm = _p.GameManager;
        if (gm != null) gm!.ShowHelpButtons(new HelpButton(_p.ExitLadder.text, _p.JumpBindingPath), null, null, null);
    }

    /// <summary>One frame on the ladder: climb with the move input, leave at the top or when stepping off below.</summary>
    public void Motion(float dt)
    {
        var p = _p;
        p.isRunning = false;
        p.highestPoint = p.Transform.Position.Y;
        p.Bob(p.armsHeadBob.armsIdle, p.cameraHeadBob.cameraIdle);
        if (p.onLadder)
        {
            float dir = p.inputY > 0.1f ? 1f : p.inputY < -0.1f ? -1f : 0f;
            var cc = p.CharacterControl;
            if (cc != null && cc.Enabled)
                p.isGrounded = (cc.Move(Vector3.UnitY * (dir * p.basicSettings.climbSpeed * dt)) & CollisionFlags.Below) != 0;
        }
        if (p.ladder is not null && p.onLadder && Vector3.Distance(p.Transform.Position, p.ladder.LadderUp) < 0.2f)
        {
            ExitAtTop(p.ladderExit);
            p.onLadder = false;
        }
        if ((p.isGrounded && p.inputY < 0f) || p.JumpPressed) Exit();
    }

    public void Use(ILadder ladder, Vector2 look, bool climbUp)
    {
        if (ladder is null) return;
        if (ladder is EngineObject o && !EngineObject.Alive(o)) return;
        var p = _p;
        var cc = p.CharacterControl;
        p.ladderReady = false;
        p.characterState = CharacterState.Stand;
        p.ladder = ladder;
        p.moveDirection = Vector3.Zero;
        p.inputX = p.inputY = 0f;
        float skin = cc != null ? cc.SkinWidth : 0f;
        p.ladderExit = ladder.LadderExit + p.Transform.Up * (skin + p.controllerAdjustments.normalHeight / 2f);

        Vector3 target;
        float rate, lookRate;
        var pos = p.Transform.Position;
        var auto = p.autoMoveSettings;
        if (climbUp)
        {
            var c = ladder.LadderCenter;
            target = new Vector3(c.X, pos.Y, c.Z);
            if (Vector3.Distance(pos, ladder.LadderUp) > p.groundCheckOffset + 0.1f)
                target.Y += MathF.Abs(p.groundCheckOffset) + ContactOffset;
            rate = auto.climbUpAutoMove;
            lookRate = auto.climbUpAutoLook;
        }
        else
        {
            target = ladder.LadderUp - new Vector3(0f, 0.5f, 0f);
            rate = auto.climbDownAutoMove;
            lookRate = auto.climbDownAutoLook;
        }
        p.StartAutoMove(target, rate, endsOnLadder: true, unlockLook: false);
        var ml = p.FindMouseLook();
        if (ml != null) ml!.LerpLook(look, lookRate, true);
        ShowHelp();
        // both hands on the rungs: the held item goes down until the player is off again
        SceneServices.Get<IItemSwitcher>()?.FreeHands(true);
        p.movementState = MovementState.Ladder;
    }

    /// <summary>Reaching the top: a scripted move off the ladder to <paramref name="destination"/>.</summary>
    public void ExitAtTop(Vector3 destination)
    {
        var p = _p;
        if (!p.ladderReady) return;
        var gm = p.GameManager;
        if (gm != null) gm!.HideSprites(1);
        SceneServices.Get<IItemSwitcher>()?.FreeHands(false);
        p.StartAutoMove(destination, p.autoMoveSettings.climbFinishAutoMove, endsOnLadder: false, unlockLook: true);
        p.ladderReady = false;
    }

    /// <summary>Lets go of the ladder where the player is.</summary>
    public void Exit()
    {
        var p = _p;
        if (!p.ladderReady) return;
        p.movementState = MovementState.Normal;
        var ml = p.FindMouseLook();
        if (ml != null) ml!.lockLook = false;
        var gm = p.GameManager;
        if (gm != null) gm!.HideSprites(1);
        SceneServices.Get<IItemSwitcher>()?.FreeHands(false);
        EnableCollider();
        p.ladderReady = p.onLadder = false;
        p.ladderExit = Vector3.Zero;
        p.ladder = null;
    }

    /// <summary>A scripted move that ended off the ladder gives the ladder its collider back.</summary>
    public void AutoMoveEnded(bool onLadder)
    {
        if (onLadder || _p.ladder is null) return;
        EnableCollider();
        _p.ladderExit = Vector3.Zero;
    }

    private void EnableCollider()
    {
        var col = _p.ladder?.LadderCollider;
        if (col != null) col!.Enabled = true;
    }
}

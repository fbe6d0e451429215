using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Physics;
using Gloam.Systems;
using Newtonsoft.Json.Linq;
using static Kit.Tests.Player.PlayerTestLevel;

namespace Kit.Tests.World;

/// <summary>A movable part the player shoves along a track by walking into it.</summary>
public class MovablePartTests
{
    /// <summary>A cart on a track 2 ahead of the open floor's spawn; its coordinates are the track's.</summary>
    private static DynamicObject Cart(bool moveWithX, float interactPos, Vector2 minMax, Action onReached)
    {
        var track = new SceneObject("Track");
        track.Transform.Position = Open + new Vector3(0f, 0f, 2f);
        var go = new SceneObject("Cart", track.Transform);
        go.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.6f, 0.6f);
        go.AddComponent<Rigidbody>(b => { b.Mass = 5f; b.FreezeRotation = true; });
        return go.AddComponent<DynamicObject>(d =>
        {
            d.dynamicType = Type_Dynamic.MovableInteract;
            d.moveWithX = moveWithX;
            d.InteractPos = interactPos;
            d.minMaxMove = minMax;
            d.InteractEvent = onReached;
        });
    }

    [Theory]
    // along Z it fires once its local Z reaches the mark, pushed away along +Z
    [InlineData(false, 1.0f, 0f, 0f, 3f, 1)]
    // along X once its local X comes down to the mark, pushed along -X from its east side
    [InlineData(true, -1.0f, 1.5f, -90f, 3f, 1)]
    // a travel whose first bound is not below its second never fires
    [InlineData(false, 1.0f, 0f, 0f, -3f, 0)]
    public void AMovablePartShovedPastItsMarkFiresItsEventOnce(bool moveWithX, float mark, float startX, float yaw, float travel, int expected)
    {
        using var host = Host();
        int fired = 0;
        float firedAt = float.NaN;
        DynamicObject cart = null!;
        cart = Cart(moveWithX, mark, new Vector2(0f, travel), () =>
        {
            fired++;
            firedAt = moveWithX ? cart.Transform.LocalPosition.X : cart.Transform.LocalPosition.Z;
        });
        host.Step(5);
        Assert.Equal(Type_Use.Normal, cart.useType);
        Assert.Equal(Type_Interact.Mouse, cart.interactType);
        // from just behind the cart, walking on into it
        Spawn(host, Open + new Vector3(startX, 0f, startX == 0f ? 0.6f : 2f), yaw);
        host.Input.Keyboard.Press(Key.W);
        host.StepSeconds(3f);
        var at = cart.Transform.LocalPosition;
        float moved = moveWithX ? -at.X : at.Z;
        Assert.True(moved > MathF.Abs(mark) + 0.5f, $"the cart only went to {at}");
        Assert.Equal(expected, fired);
        Assert.Equal(expected == 1, cart.isInvoked);
        // on reaching the mark, not before
        if (expected == 1) Assert.InRange(MathF.Abs(firedAt - mark), 0f, 0.15f);

        // the mark is remembered: a part loaded as already reached does not fire again
        var saved = JToken.FromObject(cart.OnSave()!);
        Assert.Equal(new[] { "is_invoked" }, ((JObject)saved).Properties().Select(q => q.Name));
        int again = 0;
        var copy = Cart(moveWithX, mark, new Vector2(0f, travel), () => again++);
        host.Step();
        copy.OnLoad(saved);
        copy.GetComponent<Rigidbody>()!.IsKinematic = true;
        copy.Transform.LocalPosition = at;
        host.Step(5);
        Assert.Equal(0, again);
        Assert.Equal(expected == 1, copy.isInvoked);
    }
}

using System.Numerics;
using Engine;

/// <summary>
/// A plain room to try things in: a floor, four walls, a ceiling and a few objects. The default
/// scene until the real levels exist.
/// </summary>
public sealed class SandboxScene : SceneDefinition
{
    public const string SceneName = "Sandbox";

    public override string Name => SceneName;

    public const float Width = 10f, Depth = 10f, Height = 3f, WallThickness = 0.2f;

    public override void Build()
    {
        var room = new SceneObject("Room");
        Block("Floor", room, new Vector3(0, -0.1f, 0), new Vector3(Width, 0.2f, Depth));
        Block("Ceiling", room, new Vector3(0, Height + 0.1f, 0), new Vector3(Width, 0.2f, Depth));
        Block("Wall North", room, new Vector3(0, Height / 2, Depth / 2 + WallThickness / 2), new Vector3(Width + 2 * WallThickness, Height, WallThickness));
        Block("Wall South", room, new Vector3(0, Height / 2, -Depth / 2 - WallThickness / 2), new Vector3(Width + 2 * WallThickness, Height, WallThickness));
        Block("Wall East", room, new Vector3(Width / 2 + WallThickness / 2, Height / 2, 0), new Vector3(WallThickness, Height, Depth));
        Block("Wall West", room, new Vector3(-Width / 2 - WallThickness / 2, Height / 2, 0), new Vector3(WallThickness, Height, Depth));

        var props = new SceneObject("Props");
        Block("Table", props, new Vector3(1.5f, 0.4f, 2f), new Vector3(1.6f, 0.8f, 0.9f));
        Block("Crate", props, new Vector3(-2f, 0.25f, 1f), new Vector3(0.5f, 0.5f, 0.5f), yaw: 20f);
        Block("Crate Small", props, new Vector3(-1.9f, 0.65f, 1.05f), new Vector3(0.3f, 0.3f, 0.3f), yaw: -10f);
        Block("Cabinet", props, new Vector3(-4.4f, 1f, 3.5f), new Vector3(0.8f, 2f, 1.5f));
        var ball = new SceneObject("Ball", props.Transform);
        ball.Transform.LocalPosition = new Vector3(1.2f, 0.95f, 1.9f);
        ball.Transform.LocalScale = new Vector3(0.3f);

        var lamp = new SceneObject("Ceiling Lamp");
        lamp.Transform.Position = new Vector3(0, Height - 0.2f, 0);

        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        eye.Transform.Position = new Vector3(0, 1.6f, -3.5f);
        eye.Transform.Rotation = Rot.Euler(10f, 0f, 0f);
    }

    private static SceneObject Block(string name, SceneObject parent, Vector3 position, Vector3 size, float yaw = 0f)
    {
        var go = new SceneObject(name, parent.Transform);
        go.Transform.LocalPosition = position;
        go.Transform.LocalRotation = Rot.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = size;
        return go;
    }
}

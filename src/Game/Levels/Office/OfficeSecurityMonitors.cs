using System.Numerics;
using Engine;
using Engine.Rendering;
using static OfficeBuild;

/// <summary>
/// The monitors on the security desk and the cameras they show: the reception, the open-plan floor,
/// the basement stairs and the water at the basement's far end.
/// </summary>
internal static class OfficeSecurityMonitors
{
    // about a texel to a pixel on a screen seen from the chair
    public const int FeedWidth = 160, FeedHeight = 100;

    public static SecurityFeed Build(Transform level, OfficeMaterials m, Transform player)
    {
        var root = new SceneObject("Security Monitors", level).Transform;
        var screen = new RenderTexture(FeedWidth, FeedHeight);
        var glass = new Material(Shader.Unlit, "Security Screen") { MainTexture = screen, Color = new Color4(0.75f, 0.95f, 0.8f) };
        var desk = OfficeNorthWing.SecurityDeskFoot;
        // two monitors side by side on the desk, facing the chair (south)
        foreach (float dx in new[] { -0.55f, 0.55f })
        {
            var mon = new SceneObject("Monitor", root);
            mon.Transform.Position = desk + new Vector3(dx, 0.75f, 0.1f);
            mon.Transform.Rotation = Rot.Euler(0f, -dx * 20f, 0f);
            Block("Case", mon.Transform, new Vector3(0f, 0.26f, 0.06f), new Vector3(0.56f, 0.42f, 0.3f), m.Plastic, solid: false);
            Block("Foot", mon.Transform, new Vector3(0f, 0.02f, 0.06f), new Vector3(0.24f, 0.04f, 0.2f), m.Plastic, solid: false);
            Block("Screen", mon.Transform, new Vector3(0f, 0.27f, -0.095f), new Vector3(0.48f, 0.32f, 0.01f), glass, solid: false);
            PropKit.Text(mon.Transform, "Label", new Vector3(0.17f, 0.1f, -0.102f), "REC", 0.03f, new Color4(0.9f, 0.15f, 0.1f), yaw: 0f);
        }
        // the screens' cold light on the desk and the chair
        var glow = new SceneObject("Monitor Glow", root);
        glow.Transform.Position = desk + new Vector3(0f, 1.1f, -0.5f);
        glow.AddComponent<Light>(l =>
        {
            l.Type = LightType.Point;
            l.Color = new Color4(0.55f, 0.8f, 0.7f);
            l.Intensity = 0.5f;
            l.Range = 3f;
            l.Confinement = OfficeNorthWing.RoomBoxAt(glow.Transform.Position);
        });

        var cam = new SceneObject("Security Camera", root);
        var feed = cam.AddComponent<Camera>(c =>
        {
            c.TargetTexture = screen;
            c.FieldOfView = 70f;
            c.NearClipPlane = 0.1f;
            c.FarClipPlane = 30f;
            c.Depth = -10f;
            c.RenderInterval = 4; // a security camera's rate, 15 pictures a second at 60
        });
        feed.Enabled = false;
        var views = new (Vector3 at, float yaw, float pitch)[]
        {
            (new(-5.6f, 2.7f, 0.4f), 45f, 25f),
            (new(-9.6f, 2.7f, 8.6f), 135f, 22f),
            (new(0f, OfficeNorthWing.BasementFloor + 2.5f, 29f), 0f, 25f),
            (new(8.5f, OfficeNorthWing.BasementFloor + 2.5f, 37.5f), 230f, 20f),
        };
        var s = OfficeNorthWing.Security;
        return root.SceneObject.AddComponent<SecurityFeed>(f =>
        {
            f.feed = feed;
            f.player = player;
            f.room = new Vector4(s.x0, s.z0, s.x1, s.z1);
            f.positions = views.Select(v => v.at).ToArray();
            f.rotations = views.Select(v => Rot.Euler(v.pitch, v.yaw, 0f)).ToArray();
        });
    }
}

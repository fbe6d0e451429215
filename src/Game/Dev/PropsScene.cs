using System.Numerics;
using Engine;
using Engine.Rendering;

/// <summary>
/// Every prop of the library on a lit floor in a grid, each with its name in front of it, and the
/// signs and decals on a wall behind them, for review.
/// </summary>
public sealed class PropsScene : SceneDefinition
{
    public const string SceneName = "Props";
    public override string Name => SceneName;

    private const int Columns = 8;
    private const float SpacingX = 2.6f, SpacingZ = 3.2f;

    public override void Build()
    {
        LevelBuild.Atmosphere(ambient: new Color4(0.2f, 0.2f, 0.22f), fog: new Color4(0.02f, 0.02f, 0.025f), fogDensity: 0.02f);

        var m = new PropMaterials();
        var root = new SceneObject("Props").Transform;
        int rows = (Props.All.Length + Columns - 1) / Columns;
        float depth = rows * SpacingZ + 2f;
        var floor = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Floor", Material.Textured(ProceduralTextures.Concrete, 8f), root);
        floor.Transform.Position = new Vector3(0, -0.1f, depth / 2 - 1.5f);
        floor.Transform.LocalScale = new Vector3(Columns * SpacingX + 2f, 0.2f, depth);
        float back = (rows - 1) * SpacingZ + 1.6f;
        var wall = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Wall", Material.Textured(ProceduralTextures.Wallpaper, 6f, new Color4(0.8f, 0.82f, 0.75f)), root);
        wall.Transform.Position = new Vector3(0, 1.5f, back + 0.1f);
        wall.Transform.LocalScale = new Vector3(Columns * SpacingX + 2f, 3f, 0.2f);

        for (int i = 0; i < Props.All.Length; i++)
        {
            int col = i % Columns, row = i / Columns;
            var (name, build) = Props.All[i];
            var spot = new Vector3((col - (Columns - 1) / 2f) * SpacingX, 0f, (rows - 1 - row) * SpacingZ);
            // wall and ceiling pieces are shown at eye height, facing the camera like the rest
            var foot = name is "Ceiling Vent" or "Pipes" ? spot + new Vector3(0, 1.4f, 0) : name is "Clock" or "Whiteboard" or "Notice Board" ? spot + new Vector3(0, 0.6f, 0)
                : name is "Key Cabinet" or "Fuse Box" ? spot + new Vector3(0, 0.9f, 0) : spot;
            // desk things stand on a plinth at desk height, where they would be met
            if (name is "CRT Monitor" or "Flat Monitor" or "Keyboard" or "Desk Phone" or "Desk Lamp" or "Microwave")
            {
                var plinth = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Plinth", m.Grey, root);
                plinth.Transform.Position = spot + new Vector3(0, 0.375f, 0);
                plinth.Transform.LocalScale = new Vector3(0.6f, 0.75f, 0.5f);
                foot = spot + new Vector3(0, 0.75f, 0);
            }
            var prop = build(root, foot, 180f, m);
            if (name == "Ceiling Vent") prop.LocalRotation = Rot.Euler(-60f, 180f, 0f);
            if (name == "Pipes") prop.LocalScale = new Vector3(0.45f, 1f, 1f);
            Label(name, spot + new Vector3(0, 0.02f, -0.95f));
        }

        // signs and decals along the back wall (their fronts face the camera, −Z)
        var signs = new SceneObject("Signs", root).Transform;
        signs.LocalPosition = new Vector3(0, 0, back);
        signs.LocalRotation = Rot.Euler(0, 180f, 0);
        float x = -(Columns * SpacingX) / 2f + 1.2f;
        Signage.ExitSign(signs, new Vector3(x, 2.5f, 0), 0f, m);
        Signage.Logo(signs, new Vector3(x + 2.4f, 2.2f, 0), 0f, "NIGHTWORKS HOLDINGS", m);
        Signage.DoorPlate(signs, new Vector3(x + 5f, 1.6f, 0), 0f, "MANAGER", m);
        Signage.Poster(signs, new Vector3(x + 7f, 1.7f, 0), 0f, "WE ARE ALWAYS\nWATCHING\nOUR NUMBERS", m);
        Signage.Memo(signs, new Vector3(x + 9f, 1.5f, 0), 4f, "Do not use the\nbasement stairs\nafter 2 AM.", m);
        Signage.Stain(signs, new Vector3(x + 11f, 2.3f, 0), 0f, 0.9f, m);
        Signage.Stain(signs, new Vector3(x + 12.5f, 0.6f, 0), 40f, 0.6f, m);

        PropKit.Finish();

        var key = new SceneObject("Key Light");
        key.Transform.Rotation = Rot.Euler(50f, 160f, 0f);
        key.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color4(0.8f, 0.8f, 0.9f); l.Intensity = 0.75f; });
        for (int r = 0; r < rows; r++)
        {
            LevelBuild.PointLight("Row Light " + r, null, new Vector3(0, 3.4f, (rows - 1 - r) * SpacingZ - 0.8f), new Color4(1f, 0.9f, 0.75f), 1.2f, 9f);
        }

        // a review wants the detail: full internal resolution while this scene is open
        var view = new SceneObject("Review Resolution");
        view.AddComponent<FullResolution>();

        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        // far enough back to take in the whole grid and the wall behind it
        float middle = (rows - 1) * SpacingZ / 2f, reach = Math.Max(1f, rows / 4f) * 1.15f;
        eye.Transform.Position = new Vector3(0, 9.5f * reach, middle - 10f * reach);
        eye.Transform.Rotation = Rot.Euler(50f, 0f, 0f);
        eye.AddComponent<Camera>(c => { c.FieldOfView = 62f; c.BackgroundColor = RenderSettings.FogColor; });
        eye.AddComponent<Engine.Audio.AudioListener>();
    }

    private static void Label(string text, Vector3 at)
    {
        var go = new SceneObject("Label " + text);
        go.Transform.Position = at;
        go.Transform.Rotation = Rot.Euler(60f, 0f, 0f);
        go.AddComponent<TextMesh>(t => { t.Text = text; t.CharacterSize = 0.2f; t.FontSize = 32; t.Color = new Color4(0.9f, 0.85f, 0.6f); });
    }
}

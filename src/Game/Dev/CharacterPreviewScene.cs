using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Characters;
using Engine.Rendering;

/// <summary>
/// Every clip of the humanoid at once: a grid of figures on a lit floor, each looping one clip under
/// its name, the walker coming back to its spot each few strides, and one figure dropped as a
/// rag-doll that is picked up and dropped again.
/// </summary>
public sealed class CharacterPreviewScene : SceneDefinition
{
    public const string SceneName = "CharacterPreview";

    public override string Name => SceneName;

    private const int Columns = 6;
    private const float SpacingX = 1.7f, SpacingZ = 2.3f;

    public override void Build()
    {
        LevelBuild.Atmosphere(ambient: new Color4(0.16f, 0.16f, 0.18f), fog: new Color4(0.02f, 0.02f, 0.025f), fogDensity: 0.035f);

        var floor = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Floor", Material.Textured(ProceduralTextures.Concrete));
        floor.Transform.Position = new Vector3(0, -0.1f, 3f);
        floor.Transform.LocalScale = new Vector3(14f, 0.2f, 14f);
        floor.GetComponent<MeshRenderer>()!.Material.MainTextureScaleOffset = new Vector4(7f, 7f, 0f, 0f);
        floor.AddComponent<Engine.Physics.BoxCollider>();

        var names = new List<string>(HumanoidClips.Names) { "Ragdoll" };
        int rows = (names.Count + Columns - 1) / Columns;
        for (int i = 0; i < names.Count; i++)
        {
            int col = i % Columns, row = i / Columns;
            var spot = new Vector3((col - (Columns - 1) / 2f) * SpacingX, 0f, (rows - 1 - row) * SpacingZ);
            string clip = names[i];
            var figure = HumanoidBuilder.Build(clip, spot, PreviewLook.Create());
            figure.Transform.Rotation = Rot.AngleAxis(180f, Vector3.UnitY); // facing the camera
            Label(clip, spot + new Vector3(0, 0.02f, -0.75f));
            if (clip == "Ragdoll")
            {
                RagdollBuilder.Build(figure);
                figure.SceneObject.AddComponent<PreviewRedrop>();
                continue;
            }
            var controller = new AnimatorController { Name = clip };
            var state = controller.AddState(clip, HumanoidClips.Create(clip));
            state.Loop = true;
            controller.DefaultState = state;
            var animator = figure.SceneObject.AddComponent<Animator>();
            animator.Controller = controller;
            if (clip == HumanoidClips.Walk || clip == HumanoidClips.TurnLeft || clip == HumanoidClips.TurnRight)
            {
                animator.ApplyRootMotion = true;
                figure.SceneObject.AddComponent<PreviewReturn>().Every = clip == HumanoidClips.Walk ? 2.6f : 1f;
            }
        }

        var key = new SceneObject("Key Light");
        key.Transform.Rotation = Rot.Euler(55f, 150f, 0f);
        key.AddComponent<Light>(l => { l.Type = LightType.Directional; l.Color = new Color4(0.75f, 0.78f, 0.9f); l.Intensity = 0.9f; });
        // a lamp over each row, warm at the front and colder towards the back
        for (int r = 0; r < rows; r++)
        {
            float warmth = 1f - r * 0.15f;
            LevelBuild.PointLight("Row Light " + r, null, new Vector3(0, 3.2f, (rows - 1 - r) * SpacingZ - 0.6f),
                new Color4(1f, 0.75f + 0.1f * warmth, 0.6f + 0.2f * (1f - warmth)), 1.3f, 7.5f);
        }

        var eye = new SceneObject("Main Camera") { Tag = "MainCamera" };
        eye.Transform.Position = new Vector3(0, 4.2f, -3.6f);
        eye.Transform.Rotation = Rot.Euler(33f, 0f, 0f);
        eye.AddComponent<Camera>(c => { c.FieldOfView = 66f; c.BackgroundColor = RenderSettings.FogColor; });
        eye.AddComponent<Engine.Audio.AudioListener>();
    }

    private static void Label(string text, Vector3 at)
    {
        var go = new SceneObject("Label " + text);
        go.Transform.Position = at;
        go.Transform.Rotation = Rot.Euler(75f, 0f, 0f); // lying on the floor in front of the figure, read from the camera
        go.AddComponent<TextMesh>(t => { t.Text = text; t.CharacterSize = 0.17f; t.FontSize = 32; t.Color = new Color4(0.9f, 0.85f, 0.6f); });
    }
}

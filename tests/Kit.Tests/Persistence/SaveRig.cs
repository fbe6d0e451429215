using System.Numerics;
using Engine;
using Engine.Hosts;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using Kestrel.Helpers;

namespace Kit.Tests;

/// <summary>A small scene with a save handler, a saved crate and a lamp with saveable fields; its save folder starts empty.</summary>
internal sealed class SaveRig : IDisposable
{
    public const string SceneName = "SaveRig";
    public readonly HeadlessHost Host;
    public SaveGameHandler Handler => SaveGameHandler.Instance!;
    public static string Folder => SaveFolder.PathOf(SerializationHelper.Settings);

    public SaveRig(SerializationSettings? settings = null)
    {
        Host = new HeadlessHost();
        SerializationHelper.Fallback = settings ?? new SerializationSettings();
        if (Directory.Exists(Folder)) Directory.Delete(Folder, true);
        Preferences.DeleteAll();
        SceneManager.Register(SceneName, Build);
        Host.LoadScene(SceneName);
        Host.Step(2);
    }

    public static void Build()
    {
        var crate = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Crate", new Material(Shader.Lit, "m"));
        crate.Transform.Position = new Vector3(1, 0.5f, 2);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();
        crate.AddComponent<SaveObject>(s => s.saveType = SaveType.TransformRigidbody);
        var lamp = new SceneObject("Lamp");
        lamp.AddComponent<Lamp>();
        new SceneObject("Saving").AddComponent<SaveGameHandler>(h => h.forceSaveLoad = true);
    }

    public SceneObject Crate => SceneObject.Find("Crate")!;
    public Lamp LampPart => SceneObject.FindObjectOfType<Lamp>()!;

    /// <summary>Saves and runs frames until the write is done.</summary>
    public void SaveAndWait()
    {
        bool saved = false;
        Action a = () => saved = true;
        SaveGameHandler.OnGameSaved += a;
        using var log = new LogTap();
        try
        {
            Handler.SaveSerializedData(true);
            Assert.True(Host.RunUntil(() => saved, 100_000), "the save never finished: " + log.All);
        }
        finally { SaveGameHandler.OnGameSaved -= a; }
    }

    public void Dispose()
    {
        SerializationHelper.Fallback = new SerializationSettings();
        Host.Dispose();
    }
}

/// <summary>A component saved by its marked fields.</summary>
public class Lamp : Behaviour
{
    [SaveableField] public float brightness = 0.5f;
    [SaveableField("lampColour")] public Color4 colour = Color4.White;
    [SaveableField] public Engine.Input.Key toggleKey = Engine.Input.Key.L;
    [SaveableField] public string label = "desk";
    [SaveableField] private float hidden = 3f;
    public float notSaved = 1f;
    public float Hidden => hidden;
}

/// <summary>A derived part that hides a field of its base with one of the same name.</summary>
public class BrightLamp : Lamp
{
    [SaveableField] public new float brightness = 2f;
}

/// <summary>A type name with "_" in it.</summary>
public class Night_Light : Behaviour, ISaveable
{
    public int level = 1;
    public Dictionary<string, object?>? OnSave() => new() { ["level"] = level };
    public void OnLoad(Newtonsoft.Json.Linq.JToken token) => level = (int)token["level"]!;
}

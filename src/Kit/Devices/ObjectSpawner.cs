using Engine;
using Engine.Physics;

namespace Gloam.Systems;

/// <summary>Spawns one of its templates as a saveable object: at start, when the player walks in, or when told to.</summary>
public class ObjectSpawner : Behaviour, ITriggerHandler
{
    public enum SpawnType { OnStart = 0, ByTrigger = 1, ByEvent = 2 }

    public IRuntimeSaveables? saveGameHandler;
    public SpawnType spawnType = SpawnType.OnStart;
    public ObjectReference[] SpawnObjects = Array.Empty<ObjectReference>();
    public Transform? SpawnPosition;
    public bool spawnOnce;
    public bool isSpawned;
    public Transform? spawnPoint;

    /// <summary>The object made last, if any (what a test or a designer event looks at).</summary>
    public SceneObject? LastSpawned { get; private set; }

    private readonly Random _random = new();

    protected override void Awake() => saveGameHandler ??= SceneServices.Get<IRuntimeSaveables>();

    protected override void Start()
    {
        spawnPoint = SpawnPosition != null ? SpawnPosition : Transform;
        Invoke(nameof(DelayedStart), 1f);
    }

    public void DelayedStart()
    {
        if (!isSpawned && SpawnObjects.Length > 0 && spawnType == SpawnType.OnStart) SpawnObject();
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.SceneObject.CompareTag("Player") && !isSpawned && SpawnObjects.Length > 0 && spawnType == SpawnType.ByTrigger) SpawnObject();
    }

    public void Spawn()
    {
        if (!isSpawned && SpawnObjects.Length > 0 && spawnType == SpawnType.ByEvent) SpawnObject();
    }

    private void SpawnObject()
    {
        var pick = SpawnObjects[_random.Next(SpawnObjects.Length)];
        if (pick?.Object is not { } template)
        {
            Log.Warning($"[ObjectSpawner] {Name}: the picked object reference has no template.");
            return;
        }
        var at = spawnPoint ?? Transform;
        SceneObject made;
        if (saveGameHandler != null) made = saveGameHandler!.InstantiateSaveableReference(template, at.Position, at.Rotation);
        else
        {
            // with no save handler in the scene the object is still made, it just is not saved
            made = Templates.Instantiate(template, at.Position, at.Rotation);
        }
        foreach (var item in made.GetComponentsInChildren<InteractiveItem>(true)) item.disableType = InteractiveItem.DisableType.Destroy;
        LastSpawned = made;
        isSpawned = spawnOnce;
    }
}

/*
 * Passes nextLevelName to the game manager once, whether the change comes from use or from the
 * trigger; simpleChange picks which of the manager's two methods receives it.
 */
using Engine;
using Engine.Physics;

namespace Gloam.Systems;

/// <summary>Moves the player to the next level when used, or when walked into with <see cref="triggerChange"/>.</summary>
public class NextLevelTrigger : Behaviour, ITriggerHandler
{
    public Gloam_GameManager? gameManager;
    public string nextLevelName = "";
    public bool simpleChange;
    public bool triggerChange;
    public bool isChanging;

    protected override void Awake()
    {
        if (gameManager == null && Gloam_GameManager.HasReference) gameManager = Gloam_GameManager.Instance;
        if (gameManager == null) Log.Error("Could not find Gloam_GameManager reference!");
    }

    public void UseObject() => ChangeScene();

    public void OnTriggerEnter(Collider other)
    {
        // The tag is read from the root of the collider's hierarchy, so any collider below a root
        // tagged "Player" counts.
        if (!triggerChange || other == null || other.SceneObject.Transform.Root.SceneObject.Tag != "Player") return;
        ChangeScene();
    }

    public void ChangeScene()
    {
        if (isChanging) return;
        if (gameManager == null)
        {
            Log.Warning("[NextLevelTrigger] GameManager script does not found!");
            return;
        }
        // Set only once a manager is known, so an attempt without one can be repeated. Nothing
        // here clears it, so later calls do nothing.
        isChanging = true;
        if (simpleChange) gameManager!.ChangeScene(nextLevelName);
        else gameManager!.LoadNextScene(nextLevelName);
    }
}

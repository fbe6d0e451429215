using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Rendering;
using Gloam.Systems;
using static OfficeBuild;

/// <summary>A card slot on the manager's safe: the security card from the storage locker opens it, and the petty cash box inside is taken.</summary>
internal static class OfficeSafe
{
    public const int PettyCashID = 6;
    public const string NoCardHint = "The safe's slot wants a security card.";
    public const string OpenedHint = "The safe clicks open. You take the petty cash box.";
    public static readonly Vector3 SlotAt = new(14.12f, 0.6f, 7.88f);

    public static InteractWithItem Build(Transform level, OfficeMaterials m, int layer)
    {
        var go = new SceneObject("Safe Card Slot", level) { Layer = layer };
        go.Transform.Position = SlotAt;
        Block("Plate", go.Transform, Vector3.Zero, new Vector3(0.14f, 0.1f, 0.02f), m.Metal, solid: false).Layer = layer;
        Block("Slot", go.Transform, new Vector3(0, 0.015f, -0.011f), new Vector3(0.09f, 0.008f, 0.004f), MeshRenderer.DefaultMaterial, solid: false).Layer = layer;
        var led = Block("Led", go.Transform, new Vector3(0.05f, -0.03f, -0.011f), new Vector3(0.012f, 0.012f, 0.004f), Glowing("Safe Led", new Color4(0.3f, 0.03f, 0.02f), new Color4(0.9f, 0.1f, 0.05f)), solid: false);
        go.AddComponent<BoxCollider>().Size = new Vector3(0.14f, 0.1f, 0.03f);
        go.AddComponent<UIObjectInfo>(i => { i.ObjectTitle = "Safe"; i.UseText = "Use Card"; });
        var green = Glowing("Safe Led Open", new Color4(0.03f, 0.3f, 0.05f), new Color4(0.1f, 1f, 0.2f));
        return go.AddComponent<InteractWithItem>(i =>
        {
            i.itemID = OfficeLocker.SecurityCardID;
            i.showNoItemHint = true;
            i.hintMessage = NoCardHint;
            i.addOtherItemID = true;
            i.otherItemID = PettyCashID;
            i.interactSound = OfficeWorldSounds.Granted;
            i.InteractEvent = () =>
            {
                led.GetComponent<MeshRenderer>()!.SharedMaterial = green;
                if (Gloam_GameManager.HasReference) Gloam_GameManager.Instance.ShowHintPopup(OpenedHint, 4f);
            };
        });
    }
}

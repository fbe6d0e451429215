using Engine;
using Engine.Physics;
using Gloam.Player;
using Gloam.Systems;

/// <summary>The office's interactive world: the player's examining and dragging hands, and the doors, drawers, keypad, card reader, memo, board, breaker, valve, padlocked locker and safe they meet.</summary>
internal static class OfficeWorld
{
    public static (OfficeDoors.Doors doors, OfficeFittings.Parts fittings) Install(Transform level, SceneObject player, OfficeMaterials m, int layer)
    {
        int world = PlayerRig.WorldMask;
        player.AddComponent<ExamineManager>(e =>
        {
            e.InteractLayer = layer;
            e.CullLayers = world;
            e.putBackTime = 0.35f;
            e.putBackRotateTime = 0.35f;
            e.timeToExamine = 0.6f;
            e.rotateSpeed = 6f;
            // one camera draws the world and the item in hand: a blurred background would blur the item too
            e.blurWhileExamining = false;
            e.examineLight = ExamineLamp(player);
        });
        player.AddComponent<DynamicObjectController>(d =>
        {
            d.InteractLayer = layer;
            d.CullLayers = world;
            d.MaxHoldDistance = 3.2f;
            d.doorMoveSpeed = 2.5f;
            d.drawerMoveSpeed = 1.2f;
            d.leverMoveSpeed = 2f;
            d.valveSliderSpeed = 0.5f;
        });
        var doors = OfficeDoors.Build(level, m, layer);
        var fittings = OfficeFittings.Build(level, m, layer);
        OfficeControls.Build(level, m, layer);
        OfficeLocker.Build(level, m, layer);
        OfficeSafe.Build(level, m, layer);
        return (doors, fittings);
    }

    // a soft lamp at the eye while something is held up to it: the face turned to the eye gets little of the
    // ceiling's light, and in the dark rooms none at all
    private static Engine.Rendering.Light? ExamineLamp(SceneObject player)
    {
        var eye = player.GetComponentInChildren<Engine.Rendering.Camera>(true)?.Transform;
        if (eye == null) return null;
        var lamp = LevelBuild.PointLight("Examine Lamp", eye, new System.Numerics.Vector3(0.15f, 0.2f, 0f), new Color4(1f, 0.95f, 0.88f), 1.3f, 1.4f);
        lamp.Enabled = false;
        return lamp;
    }
}

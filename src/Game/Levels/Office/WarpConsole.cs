using Engine;

/// <summary>A wall console that offers the warp device when used.</summary>
public class WarpConsole : Behaviour
{
    /// <summary>Answers the use hand's "UseObject".</summary>
    public void UseObject()
    {
        var loop = GameLoop.instance;
        if (loop == null) Log.Warning("[WarpConsole] The scene has no GameLoop to open the warp device.");
        else loop!.OpenWarpDeivce();
    }
}

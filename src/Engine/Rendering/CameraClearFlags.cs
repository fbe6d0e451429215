namespace Engine.Rendering;

/// <summary>What a camera clears before it draws.</summary>
public enum CameraClearFlags
{
    /// <summary>Colour (to the background colour) and depth.</summary>
    SolidColor = 2,
    /// <summary>Depth only: draws over the cameras below it (an arms camera).</summary>
    Depth = 3,
    /// <summary>Nothing: draws into what is there.</summary>
    Nothing = 4,
}

namespace Engine.Rendering;

/// <summary>When a post pass runs.</summary>
internal enum PostStage
{
    /// <summary>Over each camera's picture right after that camera draws.</summary>
    Camera,
    /// <summary>Once over the finished frame of all screen cameras, before the upscale.</summary>
    Frame,
}

namespace Engine.Rendering;

/// <summary>
/// Told of each draw of a camera to the screen, before and after it is sent, with the lights it was
/// lit by: how a bench counts what each draw shades (occlusion queries) and how many lights it pays for.
/// </summary>
internal interface IScenePassProbe
{
    void Before(Camera camera, Renderer renderer);
    void After(Camera camera, Renderer renderer, int lights);
}

namespace Engine.Rendering;

/// <summary>
/// Everything that holds a GPU handle (textures, meshes, render targets), so one place can free
/// them when the window goes and forget them when the GPU went with it.
/// </summary>
internal static class GpuResources
{
    private static readonly HashSet<object> Owners = new(ReferenceEqualityComparer.Instance);

    public static void Track(object owner) => Owners.Add(owner);

    /// <summary>Frees every handle (with a live GPU) or just forgets them (without).</summary>
    public static void ReleaseAll(bool gpuAlive)
    {
        foreach (var o in Owners)
        {
            switch (o)
            {
                case Texture t: t.ReleaseGpu(); break;
                case Mesh m:
                    if (gpuAlive) m.gpu?.Release();
                    m.gpu = null;
                    break;
            }
        }
        Owners.Clear();
    }
}

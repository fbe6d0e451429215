/*
 * Finds the concrete PostPass types by reflection, creates one of each and splits them by stage
 * into two ordered lists. The passes share one PostContext, which must be pointed at a picture
 * (Gather and ForCamera, or ForFrame) before RunCamera or RunFrame. Release frees the passes
 * first, then the context.
 */
using System.Reflection;

namespace Engine.Rendering;

/// <summary>Every post pass of the engine, found once and run in order over a camera's picture or the frame.</summary>
internal sealed class PostStack
{
    private static Type[]? _passTypes;
    private readonly PostPass[] _camera, _frame;

    public PostStack(RenderTargets targets)
    {
        Context = new PostContext(targets);
        // The scan is static, so later stacks reuse the types but create their own passes; a pass
        // needs a public parameterless constructor to be found.
        _passTypes ??= typeof(PostPass).Assembly.GetTypes()
            .Where(t => !t.IsAbstract && t.IsSubclassOf(typeof(PostPass)) && t.GetConstructor(Type.EmptyTypes) is not null)
            .ToArray();
        // Equal orders are settled by type name, so the sequence does not hang on reflection's
        // order.
        var all = _passTypes.Select(t => (PostPass)Activator.CreateInstance(t)!)
            .OrderBy(p => p.Order).ThenBy(p => p.GetType().Name, StringComparer.Ordinal).ToArray();
        _camera = all.Where(p => p.Stage == PostStage.Camera).ToArray();
        _frame = all.Where(p => p.Stage == PostStage.Frame).ToArray();
    }

    public PostContext Context { get; }

    /// <summary>The passes in running order (tests read this).</summary>
    public IEnumerable<PostPass> Passes => _camera.Concat(_frame);

    public void RunCamera()
    {
        for (int i = 0; i < _camera.Length; i++) { _camera[i].Apply(Context); PassClock.Lap("post", _camera[i].GetType().Name); }
    }

    public void RunFrame()
    {
        for (int i = 0; i < _frame.Length; i++) _frame[i].Apply(Context);
    }

    public void Release(bool gpuAlive)
    {
        foreach (var p in _camera) p.Release(gpuAlive);
        foreach (var p in _frame) p.Release(gpuAlive);
        Context.Release(gpuAlive);
    }
}

using System.Runtime.InteropServices;

namespace Engine.Rendering;

/// <summary>
/// The few GL calls the window library does not pass on (finish, flush, texture parameters), straight
/// from the system's GL. Each answers false where that library or entry point is missing, once for all.
/// </summary>
internal static partial class GlDirect
{
    private const string Lib = "libGL.so.1";
    private static bool _missing;

    [LibraryImport(Lib, EntryPoint = "glFinish")] private static partial void Finish_();
    [LibraryImport(Lib, EntryPoint = "glFlush")] private static partial void Flush_();
    [LibraryImport(Lib, EntryPoint = "glBindTexture")] private static partial void BindTexture_(int target, uint texture);
    [LibraryImport(Lib, EntryPoint = "glTexParameteri")] private static partial void TexParameter_(int target, int name, int value);

    public const int Texture2D = 0x0DE1;

    /// <summary>Waits until everything drawn so far is done.</summary>
    public static bool Finish() => Call(static () => Finish_());

    /// <summary>Sends what was drawn to the rasteriser without waiting for it.</summary>
    public static bool Flush() => Call(static () => Flush_());

    /// <summary>Sets integer parameters of a 2-D texture (bound for the calls, unbound after).</summary>
    public static bool TextureParameters(uint id, ReadOnlySpan<(int name, int value)> parameters)
    {
        if (_missing) return false;
        try
        {
            BindTexture_(Texture2D, id);
            foreach (var (name, value) in parameters) TexParameter_(Texture2D, name, value);
            BindTexture_(Texture2D, 0);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }

    private static bool Call(Action call)
    {
        if (_missing) return false;
        try { call(); return true; }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _missing = true;
            return false;
        }
    }
}

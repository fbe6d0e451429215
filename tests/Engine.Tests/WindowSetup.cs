using System.Runtime.CompilerServices;
using Engine.Hosts;

namespace Engine.Tests;

internal static class WindowSetup
{
    // one native window for the whole test process: reopening one after closing it is flaky on some GL drivers
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Init() => GameHost.KeepWindowOpen = true;
#pragma warning restore CA2255
}

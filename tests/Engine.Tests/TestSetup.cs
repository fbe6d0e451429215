/*
 * Starts the engine's test run as the runtime loads this assembly, before its tests execute.
 */
using System.Runtime.CompilerServices;

namespace Engine.Tests;

internal static class TestSetup
{
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Init() => Testing.TestRun.Start("Engine");
#pragma warning restore CA2255
}

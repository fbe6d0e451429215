/*
 * Calls the shared test start-up when this module is initialised, before its tests run.
 */
using System.Runtime.CompilerServices;

namespace Game.Tests;

internal static class TestSetup
{
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Init() => Testing.TestRun.Start("Game");
#pragma warning restore CA2255
}

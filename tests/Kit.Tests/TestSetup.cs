/*
 * Starts the "Kit" test run when the assembly's module is initialised.
 */
using System.Runtime.CompilerServices;

namespace Kit.Tests;

internal static class TestSetup
{
#pragma warning disable CA2255
    [ModuleInitializer]
    internal static void Init() => Testing.TestRun.Start("Kit");
#pragma warning restore CA2255
}

using System.Reflection;
using System.Runtime.CompilerServices;
using Trilane.Platform;
using Xunit.Sdk;

// Every test fails on an error it did not expect: errors logged outside a Log.Capture() are kept
// per thread and checked after the test, and callback exceptions escape the frame.
[assembly: Trilane.Tests.FailOnUncapturedErrors]

namespace Trilane.Tests;

internal static class StrictLogSetup
{
    [ModuleInitializer]
    internal static void TurnOn()
    {
        Log.TrackUncapturedErrors = true;
        Engine.DefaultCallbackErrors = CallbackErrors.Throw;
    }
}

/// <summary>After each test: an error logged on its thread while no capture was open fails it.</summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class FailOnUncapturedErrorsAttribute : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => Log.BeginUncapturedErrorScope();

    public override void After(MethodInfo methodUnderTest)
    {
        var errors = Log.TakeUncapturedErrors();
        if (errors.Count == 0) return;
        throw new XunitException($"{errors.Count} error(s) logged outside a Log.Capture():\n" +
            string.Join("\n", errors.Select(e => "  " + e.Message.Split('\n')[0])));
    }
}

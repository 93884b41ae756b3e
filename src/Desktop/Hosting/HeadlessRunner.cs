using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>The windowless host: fixed 1/60 s frames as fast as they run.</summary>
internal static class HeadlessRunner
{
    public static int Run(HostOptions options, Action<Engine> boot)
    {
        using var host = new HeadlessHost(new EngineOptions { Seed = options.Seed, DataDir = options.DataDir });
        boot(host.Engine);
        var limit = options.Frames ?? long.MaxValue;
        for (long f = 0; f < limit && !host.Engine.QuitRequested; f++) host.Step();
        return 0;
    }
}

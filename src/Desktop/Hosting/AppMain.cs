using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>Wires logging and the data folder, then hands over to the chosen host.</summary>
internal static class AppMain
{
    public static int Run(HostOptions options)
    {
        var console = new ConsoleLogSink(options.ReportPath == "-" ? LogLevel.Warning : LogLevel.Info);
        Log.AddSink(console);
        try
        {
            void Boot(Engine engine) => GameScenes.Boot(engine, options.Scene);
            return options.Headless ? HeadlessRunner.Run(options, Boot) : DesktopHost.Run(options, Boot);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            return 1;
        }
        finally
        {
            Log.RemoveSink(console);
        }
    }
}

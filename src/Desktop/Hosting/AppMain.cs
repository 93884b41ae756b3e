using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>Wires logging and the data folder, then hands over to the chosen host.</summary>
internal static class AppMain
{
    /// <summary>Prints each content problem; exit code 1 if there is any.</summary>
    private static int ValidateContent()
    {
        var checks = ContentValidator.AllChecks();
        Console.WriteLine($"Validating content: {checks.Count} checks");
        var problems = ContentValidator.Run(name => Console.WriteLine($"  checking {name}"));
        foreach (var p in problems) Console.WriteLine($"PROBLEM {p}");
        Console.WriteLine(problems.Count == 0 ? "Content OK" : $"{problems.Count} content problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    public static int Run(HostOptions options)
    {
        var console = new ConsoleLogSink(options.ReportPath == "-" ? LogLevel.Warning : LogLevel.Info);
        Log.AddSink(console);
        try
        {
            if (options.ValidateContent) return ValidateContent();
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

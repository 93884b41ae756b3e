/*
 * Takes a run from parsed options to an exit code. Run either validates the content and returns,
 * or points the data folder, opens the file log, loads the settings and hands a Boot callback to
 * the windowed or headless host, which calls it once its engine exists. The order matters: the
 * folder override comes before any path is combined from it. The loaded settings are shared by the
 * engine, the normal save at the end and the save after an exception.
 */
using Trilane.Demos;
using Trilane.Platform;

namespace Trilane.Desktop;

/// <summary>Wires logging, the data folder and stored settings, then hands over to the chosen host.</summary>
internal static class AppMain
{
    public const string SettingsFileName = "settings.json";
    public const string LogFileName = "trilane.log";
    public const string EventLogFileName = "events.jsonl";

    public static int Run(HostOptions options)
    {
        // With the report on standard output, keep the console for the report's lines.
        var console = new ConsoleLogSink(options.ReportPath == "-" ? LogLevel.Warning : LogLevel.Info);
        Log.AddSink(console);
        FileLogSink? file = null;
        // Declared outside the try so the catch can save it; still null if the failure came before
        // loading, and then nothing is saved.
        SettingsStore? settings = null;
        try
        {
            // Returns before the data folder is set up, so validation opens no log file and loads
            // no settings.
            if (options.ValidateContent) return ValidateContent();

            DataFolder.Override(options.DataDir);
            file = new FileLogSink(DataFolder.Combine(LogFileName));
            Log.AddSink(file);
            Log.Info($"Data folder: {DataFolder.Path}");
            options = options with { Settings = SettingsStore.Load(DataFolder.Combine(SettingsFileName)) };
            settings = options.Settings;
            var reaction = ReadReactionTime(Environment.GetEnvironmentVariable("TRILANE_AUTOPLAY_REACTION"));

            // A services file named in the options must exist; the default one in the data folder
            // may be absent.
            var services = ServiceScript.FromFile(options.ServicesPath ?? DataFolder.Combine(ServiceScript.FileName), mustExist: options.ServicesPath is not null);
            if (options.Offline) services.Online = false;
            DesktopBrowser.Launch = !options.Headless;
            var holdAll = Environment.GetEnvironmentVariable("TRILANE_AUTOPLAY_HOLD") == "1";
            var demoOptions = options.Scene is null ? null : DemoOptions.FromEnvironment();
            void Boot(Engine engine)
            {
                // The stand-ins of outside services (ads, analytics, review, haptics) record their calls here.
                engine.Events.OpenFile(DataFolder.Combine(EventLogFileName));
                PublisherServices.Script = services;
                engine.Haptics.Service = new LoggingHaptics(options.Headless ? null : GamepadRumble.Play);
                // One game per process: the level swap may collect the dead level.
                LevelManager.CollectOldLevels = true;
                Autopilot.IsOn = options.Autoplay;
                Autopilot.DefaultReactionTime = reaction;
                Autopilot.DefaultHoldAll = holdAll;
                var claim = Environment.GetEnvironmentVariable("TRILANE_AUTOPLAY_CLAIM");
                Autopilot.ClaimMultiplied = claim == "multiplied";
                Autopilot.LeavesWinUnclaimed = claim == "none";
                // demoOptions is null exactly when Scene is null, so the else branch can rely on
                // it.
                if (options.Scene is null) GameScenes.Boot(engine);
                else DemoScenes.Boot(engine, options.Scene, demoOptions!);
            }
            // DesktopHost invokes this while its engine still exists. HeadlessRunner never does,
            // hence the separate save after a headless run.
            DesktopHost.OnQuit = _ => SaveSettings(settings);
            int code;
            // Signals are handled only within this scope, but the static Requested and Signal keep
            // their values after disposal for the log line below.
            using (new QuitOnTerminate())
                code = options.Headless ? HeadlessRunner.Run(options, Boot) : DesktopHost.Run(options, Boot);
            if (QuitOnTerminate.Requested) Log.Info($"{QuitOnTerminate.Signal}: quit after the frame in progress");
            if (options.Headless) SaveSettings(settings);
            return code;
        }
        catch (Exception e)
        {
            Log.Exception(e);
            SaveSettings(settings);
            return 1;
        }
        finally
        {
            // The sink is removed before it is disposed, so no later log call reaches a closed
            // file.
            if (file is not null) { Log.RemoveSink(file); file.Dispose(); }
            Log.RemoveSink(console);
        }
    }

    private static void SaveSettings(SettingsStore? settings)
    {
        // A failed save is only logged: it leaves the exit code alone and cannot escape from Run's
        // catch block.
        try { settings?.Save(); }
        catch (Exception e) { Log.Error($"Settings could not be saved: {e.Message}"); }
    }

    /// <summary>Prints each content problem; exit code 1 if there is any.</summary>
    private static int ValidateContent()
    {
        var demos = typeof(DemoScenes).Assembly;
        var checks = ContentValidator.AllChecks(demos);
        Console.WriteLine($"Validating content: {checks.Count} checks");
        var problems = ContentValidator.Run(name => Console.WriteLine($"  checking {name}"), demos);
        foreach (var p in problems) Console.WriteLine($"PROBLEM {p}");
        Console.WriteLine(problems.Count == 0 ? "Content OK" : $"{problems.Count} content problem(s)");
        return problems.Count == 0 ? 0 : 1;
    }

    /// <summary>Seconds (0–2) for the autopilot's reaction time; anything else is logged and read as 0.</summary>
    internal static float ReadReactionTime(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0f;
        // The invariant culture makes "0.5" read as 0.5 on every system, while "0,5" is rejected.
        // "2.5" parses but fails the range, and NaN fails both comparisons, so each ends as 0 with
        // an error logged.
        if (float.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) && s >= 0f && s <= 2f) return s;
        Log.Error($"TRILANE_AUTOPLAY_REACTION must be seconds from 0 to 2, not \"{text}\"; playing with no delay");
        return 0f;
    }
}

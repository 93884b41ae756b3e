/*
 * Turns the argument list into a HostOptions in one pass from left to right and stops at the first
 * problem with a message for the user. Flags that take a value fetch it through the local function
 * Value, which moves the loop's own index past it. Rules that involve two flags are checked after
 * the loop, when all flags are known. Nothing is printed or opened here; the caller acts on the
 * returned pair.
 */
using System.Globalization;

namespace Trilane.Desktop;

/// <summary>Parses the command line. Unknown flags and bad values are reported, never guessed at.</summary>
internal static class CommandLine
{
    /// <summary>
    /// Kept by hand beside the switch in Parse, so a new flag must be added in both places. The
    /// indentation of the closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        Trilane Dash

        dotnet run --project src/Desktop -c Release -- [options]
          (none)               open the window and play
          --headless           no window, no audio device, fixed 1/60 s frames
          --frames N           exit after N frames
          --autoplay           an autopilot plays: presses start, holds/releases the finger, takes the normal claim on end screens, continues
          --levels N           with --autoplay: exit after N finished levels
          --seed S             seed every random draw
          --data-dir DIR       where settings, save file and logs live
          --screenshot FILE    window mode: write a PNG of the last frame before exit
          --report FILE|-      JSON lines: one object per finished level, then one summary object
          --validate-content   check every authored content invariant, print each problem, exit 1 if any
          --scene NAME         open a demo scene instead of the game
          --services FILE      how the stand-ins of the outside services answer (default: services.json in the data folder)
          --offline            the machine counts as offline, whatever its network says
          --multisampling M    window mode: auto (on, unless the renderer runs on the CPU), on or off
          --help               show this text
        """;

    /// <summary>The parsed options, or an error message (exit code 2), or null options with no error for --help.</summary>
    public static (HostOptions? options, string? error) Parse(IReadOnlyList<string> args)
    {
        // Each accepted flag replaces this with a changed copy, so options that are not given keep
        // their defaults.
        var o = new HostOptions();
        // Case counts, here as in the switch: "--Frames" is an unknown option, not a second
        // "--frames".
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Every flag once: with two values given, neither is guessed at.
            if (a.StartsWith("--", StringComparison.Ordinal) && !seen.Add(a)) return (null, $"{a} is given more than once");
            // Returns null at the end of the list or when another flag follows, and then leaves
            // the index alone. For "--frames --headless" the error therefore names --frames. A
            // single dash is allowed, so "--seed -5" and "--report -" work.
            string? Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1] != "-") return null;
                // Steps over the value so that the loop does not read it as an option.
                return args[++i];
            }
            switch (a)
            {
                // Ends parsing at once: flags after it are not checked, but an error before it is
                // still reported.
                case "--help" or "-h" or "-?": return (null, null);
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--validate-content": o = o with { ValidateContent = true }; break;
                case "--frames":
                    if (!TryLong(Value(), 1, out var frames)) return (null, "--frames needs a whole number of frames, at least 1");
                    o = o with { Frames = frames }; break;
                case "--levels":
                    // Parsed as a long and limited before the cast, so 3000000000 is refused
                    // instead of wrapping to a negative count.
                    if (!TryLong(Value(), 1, out var levels) || levels > int.MaxValue) return (null, "--levels needs a whole number of levels, at least 1");
                    o = o with { Levels = (int)levels }; break;
                case "--seed":
                    var s = Value();
                    // Negative seeds and zero are valid; 2147483648 is one too large and is
                    // refused.
                    if (s is null || !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return (null, "--seed needs a 32-bit whole number");
                    o = o with { Seed = seed }; break;
                case "--data-dir":
                    var d = Value();
                    if (string.IsNullOrWhiteSpace(d)) return (null, "--data-dir needs a folder path");
                    o = o with { DataDir = d }; break;
                case "--screenshot":
                    var f = Value();
                    if (string.IsNullOrWhiteSpace(f)) return (null, "--screenshot needs a file path");
                    // Case is ignored here, so "Shot.PNG" passes.
                    if (!f.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return (null, "--screenshot writes PNG files: give a path ending in .png");
                    o = o with { ScreenshotPath = f }; break;
                case "--report":
                    var r = Value();
                    // The "-" is stored like any path, so whoever writes the report must recognise
                    // it.
                    if (string.IsNullOrWhiteSpace(r)) return (null, "--report needs a file path or - for standard output");
                    o = o with { ReportPath = r }; break;
                case "--services":
                    var sv = Value();
                    if (string.IsNullOrWhiteSpace(sv)) return (null, "--services needs a file path");
                    o = o with { ServicesPath = sv }; break;
                case "--offline": o = o with { Offline = true }; break;
                case "--multisampling":
                    // A missing value and an unknown word both end in a null result and share one
                    // message.
                    if (Multisampling.Parse(Value()) is not { } ms) return (null, "--multisampling needs auto, on or off");
                    o = o with { Multisampling = ms }; break;
                case "--scene":
                    var n = Value();
                    // Only a blank name is refused here; whether such a scene exists is not
                    // checked.
                    if (string.IsNullOrWhiteSpace(n)) return (null, "--scene needs a scene name");
                    o = o with { Scene = n }; break;
                default:
                    // Stray values land here too: in "--headless 5" the 5 is reported as an
                    // unknown option.
                    return (null, $"Unknown option '{a}'. Run with --help for the list.");
            }
        }
        // Checked after the loop so that order does not matter: "--levels 3 --autoplay" is as good
        // as the reverse.
        if (o.Levels is not null && !o.Autoplay) return (null, "--levels only applies with --autoplay");
        if (o.ScreenshotPath is not null && o.Headless) return (null, "--screenshot needs the window; leave out --headless");
        return (o, null);
    }

    /// <summary>
    /// A null string fails like a malformed one, so a missing value needs no check of its own. The
    /// invariant culture makes the result the same on every machine, and "1,000" is refused.
    /// </summary>
    private static bool TryLong(string? s, long min, out long value) =>
        long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min;
}

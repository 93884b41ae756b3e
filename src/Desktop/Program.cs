/*
 * Turns the command line into an exit code: 2 for a parse error, unknown scene or unusable path, 0
 * after printing usage, otherwise the result of AppMain.Run, reached only when those checks pass.
 */
using Trilane;
using Trilane.Demos;
using Trilane.Desktop;
using Trilane.Platform;

var (options, error) = CommandLine.Parse(args);
if (error is not null)
{
    Console.Error.WriteLine(error);
    return 2;
}
if (options is null)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}
if (options.Scene is not null && DemoScenes.Find(options.Scene) is null)
{
    Console.Error.WriteLine($"Unknown scene '{options.Scene}'. Known: {string.Join(", ", DemoScenes.Names)}");
    return 2;
}
if (StartChecks.Problem(options) is { } pathProblem)
{
    Console.Error.WriteLine(pathProblem);
    return 2;
}
return AppMain.Run(options);

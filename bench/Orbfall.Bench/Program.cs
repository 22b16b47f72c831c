/*
 * Runs the benchmark named by the first argument, engine by default, and exits with 2 for unknown
 * names.
 */
using Orbfall.Bench;

var which = args.Length > 0 ? args[0] : "engine";
switch (which)
{
    case "engine":
        EngineBench.Run();
        return 0;
    case "endless":
        EndlessBench.Run(args.Length > 1 ? args[1] : "");
        return 0;
    default:
        Console.Error.WriteLine($"unknown benchmark '{which}'; known: engine, endless");
        return 2;
}

/*
 * Runs one benchmark or soak, chosen by the first argument, and makes its return value the
 * process's exit code. Names match exactly, case included, and the first match returns. Arguments
 * that match no name, or an empty list, go whole to BenchmarkDotNet's switcher, which looks for
 * benchmarks in this assembly.
 */
using BenchmarkDotNet.Running;

namespace LimoStrike.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The window bench times whole programs against each other; everything else is BenchmarkDotNet's.
        if (args.Length > 0 && args[0] == "window")
        {
            return Window.WindowFrameBench.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "window-memory")
        {
            return Window.WindowMemoryBench.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "endless")
        {
            return Endless.EndlessRunSoak.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "route")
        {
            return Route.RoutePilot.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "traffic")
        {
            return Traffic.TrafficLevelSoak.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "level-feel")
        {
            return Level.LevelFeelCost.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "houseads")
        {
            return HouseAds.HouseAdLoadBench.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "promo-load")
        {
            // The range drops only the mode's name: "promo-load --clients 10" passes on
            // "--clients" and "10", and the name alone passes an empty array.
            return Promo.PromoLoadBench.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "promo-files")
        {
            return Promo.PromoFilesBench.Run(args[1..]);
        }
        if (args.Length > 0 && args[0] == "promo-cluster")
        {
            return Promo.PromoClusterBench.Run(args[1..]);
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        // The switcher returns no exit code, so this path ends with 0 unless it throws.
        return 0;
    }
}

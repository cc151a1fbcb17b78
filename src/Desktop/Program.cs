/*
 * Parses the arguments, runs GameLauncher and returns its result as the process exit code; bad
 * arguments give 2 and any other exception that gets this far gives 1.
 */
using LimoStrike.Desktop.Cli;

namespace LimoStrike.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        TextWriter errors = Console.Error;
        try
        {
            LaunchOptions options;
            try
            {
                options = CommandLine.Parse(args);
            }
            catch (UsageException e)
            {
                errors.WriteLine(e.Message);
                errors.WriteLine("Try --help for the options.");
                return GameLauncher.BadInput;
            }
            TextWriter dumps = Console.Out;
            // The swap has to come before the launcher starts anything that prints. With --help no
            // script runs, so the usage text keeps the ordinary standard output.
            if (options.ScriptFile != null && !options.Help)
            {
                // Standard output carries only dumps while a script runs: stray console lines, ours or the
                // native libraries', go to standard error.
                dumps = StandardOutput.KeepForDumps();
            }
            return GameLauncher.Run(options, Console.In, dumps, errors);
        }
        catch (Exception e)
        {
            errors.WriteLine($"Limo Strike stopped: {e.GetType().Name}: {e.Message}");
            return GameLauncher.Failed;
        }
    }
}

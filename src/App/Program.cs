/*
 * Turns the command line into an exit code: 2 with the error and usage on standard error when
 * parsing yields null, 0 for help, otherwise GameRunner.Run's result.
 */
namespace Islefall.App;

internal static class Program
{
    private static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine($"Islefall: {error}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return GameRunner.Run(options);
    }
}

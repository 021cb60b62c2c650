/*
 * Turns the arguments and environment variables into options, starts the service and holds the
 * process until shutdown; exit code 2 means the options were refused, 0 an ordinary stop.
 */
using Islefall.AccountService.Hosting;

namespace Islefall.AccountService;

/// <summary>The account service as a program: <c>--urls http://127.0.0.1:PORT --data-dir DIR</c> and the settings of <see cref="CommandLine"/>.</summary>
internal static class Program
{
    private static async Task<int> Main(string[] args)
    {
        AccountServiceOptions options;
        try
        {
            options = CommandLine.Parse(args, Environment.GetEnvironmentVariable);
        }
        catch (FormatException e)
        {
            await Console.Error.WriteLineAsync(e.Message);
            await Console.Error.WriteLineAsync(CommandLine.Usage);
            return 2;
        }
        RunningAccountService service;
        // Only an ArgumentException becomes exit code 2; any other startup failure leaves Main
        // unhandled.
        try
        {
            service = await AccountServiceHost.StartAsync(options);
        }
        catch (ArgumentException e)
        {
            await Console.Error.WriteLineAsync(e.Message);
            return 2;
        }
        // Disposal follows the wait even if it throws, so 0 is returned only after cleanup.
        await using (service)
        {
            Console.WriteLine($"Account service listening on {service.BaseAddress}");
            await service.WaitForShutdownAsync();
        }
        return 0;
    }
}

/*
 * Turns the command line into one exit code: 2 with usage on stderr for bad arguments, 0 for help,
 * otherwise whatever the reminder helper or the game run returns.
 */
namespace Zefrin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        // Started before parsing, so parsing time is counted too; the time before Main is measured
        // separately because this stopwatch cannot see it.
        var started = System.Diagnostics.Stopwatch.StartNew();
        long beforeMain = MillisecondsBeforeMain();
        DesktopOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine("zefrin: " + e.Message);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.Out.WriteLine(CommandLine.Usage);
            return 0;
        }
        // Returns before a GameRunner is built, so a helper process never starts a game.
        if (options.NotifyHelper) return Notifications.NotifyHelper.RunProcess(options.ResolveDataDir());
        return new GameRunner(options, Console.Out, Console.Error, started, startedBeforeMainMilliseconds: beforeMain).Run();
    }

    /// <summary>How long the process ran before <see cref="Main"/> (the runtime's own start); 0 when unknown.</summary>
    private static long MillisecondsBeforeMain()
    {
        try
        {
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            double ms = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds;
            // Wall-clock differences jump if the system clock is adjusted, so zero, negative or
            // minute-long results count as unknown; 182.7 gives 182.
            return ms is > 0 and < 60_000 ? (long)ms : 0;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return 0;
        }
    }
}

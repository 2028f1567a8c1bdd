namespace Zefrin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var started = System.Diagnostics.Stopwatch.StartNew();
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
        if (options.NotifyHelper) return Notifications.NotifyHelper.RunProcess(options.ResolveDataDir());
        return new GameRunner(options, Console.Out, Console.Error, started).Run();
    }
}

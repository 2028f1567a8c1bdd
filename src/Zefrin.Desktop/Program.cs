namespace Zefrin.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("zefrin: the desktop runner is being assembled.");
        return 0;
    }
}

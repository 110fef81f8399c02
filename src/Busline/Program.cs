namespace Busline;

/// <summary>Entry point: the command line decides between the window, a script and a headless run.</summary>
public static class Program
{
    public static int Main(string[] args) =>
        GameCommandLine.Run(args, Console.Out, Console.Error, options => GameLauncher.Run(options, Console.Out, Console.Error));
}

namespace Busline.App;

/// <summary>Entry point: the command line decides between the window, a script and a headless run.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        try
        {
            return GameCommandLine.Run(
                args,
                Console.Out,
                Console.Error,
                options => GameLauncher.Run(options, Console.Out, Console.Error, display: new DesktopDisplay()));
        }
        catch (Exception e)
        {
            // The launcher reports everything from the engine on; this catches what fails before it, in
            // the command line itself, where no data folder has been chosen yet.
            string folder;
            try
            {
                folder = DataFolder.ForThisMachine();
            }
            catch (InvalidOperationException)
            {
                folder = string.Empty;
            }

            return CrashLog.Report(e, folder, null, Console.Error);
        }
    }
}

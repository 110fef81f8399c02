namespace Busline;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Busline: the game window is not built yet; run the tests with 'dotnet test'.");
        return 0;
    }
}

namespace Nimbrel.Server;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.WriteLine("Nimbrel local server: not built yet.");
        return 0;
    }
}

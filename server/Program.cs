namespace Nimbrel.Server;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        string? database = null;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--database" && i + 1 < args.Length) database = args[++i];
            else rest.Add(args[i]);
        }
        await using var server = await NimbrelServer.StartAsync(new ServerOptions { DatabasePath = database, Args = rest.ToArray() });
        await server.WaitForShutdownAsync();
        return 0;
    }
}

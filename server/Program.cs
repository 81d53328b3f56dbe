/*
 * Runs the server as a process of its own: the command line becomes ServerOptions, StartAsync
 * brings the server up, and Main then waits for shutdown before the server is disposed.
 */
namespace Nimbrel.Server;

public static class Program
{
    public const string SeedDemoArgument = "--seed-demo";

    public static async Task<int> Main(string[] args)
    {
        await using var server = await NimbrelServer.StartAsync(OptionsFrom(args));
        await server.WaitForShutdownAsync();
        return 0;
    }

    /// <summary>"--database FILE" and "--seed-demo" are ours; the rest goes to the host ("--urls ...").</summary>
    public static ServerOptions OptionsFrom(string[] args)
    {
        string? database = null;
        bool seedDemo = false;
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            // A "--database" that comes last has no value to take and falls through to the host's
            // arguments; when it is given twice, the later path wins.
            if (args[i] == "--database" && i + 1 < args.Length) database = args[++i];
            else if (args[i] == SeedDemoArgument) seedDemo = true;
            else rest.Add(args[i]);
        }
        return new ServerOptions { DatabasePath = database, SeedDemo = seedDemo, Args = rest.ToArray() };
    }
}

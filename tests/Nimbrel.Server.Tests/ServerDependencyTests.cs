/*
 * Walks the server's assembly references from one to the next and fails if any client, engine or
 * graphics library is reached, directly or through another assembly.
 */
using System.Reflection;

namespace Nimbrel.Server.Tests;

public sealed class ServerDependencyTests
{
    /// <summary>Every assembly the server loads through its references, outside the platform's own.</summary>
    private static SortedSet<string> ReferencedClosure(Assembly start)
    {
        var seen = new SortedSet<string>(StringComparer.Ordinal);
        var pending = new Stack<AssemblyName>();
        pending.Push(start.GetName());
        while (pending.Count > 0)
        {
            var name = pending.Pop();
            string simple = name.Name ?? "";
            // Platform assemblies are neither recorded nor followed. Add comes last and returns
            // false for a known name, which also ends cycles.
            if (simple.StartsWith("System", StringComparison.Ordinal) || simple.StartsWith("Microsoft.", StringComparison.Ordinal)
                || simple == "netstandard" || simple == "mscorlib" || !seen.Add(simple)) continue;
            foreach (var reference in Assembly.Load(name).GetReferencedAssemblies()) pending.Push(reference);
        }
        return seen;
    }

    [Fact]
    public void The_server_references_only_the_protocol_of_ours()
    {
        var closure = ReferencedClosure(typeof(NimbrelServer).Assembly);
        // Shows that the walk found something; an empty closure would pass the check below.
        Assert.Contains("Protocol", closure);
        string[] forbidden = closure.Where(n => n.StartsWith("Engine", StringComparison.Ordinal) || n.StartsWith("Quillon", StringComparison.Ordinal)
            || n == "Nimbrel" || n.StartsWith("ZXing", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.Ordinal)).ToArray();
        // The message names the offending assemblies, which a plain count would hide.
        Assert.True(forbidden.Length == 0, "The server pulls in: " + string.Join(", ", forbidden));
    }
}

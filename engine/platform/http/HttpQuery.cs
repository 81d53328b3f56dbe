using System.Text;

namespace Engine.Platform.Http;

/// <summary>Query strings with every key and value escaped.</summary>
public static class HttpQuery
{
    /// <summary>
    /// The address followed by "?k=v&amp;k2=v2" for the pairs whose key and value are both non-empty; the
    /// address alone when none is left.
    /// </summary>
    public static string Build(string address, IEnumerable<KeyValuePair<string, string?>>? pairs)
    {
        var sb = new StringBuilder(address);
        bool first = !address.Contains('?');
        if (pairs is not null)
        {
            foreach (var (key, value) in pairs)
            {
                if (string.IsNullOrEmpty(key) || string.IsNullOrEmpty(value)) continue;
                sb.Append(first ? '?' : '&');
                first = false;
                sb.Append(Uri.EscapeDataString(key)).Append('=').Append(Uri.EscapeDataString(value));
            }
        }
        return sb.ToString();
    }
}

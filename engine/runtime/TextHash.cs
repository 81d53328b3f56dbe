/*
 * Folds the UTF-8 bytes of a string into a 32-bit FNV-1a hash, one byte at a time.
 */
using System.Text;

namespace Engine.Runtime;

/// <summary>Stable text hashes (string.GetHashCode differs per process).</summary>
public static class TextHash
{
    public static uint Fnv1a(string text)
    {
        uint hash = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text ?? ""))
        {
            hash ^= b;
            hash *= 16777619;
        }
        return hash;
    }

    /// <summary>
    /// Same 32 bits; hashes from 2147483648 up turn negative.
    /// </summary>
    public static int Fnv1aSigned(string text) => unchecked((int)Fnv1a(text));
}

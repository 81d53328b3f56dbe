namespace Nimbrel.Tests.Content;

/// <summary>One place in the code that names something by a literal text (an animator parameter or state, a UI element).</summary>
public sealed record NameUse(string File, int Line, string Class, string Call, string Name, string Expected)
{
    public string Where => $"{File}:{Line} ({Class}.{Call})";
}

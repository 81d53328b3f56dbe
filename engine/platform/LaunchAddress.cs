namespace Engine.Platform;

/// <summary>The address with which the application was opened (a page address with a query), or the empty text.</summary>
public static class LaunchAddress
{
    private static readonly Engine.Runtime.WorldLocal<Engine.Runtime.Box<string>> s_Address = new(() => new Engine.Runtime.Box<string>());

    public static string Value { get => s_Address.Value.Value ?? ""; set => s_Address.Value.Value = value ?? ""; }
}

using Engine.Platform.Http;

namespace Engine.Tests.Platform;

public sealed class HttpServiceTests
{
    [Theory]
    [InlineData("http://127.0.0.1:5000/api/call", true)]
    [InlineData("http://localhost:5000/", true)]
    [InlineData("http://school-7.localhost:5000/api/call", true)]
    [InlineData("http://[::1]:5000/", true)]
    [InlineData("https://example.org/api/call", true)]
    [InlineData("http://example.org/api/call", false)]
    [InlineData("http://127.0.0.1.example.org/", false)]
    [InlineData("http://localhost.example.org/", false)]
    [InlineData("ftp://127.0.0.1/", false)]
    [InlineData("call", false)]
    [InlineData("", false)]
    public void Plain_http_only_to_loopback(string url, bool allowed)
    {
        Assert.Equal(allowed, HttpService.TryCheckAddress(url, out _, out string? refusal));
        Assert.Equal(allowed, refusal is null);
    }

    [Fact]
    public void Query_strings_escape_keys_and_values_and_skip_empty_pairs()
    {
        var pairs = new List<KeyValuePair<string, string?>>
        {
            new("naam", "Kim & co"), new("leeg", ""), new("", "x"), new("a=b", "1/2?"), new("geen", null),
        };
        Assert.Equal("http://h/api/call?naam=Kim%20%26%20co&a%3Db=1%2F2%3F", HttpQuery.Build("http://h/api/call", pairs));
        Assert.Equal("http://h/x", HttpQuery.Build("http://h/x", null));
    }
}

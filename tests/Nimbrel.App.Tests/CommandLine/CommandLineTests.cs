/*
 * Checks the command line at two levels: CommandLine.Parse alone, and Program.Start through to its
 * exit code. Parse does not throw for bad input but reports it in Error, which is null when the
 * options are accepted.
 */
namespace Nimbrel.App.Tests.CommandLineTests;

public class CommandLineTests
{
    /// <summary>
    /// The last row does give --frames, so what refuses it is the clash between --screenshot and
    /// --headless.
    /// </summary>
    [Theory]
    [InlineData("--headless --frames 120", null)]
    [InlineData("--frames 10 --screenshot out.png", null)]
    [InlineData("--scene demo", null)]
    [InlineData("--open https://nimbrel.test/?training=c1_l2", null)]
    [InlineData("--open", "Option --open needs a value.")]
    [InlineData("--bogus", "Unknown option '--bogus'.")]
    [InlineData("--frames", "Option --frames needs a value.")]
    [InlineData("--frames -3", "--frames needs a positive whole number, not '-3'.")]
    [InlineData("--frames ten", "--frames needs a positive whole number, not 'ten'.")]
    [InlineData("--headless", "--headless needs --frames N.")]
    [InlineData("--screenshot a.png", "--screenshot needs --frames N.")]
    [InlineData("--headless --frames 3 --screenshot a.png", "--screenshot needs the window; leave out --headless.")]
    public void Options_are_parsed_or_refused_with_a_clear_message(string args, string? error)
    {
        // A plain split on spaces knows no quotes, so a value in these rows cannot contain a
        // space.
        var parsed = CommandLine.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal(error, parsed.Error);
    }

    [Fact]
    public void The_open_option_hands_its_address_over_as_given_and_is_empty_without_it()
    {
        // The capitals and the empty `code=` at the end must come through unchanged.
        Assert.Equal("https://nimbrel.test/?training=C1_L2&code=", CommandLine.Parse(new[] { "--open", "https://nimbrel.test/?training=C1_L2&code=" }).OpenAddress);
        Assert.Equal("", CommandLine.Parse(Array.Empty<string>()).OpenAddress);
    }

    [Fact]
    public void A_headless_run_of_the_demo_scene_exits_zero_and_an_unknown_scene_is_refused()
    {
        // The demo saves its progress: keep it out of the real data directory.
        string data = Path.Combine(Path.GetTempPath(), "nimbrel-app-tests-" + Guid.NewGuid().ToString("N"));
        try
        {
            Assert.Equal(0, Program.Start(new[] { "--headless", "--frames", "120" }, data));
            // These options are well formed; the scene name alone leads to exit code 2.
            Assert.Equal(2, Program.Start(new[] { "--headless", "--frames", "1", "--scene", "nowhere" }, data));
        }
        finally
        {
            // A missing directory or a file still in use raises an IOException; it is swallowed so
            // that tidying up cannot hide the result of the test.
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}

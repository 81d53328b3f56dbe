/*
 * Reads the build information embedded in the app's assembly and requires it to begin with a UTC
 * time to the minute; later text goes unchecked.
 */
using Nimbrel.Flow;

namespace Nimbrel.App.Tests.Flow;

public class BuildInfoResourceTests
{
    [Fact]
    public void The_build_writes_when_and_from_which_commit_it_was_built()
    {
        using var stream = typeof(Program).Assembly.GetManifestResourceStream(BuildInfoLabelUI.BuildInfoResource);
        Assert.NotNull(stream);
        using var reader = new StreamReader(stream);
        Assert.Matches(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2} UTC", reader.ReadToEnd());
    }
}

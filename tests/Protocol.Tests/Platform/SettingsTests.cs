/*
 * Checks where a setting's value comes from: an environment variable goes before the loaded JSON,
 * and the caller's fallback comes last. Both tests change state outside their own objects, a
 * process variable and the content root, and put it back in a finally block so that later tests do
 * not see it.
 */
using Protocol.Platform;

namespace Protocol.Tests.Platform;

[Collection(Protocol.Tests.ProcessEnvironmentCollection.Name)]
public class SettingsTests
{
    [Fact]
    public void Environment_variables_override_file_values()
    {
        var settings = Settings.FromJson("server", """{"local": {"host": "localhost", "port": 5000}, "secret": "dev-key", "debug": true}""");
        string variable = Settings.EnvironmentVariableName("server", "secret");
        Assert.Equal("NIMBREL_SERVER_SECRET", variable);
        try
        {
            Assert.Equal("dev-key", settings.GetText("secret"));
            // Set after the settings were built, so the environment has to be consulted at the
            // time of reading, not copied in at loading.
            Environment.SetEnvironmentVariable(variable, "real-key");
            Assert.Equal("real-key", settings.GetText("secret"));
            Assert.Equal(5000, settings.GetInt("local.port"));
            Assert.Equal("localhost", settings.GetText("local.host"));
            Assert.True(settings.GetBool("debug"));
            Assert.Equal("fallback", settings.GetText("absent", "fallback"));
            // The key exists, but "localhost" is not a number, so the fallback applies as it does
            // to an absent key.
            Assert.Equal(3, settings.GetInt("local.host", 3));
        }
        finally { Environment.SetEnvironmentVariable(variable, null); }
    }

    [Fact]
    public void Settings_files_are_read_from_the_content_root()
    {
        string root = Path.Combine(Path.GetTempPath(), "nimbrel-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "settings"));
        File.WriteAllText(Path.Combine(root, "catalog.json"), "{}");
        File.WriteAllText(Path.Combine(root, "settings", "quality.json"), """{"level": 2}""");
        try
        {
            ContentDirectory.Override = root;
            Assert.Equal(2, Settings.Load("quality").GetInt("level"));
            // A file that is absent gives usable settings without values, and FileLoaded tells the
            // difference.
            var missing = Settings.Load("nothing_here");
            Assert.False(missing.FileLoaded);
            Assert.Equal(9, missing.GetInt("level", 9));
            // A name that climbs out of the settings folder throws, unlike a name that is merely
            // not found.
            Assert.Throws<ArgumentException>(() => Settings.Load("../quality"));
        }
        finally
        {
            // Cleared before the folder is deleted, so the override does not outlive the directory
            // it names.
            ContentDirectory.Override = null;
            Directory.Delete(root, true);
        }
    }
}

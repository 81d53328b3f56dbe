/*
 * Checks that the committed sound files match their recipes and that the WAV code round-trips
 * samples and refuses bad input. The recipe test renders each sound again and compares whole files
 * byte by byte, so rendering must be deterministic and a changed recipe needs its file rendered
 * anew.
 */
using Engine.Audio;
using Nimbrel.SoundGen;
using Protocol.Json;

namespace Nimbrel.Tests.Audio;

public class SoundContentTests
{
    private static string Content()
    {
        // Climbs from the build output to the first folder that holds the recipes. If none does,
        // dir ends as null and the next statement throws.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "content", "audio", "recipes.json"))) dir = dir.Parent;
        return Path.Combine(dir!.FullName, "content");
    }

    [Fact]
    public void Every_recipe_renders_again_to_the_committed_bytes()
    {
        string content = Content();
        var doc = JsonNode.Parse(File.ReadAllText(Path.Combine(content, "audio", "recipes.json")))!;
        // With an empty list the loop below would pass without checking anything.
        Assert.True(doc["sounds"].Count > 0);
        foreach (var recipe in doc["sounds"])
        {
            string folder = recipe["kind"].AsString == "loop" ? "music" : "sfx";
            string file = Path.Combine(content, "audio", folder, recipe["name"].AsString + ".wav");
            Assert.True(File.Exists(file), $"{file} is missing; run dotnet run --project tools/soundgen");
            var expected = Wav.Encode(Synth.Render(recipe), Synth.SampleRate);
            Assert.True(expected.AsSpan().SequenceEqual(File.ReadAllBytes(file)), $"{recipe["name"].AsString} differs from its recipe");
        }
    }

    [Fact]
    public void Wav_files_round_trip_and_bad_files_are_refused()
    {
        // Includes both ends of the 16-bit range, where a scaling or sign error would show.
        var samples = new short[] { 0, 1000, -1000, short.MaxValue, short.MinValue };
        var clip = Wav.Decode(Wav.Encode(samples, 22050), "x", out _);
        Assert.Equal(samples, clip!.Samples);
        Assert.Null(Wav.Decode(new byte[] { 1, 2, 3 }, "bad", out string error));
        Assert.NotEmpty(error);
        // Thirty bytes end before the sample data of a WAV file can begin.
        var truncated = Wav.Encode(samples, 22050)[..30];
        Assert.Null(Wav.Decode(truncated, "short", out _));
    }
}

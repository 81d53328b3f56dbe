/*
 * Tests the image download with its cache file, and the helpers that resize textures. A real
 * HttpListener on a loopback port answers from m_Routes in a background task and counts requests
 * in m_Requests, while the test steps a headless host until the download reports success or
 * failure. A test has to fill its route before it calls Load, since a path without one gets a 404.
 * The data directory points to a temporary folder for the length of each test and is deleted in
 * Dispose.
 */
using System.Net;
using Engine.Platform;
using Engine.Runtime;
using Protocol.Platform;
using Quillon.ImageLoader;
using Quillon.Utilities;

namespace Quillon.Tests.General;

public class ImageLoaderTests : IDisposable
{
    private readonly string m_Dir = Directory.CreateTempSubdirectory("nimbrel-images-").FullName;
    /// <summary>
    /// Not readonly, because the constructor replaces it when a start has failed.
    /// </summary>
    private HttpListener m_Listener = new();
    private readonly string m_Base;
    private readonly Dictionary<string, (int Status, byte[] Body)> m_Routes = new();
    private int m_Requests;

    public ImageLoaderTests()
    {
        // The tests build their hosts on this world through World.Current instead of making
        // another.
        World.CreateNew();
        DataDirectory.Override = m_Dir;
        int port = 0;
        for (int attempt = 0; attempt < 20; attempt++)
        {
            // Picks from 20000 to 59999, as the upper bound is exclusive. A port already in use
            // makes Start throw, and the loop tries another.
            port = Random.Shared.Next(20000, 60000);
            try
            {
                // A listener whose start failed (the port was taken) is closed: the next try needs a new one.
                if (attempt > 0) m_Listener = new HttpListener();
                m_Listener.Prefixes.Add($"http://127.0.0.1:{port}/");
                m_Listener.Start();
                break;
            }
            catch (HttpListenerException) { }
        }
        m_Base = $"http://127.0.0.1:{port}/";
        // Started after the listener, because Serve ends at once when IsListening is false.
        _ = Task.Run(Serve);
    }

    private async Task Serve()
    {
        while (m_Listener.IsListening)
        {
            HttpListenerContext ctx;
            // Closing the listener in Dispose makes the pending wait throw, which is how this loop
            // ends.
            try { ctx = await m_Listener.GetContextAsync(); }
            catch { return; }
            // Counted before the answer goes out, so the number is up to date once a test has seen
            // its download finish.
            Interlocked.Increment(ref m_Requests);
            var (status, body) = m_Routes.TryGetValue(ctx.Request.Url!.AbsolutePath, out var r) ? r : (404, Array.Empty<byte>());
            ctx.Response.StatusCode = status;
            if (body.Length > 0) await ctx.Response.OutputStream.WriteAsync(body);
            ctx.Response.Close();
        }
    }

    public void Dispose()
    {
        // Closing can try to bind the port again, which a test running beside this one may have taken meanwhile.
        try { m_Listener.Close(); } catch (HttpListenerException) { }
        DataDirectory.Override = null;
        Directory.Delete(m_Dir, true);
    }

    private static byte[] Picture(int w, int h)
    {
        var img = new Image(w, h);
        img.Fill(new Rgba32(0x56, 0xB4, 0xE9));
        return Png.Encode(img);
    }

    /// <summary>
    /// The texture comes back from the call itself, while the outcome arrives through one of the
    /// two callbacks. If both flags are still false, neither callback came within 5000 frames.
    /// </summary>
    private (bool Ok, bool Failed, Texture2D Texture) Load(HeadlessHost host, string path, int minutes)
    {
        bool ok = false, failed = false;
        var tex = Quillon.ImageLoader.ImageLoader.DownloadImage(m_Base + path.TrimStart('/'), minutes, _ => ok = true, () => failed = true);
        host.StepUntil(() => ok || failed, maxFrames: 5000);
        return (ok, failed, tex);
    }

    [Fact]
    public void A_picture_is_downloaded_once_and_then_read_from_its_cache_file()
    {
        var host = new HeadlessHost(World.Current);
        m_Routes["/thumb.png"] = (200, Picture(8, 4));
        var first = Load(host, "/thumb.png", 60);
        Assert.True(first.Ok);
        Assert.Equal(8, first.Texture.Width);
        string file = ImageDownloader.GetImageCachePath(m_Base + "thumb.png");
        Assert.True(File.Exists(file));
        // A SHA-256 hash written in hexadecimal takes 64 characters, and a suffix of 4 follows it.
        Assert.Equal(64 + 4, Path.GetFileName(file).Length);
        Assert.True(Load(host, "/thumb.png", 60).Ok);
        // The second load succeeded without raising the count, so its picture came from the file.
        Assert.Equal(1, m_Requests);
        // An hour-old file is too old for a cache time of 59 minutes.
        File.SetLastWriteTimeUtc(file, DateTime.UtcNow.AddMinutes(-59.5));
        // At an age of 59.5 minutes the file passes a limit of 60 and fails one of 59, where null
        // is returned.
        Assert.NotNull(ImageDownloader.GetTextureFromCache(new Texture2D(2, 2), m_Base + "thumb.png", 60));
        Assert.Null(ImageDownloader.GetTextureFromCache(new Texture2D(2, 2), m_Base + "thumb.png", 59));
    }

    [Theory]
    [InlineData(204)]
    [InlineData(404)]
    public void Statuses_other_than_200_fail(int status)
    {
        var host = new HeadlessHost(World.Current);
        // The 404 carries a valid picture, so only its status can make it fail. The 204 shows that
        // other success statuses are refused as well.
        m_Routes["/x.png"] = (status, status == 204 ? Array.Empty<byte>() : Picture(2, 2));
        var r = Load(host, "/x.png", 60);
        Assert.True(r.Failed);
        Assert.False(File.Exists(ImageDownloader.GetImageCachePath(m_Base + "x.png")));
    }

    [Fact]
    public void Bytes_that_are_not_a_picture_fail_and_are_not_cached()
    {
        var host = new HeadlessHost(World.Current);
        // The status is 200 here, so the failure has to come from the bytes, and it must come
        // before anything is written to the cache.
        m_Routes["/bad.png"] = (200, "<html>not a picture</html>"u8.ToArray());
        var r = Load(host, "/bad.png", 60);
        Assert.True(r.Failed);
        Assert.False(r.Ok);
        Assert.False(File.Exists(ImageDownloader.GetImageCachePath(m_Base + "bad.png")));
    }

    /// <summary>
    /// The longer side is brought to the limit and the other follows: 1000 × 500 with a limit of
    /// 300 scales by 0.3 to 300 × 150.
    /// </summary>
    [Theory]
    [InlineData(1000, 500, 300, 300, 150)]
    [InlineData(500, 1000, 300, 150, 300)]
    public void Limit_size_keeps_the_aspect(int w, int h, int max, int ew, int eh)
        => Assert.Equal((ew, eh), TextureExtensionMethods.LimitedSize(w, h, max));

    [Fact]
    public void Resizes_to_powers_of_two_and_multiples_of_4()
    {
        var t = new Texture2D(100, 48);
        // 100 is nearer to 128 than to 64. 48 lies halfway between 32 and 64 and ends up at 64.
        var pot = t.ResizeTextureToPOT(FilterMode.Bilinear);
        Assert.Equal((128, 64), (pot.Width, pot.Height));
        // The nearest power may be the lower one: 90 is 26 above 64 but 38 below 128, while 200 is
        // 72 above 128 and 56 below 256.
        Assert.Equal((64, 256), (TextureExtensionMethods.NearestPowerOfTwo(90), TextureExtensionMethods.NearestPowerOfTwo(200)));
        // Multiples of 4 round up: 101 becomes 104 although 100 is nearer, and 64 stays as it is.
        var m4 = new Texture2D(101, 64).ResizeTextureToMultipleOf4(FilterMode.Point);
        Assert.Equal((104, 64), (m4.Width, m4.Height));
        var small = new Texture2D(200, 100);
        // A texture already within the limit is returned as the same object, not as a copy, so the
        // caller must not treat the result as a separate texture.
        Assert.Same(small, small.LimitSize(300, FilterMode.Bilinear));
        Assert.Equal("", ImageDownloader.GetStringSha256Hash(""));
    }
}

/*
 * Fills a caller's texture from a cached file or from the web. LoadImage starts the Download
 * routine, which tries the cache first, then sends the request, waits for it and stores a
 * decodable reply. The cache is one file per address, named by the address's hash, and its last
 * write time serves as its age. A cache time of zero or less neither reads nor writes it.
 */
using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Engine.Platform;
using Engine.Platform.Http;
using Engine.Runtime;
using Protocol.Platform;

namespace Quillon.ImageLoader;

/// <summary>Runs the downloads as routines on a persistent object.</summary>
public sealed class ImageDownloader : Component
{
    public void LoadImage(Texture2D texture, string imageUrl, int cacheForMinutes, Action<Texture2D>? successCallback, Action? failedCallback)
    {
        if (string.IsNullOrEmpty(imageUrl)) return;
        StartRoutine(Download(texture, imageUrl, cacheForMinutes, successCallback, failedCallback));
    }

    private IEnumerator Download(Texture2D texture, string imageUrl, int cacheForMinutes, Action<Texture2D>? successCallback, Action? failedCallback)
    {
        if (cacheForMinutes > 0 && GetTextureFromCache(texture, imageUrl, cacheForMinutes) != null)
        {
            successCallback?.Invoke(texture);
            yield break;
        }
        var request = HttpService.Send(new HttpRequest(HttpVerb.Get, imageUrl), this);
        yield return request;
        var response = request.Response;
        // A reply that is not a picture is a failure and never reaches the cache.
        if (response is { IsSuccess: true, StatusCode: 200 } && texture.LoadImage(response.Body))
        {
            if (cacheForMinutes > 0)
            {
                // The texture already holds the picture here, so a failed write only costs the
                // cached copy and success is still reported.
                try { AtomicFile.WriteAllBytes(GetImageCachePath(imageUrl), response.Body); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Log.Warning($"Image cache write failed: {e.Message}"); }
            }
            successCallback?.Invoke(texture);
        }
        else failedCallback?.Invoke();
    }

    public void ResetCache(string imageUrl)
    {
        string path = GetImageCachePath(imageUrl);
        if (File.Exists(path)) File.Delete(path);
    }

    /// <summary>
    /// Hashing turns an address of any length and characters into a 64-digit file name. The
    /// extension is fixed; the bytes are stored as received.
    /// </summary>
    public static string GetImageCachePath(string imageUrl) => DataDirectory.Combine(GetStringSha256Hash(imageUrl) + ".png");

    /// <summary>The cached picture when its file is younger than the cache time; an undecodable file is deleted.</summary>
    public static Texture2D? GetTextureFromCache(Texture2D texture, string imageUrl, int cacheForMinutes)
    {
        string path = GetImageCachePath(imageUrl);
        if (!File.Exists(path)) return null;
        // With a cache time of 60, a file 59.5 minutes old is used and one exactly 60 minutes old
        // is not. The stale file stays until a new download replaces it.
        if ((DateTime.UtcNow - File.GetLastWriteTimeUtc(path)).TotalMinutes >= cacheForMinutes) return null;
        if (texture.LoadImage(File.ReadAllBytes(path))) return texture;
        File.Delete(path);
        return null;
    }

    public static string GetStringSha256Hash(string? text)
        => string.IsNullOrEmpty(text) ? "" : Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}

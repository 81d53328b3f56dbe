using Engine.Platform;
using Engine.Runtime;

namespace Quillon.ImageLoader;

/// <summary>Downloads pictures into textures and keeps them as files in the data directory for a number of minutes.</summary>
public static class ImageLoader
{
    public const int MaxCacheMinutes = 525600;

    private sealed class State
    {
        public ImageDownloader? ImageDownloader;
    }

    private static readonly WorldLocal<State> s_State = StaticManagers.Register(() => new State());
    private static ImageDownloader? s_ImageDownloader { get => s_State.Value.ImageDownloader; set => s_State.Value.ImageDownloader = value; }

    public static Texture2D DownloadImage(string imageUrl, int cacheForMinutes, Action<Texture2D>? successCallback, Action? failedCallback)
        => DownloadImage(new Texture2D(2, 2), imageUrl, cacheForMinutes, successCallback, failedCallback);

    /// <summary>Returns the texture at once; the picture is loaded into it later and a callback reports the outcome.</summary>
    public static Texture2D DownloadImage(Texture2D texture, string imageUrl, int cacheForMinutes, Action<Texture2D>? successCallback, Action? failedCallback)
    {
        if (!EngineObject.IsAlive(s_ImageDownloader)) Setup();
        if (cacheForMinutes < 0 || cacheForMinutes > MaxCacheMinutes - 1) cacheForMinutes = MaxCacheMinutes;
        s_ImageDownloader!.LoadImage(texture, imageUrl, cacheForMinutes, successCallback, failedCallback);
        return texture;
    }

    public static void ResetCache(string imageUrl)
    {
        if (!EngineObject.IsAlive(s_ImageDownloader)) Setup();
        s_ImageDownloader!.ResetCache(imageUrl);
    }

    public static void Setup()
    {
        var go = new GameObject(typeof(ImageDownloader).FullName!);
        GameObject.DontDestroyOnLoad(go);
        s_ImageDownloader = go.AddComponent<ImageDownloader>();
    }
}

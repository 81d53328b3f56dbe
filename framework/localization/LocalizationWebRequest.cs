using System.Net.Http.Headers;
using Engine.Runtime;

namespace Quillon.Localization;

/// <summary>
/// One form-encoded POST to the localization service. The reply is delivered on the main loop (a
/// routine waits on the request); a transport failure or an HTTP error status counts as failed.
/// </summary>
public sealed class LocalizationWebRequest : AsyncOperation
{
    private static readonly HttpClient s_Client = new() { Timeout = TimeSpan.FromSeconds(30) };

    private LocalizationWebRequest() { }

    public bool Failed { get; private set; }

    /// <summary>Why the request failed; the empty text otherwise.</summary>
    public string Error { get; private set; } = "";

    /// <summary>The reply body (also after an HTTP error status).</summary>
    public string Text { get; private set; } = "";

    /// <summary>Starts the request; <paramref name="bearerToken"/> goes in the Authorization header when not empty.</summary>
    public static LocalizationWebRequest PostForm(string address, IEnumerable<KeyValuePair<string, string>> fields, string? bearerToken = null)
    {
        var request = new LocalizationWebRequest();
        var world = World.Current;
        HttpRequestMessage message;
        try
        {
            message = new HttpRequestMessage(HttpMethod.Post, address) { Content = new FormUrlEncodedContent(fields) };
            if (!string.IsNullOrEmpty(bearerToken)) message.Headers.Authorization = new AuthenticationHeaderValue("Bearer", bearerToken);
        }
        catch (Exception e) when (e is UriFormatException or InvalidOperationException or ArgumentException)
        {
            // Finish on the loop like any other failure, never inside the call.
            world.Post(() => request.Finish(true, "Invalid address: " + e.Message, ""));
            return request;
        }
        _ = SendAsync(request, message, world);
        return request;
    }

    private static async Task SendAsync(LocalizationWebRequest request, HttpRequestMessage message, World world)
    {
        bool failed;
        string error = "", text = "";
        try
        {
            using (message)
            using (var response = await s_Client.SendAsync(message).ConfigureAwait(false))
            {
                text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                failed = !response.IsSuccessStatusCode;
                if (failed) error = "HTTP/1.1 " + (int)response.StatusCode + " " + response.ReasonPhrase;
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or IOException or InvalidOperationException)
        {
            failed = true;
            error = e.Message;
        }
        world.Post(() => request.Finish(failed, error, text));
    }

    private void Finish(bool failed, string error, string text)
    {
        Failed = failed;
        Error = error;
        Text = text;
        Complete();
    }
}

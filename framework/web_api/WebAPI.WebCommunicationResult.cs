using Protocol.Errors;
using Protocol.Json;

namespace Quillon.WebAPI;

public static partial class WebAPI
{
    public delegate void WebCommunicationDelegate(WebCommunicationResult result);

    /// <summary>The outcome of one backend call: the deciphered reply, the HTTP status, its JSON and its error codes.</summary>
    public sealed class WebCommunicationResult
    {
        public string response = "";
        public long responseCode;
        public JsonNode? json;
        public List<WebAPIErrorCode> errorCodes = new();

        /// <summary>A blank result, filled later with <see cref="CopyFrom"/>.</summary>
        public WebCommunicationResult()
        {
        }

        /// <summary>Builds and classifies a result.</summary>
        public WebCommunicationResult(string? response, long responseCode)
        {
            this.response = response ?? "";
            this.responseCode = responseCode;
            json = ConvertToJSON(this.response);
            errorCodes = Classify(this.response, json);
        }

        public bool HasErrors => errorCodes is { Count: > 0 };

        /// <summary>Copies the four fields; the list and the JSON node are shared.</summary>
        public void CopyFrom(WebCommunicationResult other)
        {
            response = other.response;
            responseCode = other.responseCode;
            json = other.json;
            errorCodes = other.errorCodes;
        }

        private static List<WebAPIErrorCode> Classify(string response, JsonNode? json)
        {
            var codes = new List<WebAPIErrorCode>();
            if (response.Length == 0 || json is null)
            {
                codes.Add(WebAPIErrorCode.ServerNotResponding);
                return codes;
            }
            JsonNode errors = json["errors"];
            if (!errors.IsArray || errors.Count == 0)
            {
                codes.Add(WebAPIErrorCode.DataNotFound);
                return codes;
            }
            // Only the first entry decides success.
            if (errors[0].IsNumber && errors[0].AsDouble == 0) return codes;
            foreach (JsonNode e in errors) codes.Add((WebAPIErrorCode)e.AsInt);
            return codes;
        }
    }

    /// <summary>None for a missing or empty text, else the text parsed (none when it is not JSON).</summary>
    public static JsonNode? ConvertToJSON(string? text) => string.IsNullOrEmpty(text) ? null : JsonNode.Parse(text);
}

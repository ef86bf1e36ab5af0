using System.Net.Http.Headers;
using System.Text.Json;

namespace Trundex.Platform.Cloud;

/// <summary>
/// The recognition service over HTTP: a frame is posted to "query" under the service's address.
/// Every failure (no connection, time-out, error code, an answer that is not a result record)
/// comes back as a failed answer.
/// </summary>
public sealed class HttpCloudRecognition : ICloudRecognition
{
    public const int MaxAnswerBytes = 64 * 1024;

    private readonly object _gate = new();
    private readonly Func<HttpClient>? _make;
    private readonly Uri? _service;
    private readonly TimeSpan _timeout;
    private HttpClient? _http;

    public HttpCloudRecognition(HttpClient http) => _http = http;

    /// <summary>The client is made by <paramref name="make"/> at the first query.</summary>
    public HttpCloudRecognition(Func<HttpClient> make) => _make = make;

    /// <summary>
    /// The client for the service at that address (<see cref="CreateClient"/>) is made at the first
    /// query: most runs never ask the service, and nothing of the HTTP stack is loaded until then
    /// (a few megabytes of memory once it is).
    /// </summary>
    public HttpCloudRecognition(Uri service, TimeSpan timeout) => (_service, _timeout) = (service, timeout);

    /// <summary>A client for the service at that address, with a time-out and a bound on the answer's size.</summary>
    public static HttpClient CreateClient(Uri service, TimeSpan timeout) => new()
    {
        BaseAddress = new Uri(service.ToString().TrimEnd('/') + "/"),
        Timeout = timeout,
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    private HttpClient Client()
    {
        if (Volatile.Read(ref _http) is { } made) return made;
        lock (_gate) return _http ??= _make is not null ? _make() : CreateClient(_service!, _timeout);
    }

    public async Task<CloudAnswer> QueryAsync(byte[] frame, CancellationToken cancel)
    {
        try
        {
            using var content = new ByteArrayContent(frame);
            content.Headers.ContentType = new MediaTypeHeaderValue("image/jpeg");
            using var response = await Client().PostAsync(new Uri("query", UriKind.Relative), content, cancel).ConfigureAwait(false);
            var body = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                return CloudAnswer.Failed(CloudFailure.Refused, (int)response.StatusCode, ErrorText(body));
            return Parse(body);
        }
        catch (TaskCanceledException) when (!cancel.IsCancellationRequested)
        {
            return CloudAnswer.Failed(CloudFailure.TimedOut, 0, "the service did not answer in time");
        }
        catch (HttpRequestException e)
        {
            return e.HttpRequestError switch
            {
                HttpRequestError.ResponseEnded or HttpRequestError.InvalidResponse =>
                    CloudAnswer.Failed(CloudFailure.Garbage, 0, "the answer broke off or is not HTTP"),
                HttpRequestError.ConfigurationLimitExceeded => CloudAnswer.Failed(CloudFailure.Garbage, 0, "the answer is too large"),
                _ => CloudAnswer.Failed(CloudFailure.Unreachable, 0, e.Message),
            };
        }
    }

    private static CloudAnswer Parse(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            var r = doc.RootElement;
            var code = r.GetProperty("cloudCode").GetInt32();
            if (code == CloudAnswer.NotRecognised) return CloudAnswer.Nothing;
            var result = new CloudResult(
                r.GetProperty("url").GetString() ?? "", r.GetProperty("name").GetString() ?? "", r.GetProperty("metadata").GetString() ?? "",
                code, r.GetProperty("width").GetInt32(), r.GetProperty("height").GetInt32());
            return code == 200 && result.Name.Length > 0
                ? CloudAnswer.Recognised(result)
                : CloudAnswer.Failed(CloudFailure.Refused, code, "the service reported code " + code);
        }
        catch (Exception e) when (e is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            return CloudAnswer.Failed(CloudFailure.Garbage, 0, "the answer is not a result record");
        }
    }

    private static string ErrorText(string body)
    {
        try
        {
            using var doc = JsonDocument.Parse(body);
            return doc.RootElement.TryGetProperty("error", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
        }
        catch (JsonException)
        {
            return "";
        }
    }
}

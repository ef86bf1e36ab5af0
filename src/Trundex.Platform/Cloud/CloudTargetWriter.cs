using System.Net.Http.Headers;
using System.Text.Json;

namespace Trundex.Platform.Cloud;

/// <summary>Adds targets to the recognition service and lists their names; writes carry the access key.</summary>
public static class CloudTargetWriter
{
    /// <summary>The names of the service's targets; null when the list cannot be had.</summary>
    public static async Task<HashSet<string>?> NamesAsync(Uri service, CancellationToken cancel)
    {
        using var http = Client(service, null);
        try
        {
            var targets = await ListAsync(http, cancel).ConfigureAwait(false);
            return targets is null ? null : targets.Select(t => t.Name).ToHashSet(StringComparer.Ordinal);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Each target's id and name; null when the service refuses the list.</summary>
    private static async Task<List<(string Id, string Name)>?> ListAsync(HttpClient http, CancellationToken cancel)
    {
        using var response = await http.GetAsync(new Uri("targets", UriKind.Relative), cancel).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode) return null;
        using var doc = JsonDocument.Parse(await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false));
        var targets = new List<(string, string)>();
        foreach (var t in doc.RootElement.EnumerateArray())
            if (t.TryGetProperty("name", out var n) && n.GetString() is { } name && t.TryGetProperty("id", out var i)) targets.Add((i.ToString(), name));
        return targets;
    }

    /// <summary>
    /// The picture of the target with this name as a file in the folder. A picture fetched before
    /// is kept there as "fetched-ID-HASH.png" (or ".jpg"; ID the target's id, HASH the picture's
    /// SHA-256) and used again while its contents still have that hash; otherwise it is fetched.
    /// Its path, or null when it cannot be had.
    /// </summary>
    public static async Task<string?> FetchPictureAsync(Uri service, string name, string folder, CancellationToken cancel, HttpMessageHandler? handler = null)
    {
        using var http = Client(service, null, handler);
        try
        {
            var id = (await ListAsync(http, cancel).ConfigureAwait(false))?.FirstOrDefault(t => t.Name == name).Id;
            if (id is null) return null;
            var key = FileKey(id);
            if (PictureCache.Find(folder, key) is { } kept) return kept;
            using var response = await http.GetAsync(new Uri("targets/" + Uri.EscapeDataString(id) + "/picture", UriKind.Relative), cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            var bytes = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            return PictureCache.Keep(folder, key, bytes);
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>The id as it may stand in a file name: itself when it is plain letters and digits, else its hash.</summary>
    private static string FileKey(string id) =>
        id.Length is > 0 and <= 64 && id.All(char.IsAsciiLetterOrDigit)
            ? id
            : Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(id)))[..32];

    /// <summary>Adds a PNG picture with its name and metadata; the failure's text, or null on success.</summary>
    public static async Task<string?> AddAsync(Uri service, string key, string name, byte[] png, string metadata, CancellationToken cancel)
    {
        using var http = Client(service, key);
        using var form = new MultipartFormDataContent();
        var picture = new ByteArrayContent(png);
        picture.Headers.ContentType = new MediaTypeHeaderValue("image/png");
        form.Add(picture, "picture", "picture.png");
        form.Add(new StringContent(name), "name");
        form.Add(new StringContent(metadata), "metadata");
        try
        {
            using var response = await http.PostAsync(new Uri("targets", UriKind.Relative), form, cancel).ConfigureAwait(false);
            if (response.IsSuccessStatusCode) return null;
            return $"the service answered {(int)response.StatusCode}: {await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false)}";
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return e.Message;
        }
    }

    private static HttpClient Client(Uri service, string? key, HttpMessageHandler? handler = null)
    {
        var http = new HttpClient(handler ?? new HttpClientHandler(), disposeHandler: handler is null) { BaseAddress = new Uri(service.ToString().TrimEnd('/') + "/"), Timeout = TimeSpan.FromSeconds(30) };
        if (key is not null) http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", key);
        return http;
    }
}

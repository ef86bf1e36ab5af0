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
    /// Fetches the picture of the target with this name into the folder (as "fetched-N.png" or
    /// ".jpg", N counting up, never a name from the service); its path, or null when it cannot be had.
    /// </summary>
    public static async Task<string?> FetchPictureAsync(Uri service, string name, string folder, CancellationToken cancel)
    {
        using var http = Client(service, null);
        try
        {
            var id = (await ListAsync(http, cancel).ConfigureAwait(false))?.FirstOrDefault(t => t.Name == name).Id;
            if (id is null) return null;
            using var response = await http.GetAsync(new Uri("targets/" + Uri.EscapeDataString(id) + "/picture", UriKind.Relative), cancel).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode) return null;
            var bytes = await response.Content.ReadAsByteArrayAsync(cancel).ConfigureAwait(false);
            var png = bytes.Length > 4 && bytes[0] == 0x89 && bytes[1] == (byte)'P';
            Directory.CreateDirectory(folder);
            for (var n = 1; ; n++)
            {
                var file = Path.Combine(folder, $"fetched-{n}{(png ? ".png" : ".jpg")}");
                try
                {
                    // CreateNew never writes through something already at the name, a planted link included.
                    using var f = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
                    await f.WriteAsync(bytes, cancel).ConfigureAwait(false);
                    return file;
                }
                catch (IOException) when (File.Exists(file) || new FileInfo(file).LinkTarget is not null) { }
            }
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException or JsonException or InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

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

    private static HttpClient Client(Uri service, string? key)
    {
        var http = new HttpClient { BaseAddress = new Uri(service.ToString().TrimEnd('/') + "/"), Timeout = TimeSpan.FromSeconds(30) };
        if (key is not null) http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", key);
        return http;
    }
}

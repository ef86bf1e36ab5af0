/*
 * Sends one HTTP request per command to the service's targets resource: a multipart POST to add, a
 * GET to list and a DELETE to remove. Client prepares the connection, with a bearer key from
 * FindKey for the two commands that change something. Report then prints the answer and turns its
 * status into the returned code, 0 or 1. Bad arguments do not give a code: they surface as
 * ArgumentException.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Trundex.Cloud.Service;

namespace Trundex.Cloud.Commands;

/// <summary>
/// add, list and remove against a running service. The key comes from --key, the environment or
/// the key file in --data-dir (the service's own data folder on this machine).
/// </summary>
public static class ClientCommands
{
    public static readonly string[] AddOptions = ["server", "key", "data-dir", "picture", "name", "metadata", "url", "width", "height"];
    /// <summary>
    /// Listing sends no key, so it takes neither key nor data-dir.
    /// </summary>
    public static readonly string[] ListOptions = ["server"];
    public static readonly string[] RemoveOptions = ["server", "key", "data-dir", "id"];
    private const string DefaultServer = "http://127.0.0.1:5080";
    private static readonly JsonSerializerOptions Indented = new() { WriteIndented = true };

    public static async Task<int> AddAsync(CommandLine line)
    {
        var path = line.Required("picture");
        var file = new FileInfo(path);
        // A device or pipe reports no length: refused here before it could block a read.
        if (!file.Exists || file.Length == 0)
            throw new ArgumentException($"\"{path}\" is not a picture file");
        // Checked before the read below, which loads the whole file into memory.
        if (file.Length > CloudOptions.MaxRequestBytes)
            throw new ArgumentException($"\"{path}\" is larger than the service accepts ({CloudOptions.MaxRequestBytes / (1024 * 1024)} MB)");
        using var form = new MultipartFormDataContent();
        var picture = new ByteArrayContent(await File.ReadAllBytesAsync(path));
        // Only the file name's ending decides the type, in either case: "a.PNG" is sent as PNG,
        // and any other ending as JPEG.
        picture.Headers.ContentType = new MediaTypeHeaderValue(path.EndsWith(".png", StringComparison.OrdinalIgnoreCase) ? "image/png" : "image/jpeg");
        form.Add(picture, "picture", Path.GetFileName(path));
        form.Add(new StringContent(line.Required("name")), "name");
        // An option that was not given is left out of the form; width and height go as typed,
        // without being parsed here.
        foreach (var field in new[] { "metadata", "url", "width", "height" })
            if (line[field] is { } v) form.Add(new StringContent(v), field);
        using var http = Client(line, withKey: true);
        using var response = await http.PostAsync("targets", form);
        return await Report(response);
    }

    public static async Task<int> ListAsync(CommandLine line)
    {
        using var http = Client(line, withKey: false);
        using var response = await http.GetAsync("targets");
        return await Report(response);
    }

    public static async Task<int> RemoveAsync(CommandLine line)
    {
        using var http = Client(line, withKey: true);
        // Escaping keeps the id within one path segment: "a/b" is sent as "a%2Fb".
        using var response = await http.DeleteAsync("targets/" + Uri.EscapeDataString(line.Required("id")));
        return await Report(response);
    }

    private static HttpClient Client(CommandLine line, bool withKey)
    {
        var server = line["server"] ?? DefaultServer;
        // The base address must end in a slash, or resolving the relative "targets" would replace
        // the last segment of a server path such as "/api" instead of following it.
        var http = new HttpClient { BaseAddress = new Uri(server.TrimEnd('/') + "/"), Timeout = TimeSpan.FromSeconds(60) };
        if (withKey) http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", FindKey(line));
        return http;
    }

    private static string FindKey(CommandLine line)
    {
        var key = line["key"] ?? Environment.GetEnvironmentVariable(CloudOptions.KeyVariable);
        if (!string.IsNullOrEmpty(key)) return key;
        // Reached only when neither the option nor the environment variable gave a key.
        var path = Path.Combine(line["data-dir"] ?? CloudOptions.DefaultDataDir(), AccessKeys.FileName);
        return AccessKeys.ReadKeyFile(path)
               ?? throw new ArgumentException($"no access key: give --key, set {CloudOptions.KeyVariable} or point --data-dir at the service's data folder");
    }

    private static async Task<int> Report(HttpResponseMessage response)
    {
        var body = await response.Content.ReadAsStringAsync();
        // A body that is not JSON, an empty one included, makes Parse throw and is printed as it
        // came.
        try { body = JsonSerializer.Serialize(JsonDocument.Parse(body), Indented); }
        catch (JsonException) { }
        (response.IsSuccessStatusCode ? Console.Out : Console.Error).WriteLine($"{(int)response.StatusCode} {body}");
        return response.IsSuccessStatusCode ? 0 : 1;
    }
}

/*
 * Checks over real HTTP what the service refuses: writes without the key, oversized requests,
 * unusable pictures, bad fields, requests over the rate limit and unsuitable access keys. Each
 * test starts its own ServiceHarness on SQLite inside the _data folder. xUnit constructs the class
 * anew for each test case, so no case sees another's folder, and Dispose deletes it. Two starts
 * within one test do share the folder, which the access.key tests rely on. Most tests look at both
 * the status code and the error text, so a refusal for the wrong reason fails too.
 */
using System.Net;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using System.Net.Http.Json;

namespace Trundex.Cloud.Tests;

/// <summary>
/// The key file tests call File.GetUnixFileMode and File.SetUnixFileMode, which Windows does not
/// support. The attribute informs the platform analyzer only; it does not skip the tests at run
/// time.
/// </summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class SecurityTests : IDisposable
{
    private readonly TempFolder _data = new();

    /// <summary>
    /// The cases are no header at all, a wrong key, the harness key without its last character, and
    /// the whole key without the "Bearer" scheme. The third catches a comparison that accepts a
    /// prefix, so it must be kept in step with ServiceHarness.Key.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("Bearer wrong-key-0123456789abcdef")]
    [InlineData("Bearer test-key-0123456789abcde")]
    [InlineData("test-key-0123456789abcdef")]
    public async Task Writes_without_the_access_key_are_refused_and_change_nothing(string? authorization)
    {
        await using var s = await ServiceHarness.StartAsync(ServiceHarness.Sqlite(_data.Path));
        var id = await s.AddOkAsync(Pictures.Target(31), "kept");
        // The harness's own client sends the key with each request, so a second client on the same
        // address is needed to send none or a wrong one.
        using var anonymous = new HttpClient { BaseAddress = s.Http.BaseAddress };
        // Adding without validation sends the text just as the test case gives it, whether or not
        // it is a well-formed Authorization value.
        if (authorization is not null) anonymous.DefaultRequestHeaders.TryAddWithoutValidation("Authorization", authorization);

        using var form = new MultipartFormDataContent { { new ByteArrayContent(Pictures.Target(32)), "picture", "p.jpg" }, { new StringContent("intruder"), "name" } };
        using var add = await anonymous.PostAsync("targets", form);
        using var remove = await anonymous.DeleteAsync($"targets/{id}");
        Assert.Equal(HttpStatusCode.Unauthorized, add.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, remove.StatusCode);
        Assert.Equal(401, JsonDocument.Parse(await add.Content.ReadAsStringAsync()).RootElement.GetProperty("cloudCode").GetInt32());

        // Reading and querying need no key.
        Assert.Equal(["kept"], (await anonymous.GetFromJsonAsync<List<JsonElement>>("targets"))!.Select(t => t.GetProperty("name").GetString()));
        using var query = await anonymous.PostAsync("query", new ByteArrayContent(Pictures.View(31)));
        Assert.Equal(HttpStatusCode.OK, query.StatusCode);
    }

    [Fact]
    public async Task Requests_over_two_megabytes_get_413_declared_or_streamed()
    {
        await using var s = await ServiceHarness.StartAsync(ServiceHarness.Sqlite(_data.Path));
        // One byte over the limit: 2 * 1024 * 1024 + 1 = 2,097,153. A real picture sits at the
        // front and zeros fill the rest.
        var big = new byte[2 * 1024 * 1024 + 1];
        Pictures.Target(33).CopyTo(big, 0);

        using var declared = new HttpRequestMessage(HttpMethod.Post, "query") { Content = new ByteArrayContent(big) };
        // With Expect: 100-continue the client holds the body back for a while to hear the
        // server's answer. The 413 can then arrive before the upload, instead of the connection
        // breaking in the middle of it.
        declared.Headers.ExpectContinue = true;
        using var declaredResponse = await s.Http.SendAsync(declared);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, declaredResponse.StatusCode);
        Assert.Equal("the request is larger than 2 MB", await ServiceHarness.ErrorOf(declaredResponse));

        // This body carries no Content-Length, so the service can't refuse it from the headers and
        // has to notice the excess while reading.
        using var streamed = new HttpRequestMessage(HttpMethod.Post, "query") { Content = new UnknownLengthContent(big) };
        streamed.Headers.ExpectContinue = true;
        using var streamedResponse = await s.Http.SendAsync(streamed);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, streamedResponse.StatusCode);

        // Exactly at the limit the request is read (and fails only as a picture, since it is padded).
        using var atLimit = await s.Http.PostAsync("query", new ByteArrayContent(big[..^1]));
        Assert.NotEqual(HttpStatusCode.RequestEntityTooLarge, atLimit.StatusCode);
    }

    /// <summary>
    /// Each row holds a label, the picture bytes and a piece of the expected error text. The 400
    /// bytes of JPEG keep the start of the file but lose the rest. The huge PNG claims 60000 x
    /// 60000, or 3,600 million pixels, over the data of a 64x64 picture, so it must be refused for
    /// its claimed size. The flat grey one is a proper picture with nothing in it to recognise.
    /// </summary>
    public static TheoryData<string, byte[], string> BadPictures() => new()
    {
        { "text", Encoding.UTF8.GetBytes("this is not a picture"), "not a readable PNG or JPEG" },
        { "truncated jpeg", Pictures.Target(34)[..400], "damaged" },
        { "tiny png", TestPng(32, 32), "at least 64x64" },
        { "huge png header", PngHeader(60000, 60000), "megapixels" },
        { "flat grey", TestPng(400, 400), "too little detail" },
    };

    [Theory]
    [MemberData(nameof(BadPictures))]
    public async Task Bad_pictures_get_400_with_the_reason_and_are_not_stored(string label, byte[] picture, string reason)
    {
        await using var s = await ServiceHarness.StartAsync(ServiceHarness.Sqlite(_data.Path));
        using var add = await s.AddAsync(picture, label);
        Assert.Equal(HttpStatusCode.BadRequest, add.StatusCode);
        Assert.Contains(reason, await ServiceHarness.ErrorOf(add));
        // A refused picture must leave no row behind, so the list is read back as well as the
        // status.
        Assert.Empty(await s.ListAsync());
        // Flat grey is a readable picture that is only unfit as a target, so the query check,
        // which expects 400, leaves it out.
        if (label != "flat grey")
        {
            using var query = await s.Http.PostAsync("query", new ByteArrayContent(picture));
            Assert.Equal(HttpStatusCode.BadRequest, query.StatusCode);
        }
        // The service keeps working afterwards.
        await s.AddOkAsync(Pictures.Target(35), "good");
    }

    [Theory]
    [InlineData("", "400", "\"name\" is missing")]
    [InlineData("ok", "wide", "\"width\" must be a whole number")]
    [InlineData("ok", "0", "\"width\" must be a whole number")]
    [InlineData("bell\u0007", "10", "control characters")]
    public async Task Bad_fields_are_refused_with_the_reason(string name, string width, string reason)
    {
        await using var s = await ServiceHarness.StartAsync(ServiceHarness.Sqlite(_data.Path));
        using var add = await s.AddAsync(Pictures.Target(36), name, width: width);
        Assert.Equal(HttpStatusCode.BadRequest, add.StatusCode);
        Assert.Contains(reason, await ServiceHarness.ErrorOf(add));
    }

    [Fact]
    public async Task A_client_over_the_rate_limit_gets_429()
    {
        var options = ServiceHarness.Sqlite(_data.Path);
        // These replace the 10,000 that ServiceHarness.Sqlite sets to keep the limiter out of the
        // other tests. With a burst of 2 and one more request a second, 20 requests need 18
        // seconds to all pass.
        options.RequestsPerSecond = 1;
        options.Burst = 2;
        await using var s = await ServiceHarness.StartAsync(options);
        var codes = new List<HttpStatusCode>();
        // Twenty requests stay under the limit only if they take over 18 s.
        for (var i = 0; i < 20; i++)
        {
            using var r = await s.Http.GetAsync("targets");
            codes.Add(r.StatusCode);
            if (r.StatusCode == HttpStatusCode.TooManyRequests)
                Assert.Equal(429, JsonDocument.Parse(await r.Content.ReadAsStringAsync()).RootElement.GetProperty("cloudCode").GetInt32());
        }
        // Without this check a service that refused even the first request would pass the test.
        Assert.Equal(HttpStatusCode.OK, codes[0]);
        Assert.Contains(HttpStatusCode.TooManyRequests, codes);
    }

    [Fact]
    public async Task Without_a_key_setting_a_random_key_is_made_once_owner_only_and_never_logged()
    {
        string key;
        // A null key leaves AccessKey unset, which makes the service create access.key in its data
        // folder. The block ends by stopping this instance, so the second one below starts on the
        // folder it left behind.
        await using (var first = await ServiceHarness.StartAsync(ServiceHarness.Sqlite(_data.Path, key: null)))
        {
            var path = Path.Combine(_data.Path, "access.key");
            // The mode is compared as a whole, so one extra permission bit for the group or for
            // others fails the test.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            key = File.ReadAllText(path).Trim();
            Assert.True(key.Length >= 32);
            // Looks at the lines logged up to this point, before the test sends a request. The
            // harness logs from Debug level up, so detailed start-up messages are covered too.
            Assert.DoesNotContain(first.Log, line => line.Contains(key));

            // The harness client starts out with ServiceHarness.Key, which this instance does not
            // know, so the header is swapped for the key read from the file and then back again to
            // see it refused.
            first.Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", key);
            await first.AddOkAsync(Pictures.Target(37), "with the made key");
            first.Http.DefaultRequestHeaders.Authorization = new AuthenticationHeaderValue("Bearer", ServiceHarness.Key);
            using var refused = await first.AddAsync(Pictures.Target(38), "with the test key");
            Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
        }
        await using var second = await ServiceHarness.StartAsync(ServiceHarness.Sqlite(_data.Path, key: null));
        // The second start must read the existing file; a newly made key would lock out clients
        // that hold the first.
        Assert.Equal(key, File.ReadAllText(Path.Combine(_data.Path, "access.key")).Trim());
    }

    [Fact]
    public async Task A_key_file_others_may_read_or_a_planted_link_is_refused()
    {
        var path = Path.Combine(_data.Path, "access.key");
        await File.WriteAllTextAsync(path, "a-key-that-others-could-read-0123");
        // Sets the mode explicitly to owner read and write plus group and other read, so the
        // result does not depend on the umask of the machine.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var loose = await Assert.ThrowsAsync<InvalidOperationException>(() => ServiceHarness.StartAsync(ServiceHarness.Sqlite(_data.Path, key: null)));
        Assert.Contains("may be read by others", loose.Message);

        File.Delete(path);
        var elsewhere = Path.Combine(_data.Path, "elsewhere");
        // The link points at a file that does not exist. A service that wrote its new key through
        // the link would create that file, which the last assertion of this test rules out.
        File.CreateSymbolicLink(path, elsewhere);
        var link = await Assert.ThrowsAsync<InvalidOperationException>(() => ServiceHarness.StartAsync(ServiceHarness.Sqlite(_data.Path, key: null)));
        Assert.Contains("is a link", link.Message);
        Assert.False(File.Exists(elsewhere));
    }

    [Fact]
    public async Task A_short_key_setting_is_refused()
    {
        var e = await Assert.ThrowsAsync<InvalidOperationException>(() => ServiceHarness.StartAsync(ServiceHarness.Sqlite(_data.Path, key: "short")));
        Assert.Contains("too short", e.Message);
    }

    private static byte[] TestPng(int w, int h)
    {
        // Mat takes rows before columns, so the height goes first. All pixels get the same grey,
        // which leaves no detail to find.
        using var m = new OpenCvSharp.Mat(h, w, OpenCvSharp.MatType.CV_8UC3, new OpenCvSharp.Scalar(128, 128, 128));
        return m.ImEncode(".png");
    }

    /// <summary>
    /// Makes a real 64x64 PNG and overwrites only the size it claims. A PNG begins with an 8-byte
    /// signature, a 4-byte chunk length and the 4-byte type IHDR, so the width lies at byte 16 and
    /// the height at byte 20, both big-endian.
    /// </summary>
    private static byte[] PngHeader(int w, int h)
    {
        var png = TestPng(64, 64);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), h);
        return png;
    }

    public void Dispose() => _data.Dispose();

    private sealed class UnknownLengthContent(byte[] data) : HttpContent
    {
        protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) => stream.WriteAsync(data).AsTask();

        /// <summary>
        /// Returning false makes HttpClient leave out Content-Length and send the body in chunks
        /// over HTTP/1.1; the length set here is then not used.
        /// </summary>
        protected override bool TryComputeLength(out long length)
        {
            length = 0;
            return false;
        }
    }
}

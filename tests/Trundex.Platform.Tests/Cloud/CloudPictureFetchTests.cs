/*
 * Checks how CloudTargetWriter finds a target by name, downloads its picture and keeps it in a
 * folder for later calls. An in-memory HTTP handler stands for the service and counts picture
 * downloads, which tells a kept file from a fetched one. The file name carries the target's id and
 * the SHA-256 of the picture, so a kept file can be checked against its own name. Each test has
 * its own temporary folder.
 */
using System.Net;
using System.Text;
using Trundex.Platform.Cloud;
using Trundex.Testing;

namespace Trundex.Platform.Tests.Cloud;

public sealed class CloudPictureFetchTests
{
    /// <summary>
    /// Only the first four bytes follow the PNG signature and the rest is filler, so these tests
    /// rely on the fetch not decoding the picture.
    /// </summary>
    private static readonly byte[] Picture = [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3, 4, 5];

    /// <summary>A service with one target, "Poster" of id 7, that counts the times its picture is sent.</summary>
    private sealed class Service : HttpMessageHandler
    {
        public int PictureRequests { get; private set; }

        /// <summary>
        /// Changing the id between calls acts as a new target under the same name.
        /// </summary>
        public string Id { get; set; } = "7";

        protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            var path = request.RequestUri!.AbsolutePath;
            if (path == "/targets")
                return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new StringContent($$"""[{"id":"{{Id}}","name":"Poster"}]""", Encoding.UTF8, "application/json") });
            // The id must arrive escaped: "../../x" is matched as "..%2F..%2Fx". Sent raw, its
            // slashes would change the path, and the answer would be 404 with no download counted.
            if (path == $"/targets/{Uri.EscapeDataString(Id)}/picture")
            {
                PictureRequests++;
                return Task.FromResult(new HttpResponseMessage(HttpStatusCode.OK) { Content = new ByteArrayContent(Picture) });
            }
            return Task.FromResult(new HttpResponseMessage(HttpStatusCode.NotFound));
        }
    }

    private static readonly Uri Address = new("http://127.0.0.1:5080/");

    [Fact]
    public async Task A_fetched_picture_is_kept_and_used_again_until_its_file_is_damaged()
    {
        using var folder = new TempFolder("trundex-fetch-");
        var service = new Service();
        var first = await CloudTargetWriter.FetchPictureAsync(Address, "Poster", folder.Path, CancellationToken.None, service);
        Assert.NotNull(first);
        Assert.Equal(Picture, File.ReadAllBytes(first));
        // The pattern is the id 7 followed by 64 hex digits, the length of a SHA-256 in hex.
        Assert.Matches("^fetched-7-[0-9a-f]{64}\\.png$", Path.GetFileName(first));

        // A later visit, or a later run: the kept file, no second download.
        Assert.Equal(first, await CloudTargetWriter.FetchPictureAsync(Address, "Poster", folder.Path, CancellationToken.None, service));
        Assert.Equal(1, service.PictureRequests);

        // The four bytes no longer match the hash in the name, so the file must be downloaded
        // again. The name stays the same, and the single file at the end shows that the damaged
        // one was replaced and not kept beside the new one.
        File.WriteAllBytes(first, [0x89, (byte)'P', 0, 0]);
        var again = await CloudTargetWriter.FetchPictureAsync(Address, "Poster", folder.Path, CancellationToken.None, service);
        Assert.Equal(2, service.PictureRequests);
        Assert.Equal(Picture, File.ReadAllBytes(again!));
        Assert.Single(Directory.GetFiles(folder.Path));
    }

    [Fact]
    public async Task A_new_target_of_the_same_name_is_fetched_anew_and_an_id_unfit_for_a_file_name_stays_out_of_it()
    {
        using var folder = new TempFolder("trundex-fetch-");
        var service = new Service();
        await CloudTargetWriter.FetchPictureAsync(Address, "Poster", folder.Path, CancellationToken.None, service);
        service.Id = "../../x";
        var file = await CloudTargetWriter.FetchPictureAsync(Address, "Poster", folder.Path, CancellationToken.None, service);
        // Two downloads show that the name "Poster" alone does not select the kept file. The
        // second file must still lie directly in the folder, although its id contains path steps.
        Assert.Equal(2, service.PictureRequests);
        Assert.Equal(folder.Path, Path.GetDirectoryName(file));
        Assert.DoesNotContain("..", Path.GetFileName(file), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_planted_link_at_the_kept_name_is_not_read_nor_written_through()
    {
        if (OperatingSystem.IsWindows()) return;
        using var folder = new TempFolder("trundex-fetch-");
        var outside = Path.Combine(folder.Path, "outside.png");
        File.WriteAllBytes(outside, Picture);
        // The test works out the kept name in advance, so that the link sits exactly where the
        // fetch will look.
        var hash = Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(Picture));
        var pictures = Path.Combine(folder.Path, "pictures");
        Directory.CreateDirectory(pictures);
        // The link leads to bytes that match the hash, so a check of the contents alone would
        // accept it. One download and a file without a link target show that the link was passed
        // over and replaced.
        File.CreateSymbolicLink(Path.Combine(pictures, $"fetched-7-{hash}.png"), outside);

        var service = new Service();
        var file = await CloudTargetWriter.FetchPictureAsync(Address, "Poster", pictures, CancellationToken.None, service);
        Assert.Equal(1, service.PictureRequests);
        Assert.Null(new FileInfo(file!).LinkTarget);
        Assert.Equal(Picture, File.ReadAllBytes(outside));
    }
}

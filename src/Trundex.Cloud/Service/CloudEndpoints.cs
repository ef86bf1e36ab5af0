/*
 * Maps the HTTP routes onto the recognition service and the target store. Adding, removing and
 * querying go through RecognitionService, while listing and fetching read the store directly. The
 * two routes that change targets share one key filter; the others carry none. Refusals built here
 * are CloudError bodies whose code equals the HTTP status, made by Refuse.
 */
using System.Text.RegularExpressions;
using Trundex.Cloud.Storage;

namespace Trundex.Cloud.Service;

/// <summary>
/// POST /targets (key), GET /targets, GET /targets/{id}, GET /targets/{id}/picture,
/// DELETE /targets/{id} (key), POST /query with a camera frame, GET /health.
/// </summary>
public static partial class CloudEndpoints
{
    [GeneratedRegex("^[0-9a-f]{32}$")]
    private static partial Regex IdPattern();

    public static void Map(IEndpointRouteBuilder app, string accessKey)
    {
        // One filter instance serves both changing routes; a new route that changes targets must
        // add it too.
        var key = new WriteKeyFilter(accessKey);

        app.MapPost("/targets", async (HttpRequest request, RecognitionService service, CancellationToken ct) =>
        {
            var (form, error) = await TargetForm.ReadAsync(request, ct);
            // A null form means the request could not be used, and error then holds the text for
            // the caller.
            if (form is null) return Refuse(CloudCodes.BadRequest, error!);
            try
            {
                var info = await service.AddAsync(form.Name, form.Metadata, form.Url, form.Width, form.Height, form.Picture, ct);
                return Results.Json(info, statusCode: StatusCodes.Status201Created);
            }
            catch (DuplicateTargetNameException e)
            {
                // Only a name clash is handled here, as 409; other exceptions pass on to the
                // middleware.
                return Refuse(StatusCodes.Status409Conflict, e.Message);
            }
        }).AddEndpointFilter(key);

        app.MapGet("/targets", async (ITargetStore store, CancellationToken ct) => Results.Json(await store.ListAsync(ct)));

        // The pattern is tested first, so a malformed id gets the same 404 as an unknown one
        // without a store lookup.
        app.MapGet("/targets/{id}", async (string id, ITargetStore store, CancellationToken ct) =>
            IdPattern().IsMatch(id) && await store.GetAsync(id, ct) is { } info ? Results.Json(info) : NoSuchTarget());

        app.MapGet("/targets/{id}/picture", async (string id, ITargetStore store, CancellationToken ct) =>
            IdPattern().IsMatch(id) && await store.GetPictureAsync(id, ct) is { } p ? Results.Bytes(p.Data, p.ContentType) : NoSuchTarget());

        // RemoveAsync returning false also ends in the 404, so deleting the same id a second time
        // does not give 204 again.
        app.MapDelete("/targets/{id}", async (string id, RecognitionService service, CancellationToken ct) =>
            IdPattern().IsMatch(id) && await service.RemoveAsync(id, ct) ? Results.NoContent() : NoSuchTarget())
            .AddEndpointFilter(key);

        app.MapPost("/query", async (HttpRequest request, RecognitionService service, CancellationToken ct) =>
        {
            var frame = await ReadFrameAsync(request, ct);
            if (frame is null) return Refuse(CloudCodes.BadRequest, "send the camera frame as the request body (PNG or JPEG) or as a \"frame\" form file");
            return Results.Json(await service.QueryAsync(frame, ct));
        });

        app.MapGet("/health", (RecognitionService service) =>
            Results.Json(new { targets = service.Index.Count, version = service.Index.Version }));
    }

    /// <summary>
    /// Returns the frame's bytes from the "frame" file of a multipart form, or from the raw body
    /// for any other content type, a missing one included. Null means there was no such file or no
    /// bytes at all, which the caller answers with 400. Whether the bytes are a picture is not
    /// checked here.
    /// </summary>
    private static async Task<byte[]?> ReadFrameAsync(HttpRequest request, CancellationToken ct)
    {
        using var buffer = new MemoryStream();
        if (request.ContentType?.StartsWith("multipart/form-data", StringComparison.OrdinalIgnoreCase) == true)
        {
            var file = (await request.ReadFormAsync(ct)).Files.GetFile("frame");
            if (file is null) return null;
            await file.CopyToAsync(buffer, ct);
        }
        else
        {
            await request.Body.CopyToAsync(buffer, ct);
        }
        // An empty upload counts as no frame, so the service is not called with zero bytes.
        return buffer.Length == 0 ? null : buffer.ToArray();
    }

    private static IResult NoSuchTarget() => Refuse(StatusCodes.Status404NotFound, "there is no target with that id");

    /// <summary>
    /// Writes the code into both the body and the status, so the two cannot differ.
    /// </summary>
    private static IResult Refuse(int code, string text) => Results.Json(new CloudError(code, text), statusCode: code);
}

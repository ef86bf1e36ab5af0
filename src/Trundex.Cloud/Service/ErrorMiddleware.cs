/*
 * Wraps the rest of the request pipeline and answers failures with a status code and a CloudError
 * body. A declared length over the limit is refused without calling the next step; otherwise the
 * request runs, and exceptions thrown from it are sorted by type, logged and passed to Refuse.
 */
using Trundex.Cloud.Matching;

namespace Trundex.Cloud.Service;

/// <summary>
/// Turns a refused request into a clear JSON answer: too large (413) before the body is read when
/// its length is declared, a bad picture (400), anything else a logged 500 without details.
/// </summary>
public sealed class ErrorMiddleware(RequestDelegate next, ILogger<ErrorMiddleware> log)
{
    public async Task InvokeAsync(HttpContext context)
    {
        // Without a declared length ContentLength is null and this comparison is false, so such a
        // body goes on and can only be refused while it is read.
        if (context.Request.ContentLength > CloudOptions.MaxRequestBytes)
        {
            await Refuse(context, CloudCodes.TooLarge, $"the request is larger than {CloudOptions.MaxRequestBytes / (1024 * 1024)} MB");
            return;
        }
        // Each catch requires that the response has not started, because status and headers can no
        // longer change after that; the exception then travels on up. Cancellation also passes
        // through unanswered.
        try
        {
            await next(context);
        }
        catch (BadHttpRequestException e) when (!context.Response.HasStarted)
        {
            var code = e.StatusCode == StatusCodes.Status413PayloadTooLarge ? CloudCodes.TooLarge : CloudCodes.BadRequest;
            var text = code == CloudCodes.TooLarge ? $"the request is larger than {CloudOptions.MaxRequestBytes / (1024 * 1024)} MB" : "the request is malformed: " + e.Message;
            CloudLog.RequestRefused(log, context.Request.Path, e.Message);
            await Refuse(context, code, text);
        }
        catch (BadPictureException e) when (!context.Response.HasStarted)
        {
            CloudLog.PictureRefused(log, context.Request.Path, e.Message);
            await Refuse(context, CloudCodes.BadRequest, e.Message);
        }
        catch (Exception e) when (!context.Response.HasStarted && e is not OperationCanceledException)
        {
            CloudLog.RequestFailed(log, e, context.Request.Path);
            await Refuse(context, CloudCodes.Failed, "the service failed to answer this request");
        }
    }

    private static Task Refuse(HttpContext context, int code, string text)
    {
        context.Response.StatusCode = code;
        return context.Response.WriteAsJsonAsync(new CloudError(code, text));
    }
}

/*
 * Guards an endpoint by comparing the bearer key in the Authorization header with the configured
 * one, and runs the endpoint only on a match.
 */
namespace Trundex.Cloud.Service;

/// <summary>Lets a write through only with the access key as "Authorization: Bearer KEY".</summary>
public sealed class WriteKeyFilter(string key) : IEndpointFilter
{
    public async ValueTask<object?> InvokeAsync(EndpointFilterInvocationContext context, EndpointFilterDelegate next)
    {
        var header = context.HttpContext.Request.Headers.Authorization.ToString();
        const string scheme = "Bearer ";
        // The scheme matches in any letter case; a missing header or another scheme gives null as
        // the presented key.
        var presented = header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase) ? header[scheme.Length..].Trim() : null;
        if (!AccessKeys.Matches(key, presented))
            return Results.Json(new CloudError(CloudCodes.Unauthorised, "this request needs the access key"), statusCode: 401);
        return await next(context);
    }
}

namespace Trundex.Cloud.Service;

/// <summary>Result codes of the service, the same numbers as the HTTP status that carries them.</summary>
public static class CloudCodes
{
    public const int Recognised = 200;
    public const int NotRecognised = 404;
    public const int BadRequest = 400;
    public const int Unauthorised = 401;
    public const int TooLarge = 413;
    public const int TooManyRequests = 429;
    public const int Failed = 500;
}

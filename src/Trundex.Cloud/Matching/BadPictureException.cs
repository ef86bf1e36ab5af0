namespace Trundex.Cloud.Matching;

/// <summary>A picture that cannot be used: the message says why and is shown to the client.</summary>
public sealed class BadPictureException(string message) : Exception(message);

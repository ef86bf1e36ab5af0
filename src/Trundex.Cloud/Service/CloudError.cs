namespace Trundex.Cloud.Service;

/// <summary>The body of every refused or failed request.</summary>
public sealed record CloudError(int CloudCode, string Error);

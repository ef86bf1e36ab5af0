namespace Trundex.Platform.Android;

/// <summary>What an intent held when an activity was started with it.</summary>
public sealed record AndroidIntent(string? Action, string? Type, IReadOnlyDictionary<string, string> Extras);

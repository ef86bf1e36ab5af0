namespace Trundex.Platform.Share;

/// <summary>A choice on the share sheet: its caption and what it does. A choice that opens another page keeps the sheet open.</summary>
public sealed record ShareOption(string Label, Action Run, bool ClosesSheet = true);

namespace Trundex.Platform.Share;

/// <summary>
/// What the share sheet shows: its title, the subject and message being shared, the attached
/// files (the first picture among them is shown) and the choices; a notice, when set, tells the
/// user what went wrong with the last choice.
/// </summary>
public sealed record ShareSheetPage(string Title, string Subject, string Message, IReadOnlyList<string> Files, IReadOnlyList<ShareOption> Options, string? Notice = null)
{
    public ShareOption? Option(string label) => Options.FirstOrDefault(o => o.Label == label);
}

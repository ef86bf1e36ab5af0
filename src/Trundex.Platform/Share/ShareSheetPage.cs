namespace Trundex.Platform.Share;

/// <summary>
/// What the share sheet shows: its title, the subject and message being shared, the attached
/// files (the first picture among them is shown) and the choices.
/// </summary>
public sealed record ShareSheetPage(string Title, string Subject, string Message, IReadOnlyList<string> Files, IReadOnlyList<ShareOption> Options)
{
    public ShareOption? Option(string label) => Options.FirstOrDefault(o => o.Label == label);
}

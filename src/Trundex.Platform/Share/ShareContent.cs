namespace Trundex.Platform.Share;

/// <summary>What is handed to a share target: files (inside the data folder) with their MIME types, the subject and the composed message.</summary>
public sealed record ShareContent(IReadOnlyList<string> Files, IReadOnlyList<string> MimeTypes, string Subject, string Message, string Title);

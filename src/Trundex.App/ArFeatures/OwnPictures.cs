namespace Trundex.App.ArFeatures;

/// <summary>The pictures of the person's own that become image targets (full paths, as given on the command line).</summary>
public sealed record OwnPictures(IReadOnlyList<string> Paths);

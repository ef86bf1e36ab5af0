using Trundex.Desktop.Fonts;

namespace Trundex.Desktop.Tests.Support;

/// <summary>
/// A test that needs some of the system's font files, given by their place in
/// <see cref="FontSource.SystemChain"/> (Debian's fonts-wqy-microhei, fonts-dejavu-core, fonts-droid-fallback).
/// </summary>
public sealed class RequiresFontsFactAttribute : FactAttribute
{
    public const int WenQuanYi = 0, DejaVu = 1, Droid = 2;

    public RequiresFontsFactAttribute(params int[] fonts)
    {
        var missing = fonts.Select(i => FontSource.SystemChain[i].Path).Where(p => !File.Exists(p)).ToArray();
        if (missing.Length > 0) Skip = "Font files are not installed: " + string.Join(", ", missing);
    }
}

using Raylib_cs;
using Trundex.Engine.Logging;

namespace Trundex.Desktop.Fonts;

/// <summary>
/// Rasterises the wanted characters, each from the first font in the chain that really has it.
/// The rasteriser reports a missing character with no error, only an empty glyph (no advance, no
/// picture), so every glyph is checked. Needs no window. The glyphs' pictures are native memory:
/// hand them on or <see cref="Release"/> them.
/// </summary>
public sealed class GlyphGatherer
{
    private const int Space = 0x20;
    private const int NoBreakSpace = 0xA0;

    private readonly SortedDictionary<int, GlyphInfo> _found = new();
    private readonly List<string> _sourcesUsed = new();
    private readonly List<int> _missing = new();

    public IReadOnlyDictionary<int, GlyphInfo> Found => _found;

    public IReadOnlyList<string> SourcesUsed => _sourcesUsed;

    /// <summary>Characters no font of the chain has.</summary>
    public IReadOnlyList<int> Missing => _missing;

    public static GlyphGatherer Gather(IReadOnlyList<FontSource> chain, IReadOnlyList<int> codepoints, int pixelSize, Log log)
    {
        var gatherer = new GlyphGatherer();
        var wanted = codepoints.Distinct().ToList();
        // Fonts give blank characters other than the space no glyph; a no-break space is drawn as a space.
        var noBreakSpace = wanted.Remove(NoBreakSpace);
        foreach (var source in chain)
        {
            if (wanted.Count == 0) break;
            byte[] data;
            try { data = source.ReadFace(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
            {
                log.Warning($"Font {source.Name} ({source.Path}) not used: {e.Message}");
                continue;
            }
            var before = wanted.Count;
            wanted = gatherer.TakeFrom(source, data, wanted, pixelSize, log);
            if (wanted.Count < before) gatherer._sourcesUsed.Add(source.Name);
        }
        if (noBreakSpace && !gatherer.CopySpaceAsNoBreakSpace()) wanted.Add(NoBreakSpace);
        gatherer._missing.AddRange(wanted);
        return gatherer;
    }

    /// <summary>Rasterises what is still wanted from one font; returns what it lacks.</summary>
    private unsafe List<int> TakeFrom(FontSource source, byte[] data, List<int> wanted, int pixelSize, Log log)
    {
        var request = wanted.ToArray();
        GlyphInfo* glyphs;
        // A font lacking some of the characters is expected here; the check below is what counts.
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try
        {
            fixed (byte* bytes = data)
            fixed (int* cps = request)
                glyphs = Raylib.LoadFontData(bytes, data.Length, pixelSize, cps, request.Length, FontType.Default);
        }
        finally { Raylib.SetTraceLogLevel(TraceLogLevel.Warning); }

        if (glyphs is null)
        {
            log.Warning($"Font {source.Name} ({source.Path}) not used: the file is not a font the rasteriser reads.");
            return wanted;
        }
        var lacking = new List<int>();
        for (var i = 0; i < request.Length; i++)
        {
            var glyph = glyphs[i];
            if (glyph.Value == request[i] && IsReal(glyph)) _found[request[i]] = glyph;
            else
            {
                Raylib.UnloadImage(glyph.Image);
                lacking.Add(request[i]);
            }
        }
        Raylib.MemFree(glyphs); // the pictures now belong to the found glyphs
        return lacking;
    }

    private static bool IsReal(GlyphInfo glyph) => glyph.AdvanceX > 0 && (glyph.Value == Space || glyph.Image.Width > 0);

    private bool CopySpaceAsNoBreakSpace()
    {
        if (!_found.TryGetValue(Space, out var space)) return false;
        var copy = space;
        copy.Value = NoBreakSpace;
        copy.Image = Raylib.ImageCopy(space.Image);
        _found[NoBreakSpace] = copy;
        return true;
    }

    /// <summary>Frees the glyphs' pictures when they were not handed to a font.</summary>
    public void Release()
    {
        foreach (var glyph in _found.Values) Raylib.UnloadImage(glyph.Image);
        _found.Clear();
    }
}

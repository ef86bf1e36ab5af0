using System.Buffers.Binary;

namespace Trundex.Platform.Recording;

/// <summary>
/// Writes an MP4 file as the encoder streams it out, and keeps track of where its last whole
/// top-level box ends (a fragment counts once its media data is complete). When the encoder or the
/// disk fails mid-way, <see cref="TrimToWholeBoxes"/> cuts the half-written tail, so the file ends
/// cleanly after the last whole fragment and plays up to there.
/// </summary>
public sealed class Mp4StreamWriter : IDisposable
{
    private readonly Stream _file;
    private readonly byte[] _header = new byte[16];
    private int _headerFill;
    private int _headerSize = 8;
    private long _boxStart;
    private long _boxEnd = -1; // -1 while the box's header is still being read
    private uint _boxType;
    private bool _openEnded;

    public Mp4StreamWriter(Stream file) => _file = file;

    public long Written { get; private set; }

    /// <summary>The length up to which the file holds only whole boxes, ending with a playable one.</summary>
    public long WholeLength { get; private set; }

    public void Write(ReadOnlySpan<byte> data)
    {
        _file.Write(data);
        Track(data);
    }

    public void Flush() => _file.Flush();

    /// <summary>Cuts the file after its last whole box; false when that fails too (the file is left as it is).</summary>
    public bool TrimToWholeBoxes()
    {
        try
        {
            // A failed write may have put part of its bytes down: the file's own length is what counts.
            if (_file.CanSeek && _file.Length == WholeLength) return true;
            _file.SetLength(WholeLength);
            Written = WholeLength;
            return true;
        }
        catch (IOException) { return false; }
    }

    private void Track(ReadOnlySpan<byte> data)
    {
        var at = 0;
        while (at < data.Length && !_openEnded)
        {
            if (_boxEnd < 0)
            {
                var take = Math.Min(_headerSize - _headerFill, data.Length - at);
                data.Slice(at, take).CopyTo(_header.AsSpan(_headerFill));
                _headerFill += take;
                at += take;
                Written += take;
                if (_headerFill < _headerSize) continue;
                if (!ReadHeader()) continue;
            }
            var skip = (int)Math.Min(_boxEnd - Written, data.Length - at);
            at += skip;
            Written += skip;
            if (Written == _boxEnd) EndBox();
        }
        if (_openEnded) Written += data.Length - at;
    }

    /// <summary>Reads the size and type of the box; false while a 64-bit size is still to come.</summary>
    private bool ReadHeader()
    {
        var size = (long)BinaryPrimitives.ReadUInt32BigEndian(_header);
        _boxType = BinaryPrimitives.ReadUInt32BigEndian(_header.AsSpan(4));
        if (size == 1 && _headerSize == 8)
        {
            _headerSize = 16;
            return false;
        }
        if (_headerSize == 16) size = (long)BinaryPrimitives.ReadUInt64BigEndian(_header.AsSpan(8));
        if (size == 0 || size < _headerSize)
        {
            // A box "to the end of the file" (or a damaged size): nothing after it can be told apart.
            _openEnded = true;
            return false;
        }
        _boxEnd = _boxStart + size;
        return true;
    }

    private void EndBox()
    {
        // A fragment's header without its media data does not play.
        if (_boxType != Moof) WholeLength = _boxEnd;
        _boxStart = _boxEnd;
        _boxEnd = -1;
        _headerFill = 0;
        _headerSize = 8;
    }

    private const uint Moof = 0x6D6F6F66; // "moof"

    public void Dispose() => _file.Dispose();
}

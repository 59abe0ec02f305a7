/*
 * Parses an AVI file held in memory into its picture format, a list of video frames and its audio
 * tracks. Parse runs Read, which first goes through the top-level chunks, reading the stream
 * headers and noting where the data and the index lie. It then collects the data chunks through
 * the index, or by walking the data when there is no index. Both ways end in Add, which uses the
 * stream number in a chunk's id to look up the kind in _streams, so the headers must be read
 * before any data. Chunks are kept as offsets into the one byte array, without copying their
 * contents.
 */
using System.Buffers.Binary;
using System.Text;

namespace KnottyDays.Platform.Video;

/// <summary>
/// A video clip file read into its parts: a RIFF "AVI " file with one Motion-JPEG video stream and
/// up to <see cref="MaxAudioTracks"/> PCM audio streams. The reader trusts nothing in the file: every
/// chunk must lie inside its parent, every index entry must point at a chunk of its stream inside
/// "movi", and every figure (size, rate, count) has a ceiling, so a damaged or hostile file is
/// refused with an <see cref="InvalidDataException"/> that says why, never read out of bounds.
/// Seeking uses the "idx1" index; a file without one is read by walking "movi".
/// </summary>
public sealed class AviFile
{
    /// <summary>
    /// The limit is inclusive and applies to width and height separately: 4096 by 4096 passes.
    /// </summary>
    public const int MaxSide = 4096;
    public const int MaxAudioTracks = 8;
    /// <summary>
    /// Counts streams of every kind, including those whose data is ignored.
    /// </summary>
    private const int MaxStreams = 16;
    /// <summary>
    /// Bounds the recursion into nested 'rec ' lists. Eight levels are read; a list nested deeper
    /// is skipped without an error.
    /// </summary>
    private const int MaxDepth = 8;

    /// <summary>
    /// The caller's array itself, not a copy, so it must not change while the clip is in use.
    /// </summary>
    private readonly byte[] _data;
    private readonly List<AviChunk> _frames = [];
    private readonly List<AviAudioTrack> _audio = [];
    /// <summary>
    /// The position in this list is the stream number that chunk ids refer to, so ignored streams
    /// need an entry too, or the later numbers would shift.
    /// </summary>
    private readonly List<StreamKind> _streams = [];
    /// <summary>
    /// Stays 0 without an 'avih' chunk, and the comparison in Read then refuses the file.
    /// </summary>
    private int _declaredStreams;

    private AviFile(byte[] data)
    {
        _data = data;
    }

    private enum StreamKind
    {
        Video,
        Audio,
        Other,
    }

    /// <summary>
    /// Zero until a video format has been accepted; Read and ReadStreamList use that as the sign
    /// that no video stream has been found yet.
    /// </summary>
    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>
    /// Between 1 and 120 once Parse has returned, so dividing by it in Length is well defined.
    /// </summary>
    public double FramesPerSecond { get; private set; }

    /// <summary>The video frames in order (a chunk of length 0 repeats the frame before it).</summary>
    public IReadOnlyList<AviChunk> Frames => _frames;

    public IReadOnlyList<AviAudioTrack> AudioTracks => _audio;

    /// <summary>
    /// True when an 'idx1' chunk was found, even an empty one.
    /// </summary>
    public bool HadIndex { get; private set; }

    /// <summary>Seconds of picture.</summary>
    public double Length => _frames.Count / FramesPerSecond;

    /// <summary>The whole file.</summary>
    internal ReadOnlySpan<byte> Data => _data;

    /// <summary>The bytes of a chunk (a view of the file, no copy).</summary>
    public ReadOnlyMemory<byte> Bytes(AviChunk chunk) => new(_data, chunk.Offset, chunk.Length);

    /// <summary>Reads a whole clip file, or throws <see cref="InvalidDataException"/> saying what is wrong with it.</summary>
    public static AviFile Parse(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        var file = new AviFile(data);
        file.Read();
        return file;
    }

    /// <summary>
    /// Notes the places of 'movi' and 'idx1' in one pass and reads them afterwards, so the
    /// top-level chunks may come in any order.
    /// </summary>
    private void Read()
    {
        // The length is tested first, because the two tags take up the first 12 bytes.
        if (_data.Length < 12 || FourCC(0) != "RIFF" || FourCC(8) != "AVI ")
        {
            throw new InvalidDataException("not an AVI file (no RIFF 'AVI ' header)");
        }

        var riffSize = U32(4);
        // The declared size leaves out the 8 bytes of tag and size: 1000 means a file of at least
        // 1008 bytes. Bytes beyond that are allowed and not read. Passing this test also means
        // that the size plus 8 fits an int.
        if (riffSize > _data.Length - 8)
        {
            throw new InvalidDataException($"the file is truncated: its header declares {riffSize + 8L} bytes, it has {_data.Length}");
        }

        int moviStart = -1, moviEnd = -1;
        int indexStart = -1, indexLength = 0;
        foreach (var (id, list, body, length) in Children(12, (int)riffSize + 8, "RIFF"))
        {
            if (id == "LIST" && list == "hdrl")
            {
                ReadHeaderList(body, length);
            }
            else if (id == "LIST" && list == "movi" && moviStart < 0)
            {
                // The first 'movi' list is the one used; later ones are passed over.
                moviStart = body - 4; // index offsets count from the 'movi' tag
                moviEnd = body + length;
            }
            else if (id == "idx1")
            {
                // If there are several indexes, the last one replaces those before it.
                indexStart = body;
                indexLength = length;
            }
        }

        if (Width == 0)
        {
            throw new InvalidDataException("no video stream header (hdrl/strl with 'vids')");
        }

        // Chunk ids refer to streams by number, so a header that disagrees on the count makes
        // those numbers doubtful.
        if (_declaredStreams != _streams.Count)
        {
            throw new InvalidDataException($"the main header declares {_declaredStreams} streams, the file describes {_streams.Count}");
        }

        if (moviStart < 0)
        {
            throw new InvalidDataException("no 'movi' list");
        }

        // An index that is present is relied on completely: an empty one leads to the "no video
        // frames" error, not to a walk of 'movi'.
        HadIndex = indexStart >= 0;
        if (HadIndex)
        {
            ReadIndex(indexStart, indexLength, moviStart, moviEnd);
        }
        else
        {
            // Adds back the 4 bytes of the 'movi' tag, so that the walk starts at the first chunk.
            WalkMovi(moviStart + 4, moviEnd, 0);
        }

        if (_frames.Count == 0)
        {
            throw new InvalidDataException("the clip has no video frames");
        }
    }

    private void ReadHeaderList(int start, int length)
    {
        foreach (var (id, list, body, size) in Children(start, start + length, "hdrl"))
        {
            if (id == "avih")
            {
                Need(size, 40, "avih");
                // Clamped so that a huge count cannot turn negative in the cast; it then fails the
                // comparison with the streams found.
                _declaredStreams = (int)Math.Min(U32(body + 24), int.MaxValue);
            }
            else if (id == "LIST" && list == "strl")
            {
                ReadStreamList(body, size);
            }
        }
    }

    /// <summary>
    /// Gathers the header and format of one stream first and interprets them after the loop, since
    /// the format can only be judged once the type is known. This lets the two chunks come in
    /// either order.
    /// </summary>
    private void ReadStreamList(int start, int length)
    {
        if (_streams.Count >= MaxStreams)
        {
            throw new InvalidDataException($"more than {MaxStreams} streams");
        }

        string? type = null;
        string handler = "";
        uint scale = 0, rate = 0;
        int format = -1, formatLength = 0;
        foreach (var (id, _, body, size) in Children(start, start + length, "strl"))
        {
            if (id == "strh")
            {
                Need(size, 48, "strh");
                type = FourCC(body);
                handler = FourCC(body + 4);
                scale = U32(body + 20);
                rate = U32(body + 24);
            }
            else if (id == "strf")
            {
                format = body;
                formatLength = size;
            }
        }

        // Streams are numbered from 0 in the order the file describes them.
        var stream = _streams.Count;
        if (type is null || format < 0)
        {
            throw new InvalidDataException($"stream {stream} lacks its 'strh' or 'strf'");
        }

        // A further video stream fails the Width test and falls to the default, where it keeps its
        // number but its format is not read and its chunks are dropped.
        switch (type)
        {
            case "vids" when Width == 0:
                ReadVideoFormat(stream, handler, scale, rate, format, formatLength);
                _streams.Add(StreamKind.Video);
                break;
            case "auds":
                ReadAudioFormat(stream, format, formatLength);
                _streams.Add(StreamKind.Audio);
                break;
            default:
                _streams.Add(StreamKind.Other);
                break;
        }
    }

    private void ReadVideoFormat(int stream, string handler, uint scale, uint rate, int format, int length)
    {
        Need(length, 40, "video strf");
        var width = BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(format + 4));
        var height = Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(_data.AsSpan(format + 8)));
        var compression = FourCC(format + 16);
        // One of the two codes is enough, so a file whose format field is unusual is still
        // accepted when its handler names Motion-JPEG.
        if (!IsMjpeg(compression) && !IsMjpeg(handler))
        {
            throw new InvalidDataException($"video stream {stream} is '{compression.TrimEnd()}', not Motion-JPEG");
        }

        if (width is <= 0 or > MaxSide || height is <= 0 or > MaxSide)
        {
            throw new InvalidDataException($"video size {width}x{height} is outside 1..{MaxSide}");
        }

        // The rate is a fraction: 30000 over 1001 gives about 29.97. A zero scale becomes 0 frames
        // per second, which the range test refuses.
        var fps = scale == 0 ? 0 : rate / (double)scale;
        if (!(fps >= 1 && fps <= 120))
        {
            throw new InvalidDataException($"frame rate {rate}/{scale} is outside 1..120 per second");
        }

        // Stored after the last check, so a nonzero Width means that the size and the frame rate
        // were all accepted.
        Width = width;
        Height = height;
        FramesPerSecond = fps;
    }

    /// <summary>
    /// Letter case is ignored, so "mjpg" counts as well.
    /// </summary>
    private static bool IsMjpeg(string fourcc) => fourcc.ToUpperInvariant() is "MJPG" or "AVRN" or "LJPG" or "JPEG";

    private void ReadAudioFormat(int stream, int format, int length)
    {
        // The last field read starts at byte 14 and takes 2 bytes, hence 16.
        Need(length, 16, "audio strf");
        var tag = BinaryPrimitives.ReadUInt16LittleEndian(_data.AsSpan(format));
        var channels = BinaryPrimitives.ReadUInt16LittleEndian(_data.AsSpan(format + 2));
        var rate = (int)Math.Min(U32(format + 4), int.MaxValue);
        var bits = BinaryPrimitives.ReadUInt16LittleEndian(_data.AsSpan(format + 14));
        // Format tag 1 is plain PCM. AviAudioTrack.ToClip treats whatever is not 16-bit as 8-bit,
        // so other depths have to be stopped here.
        if (tag != 1 || bits is not (8 or 16))
        {
            throw new InvalidDataException($"audio stream {stream} is not 8- or 16-bit PCM (format {tag}, {bits} bits)");
        }

        // At least one channel also keeps the bytes per frame, by which ToClip divides, from being
        // zero.
        if (channels is < 1 or > 2 || rate is < 4000 or > 192000)
        {
            throw new InvalidDataException($"audio stream {stream} has {channels} channels at {rate} Hz");
        }

        if (_audio.Count >= MaxAudioTracks)
        {
            throw new InvalidDataException($"more than {MaxAudioTracks} audio tracks");
        }

        _audio.Add(new AviAudioTrack(stream, channels, rate, bits));
    }

    /// <summary>
    /// Each entry takes 16 bytes; the id at 0, the offset at 8 and the size at 12 are used. Frames
    /// and audio chunks end up in the order of the entries.
    /// </summary>
    private void ReadIndex(int start, int length, int moviStart, int moviEnd)
    {
        // Offsets are relative to the 'movi' tag in files written by most tools, absolute in some;
        // the first entry tells which.
        var count = length / 16;
        var baseOffset = moviStart;
        // With the 'movi' tag at byte 2000 and the first chunk at 2004, a relative entry holds 4
        // and an absolute one 2004. If the relative reading does not land on a chunk with the
        // entry's id, offsets count from the start of the file. The loop below checks every entry
        // against that choice.
        if (count > 0 && !ChunkAt(moviStart + (long)U32(start + 8), U32(start), moviEnd))
        {
            baseOffset = 0;
        }

        for (var i = 0; i < count; i++)
        {
            var entry = start + (i * 16);
            var id = U32(entry);
            // Added as long, because a 32-bit offset on top of the base can exceed an int.
            var at = baseOffset + (long)U32(entry + 8);
            if (!ChunkAt(at, id, moviEnd))
            {
                throw new InvalidDataException($"index entry {i} points outside 'movi' or at the wrong chunk");
            }

            // The chunk's own header gives its size; the index's copy must agree with it.
            var size = U32((int)at + 4);
            if (size != U32(entry + 12) || at + 8 + size > moviEnd)
            {
                throw new InvalidDataException($"index entry {i} gives a wrong chunk size");
            }

            Add((int)at, (int)size);
        }
    }

    /// <summary>
    /// The bounds come first, so the id is read only when a whole 8-byte chunk header fits before
    /// moviEnd.
    /// </summary>
    private bool ChunkAt(long at, uint id, int moviEnd) => at >= 0 && at + 8 <= moviEnd && U32((int)at) == id;

    /// <summary>
    /// Adds chunks in file order and descends into 'rec ' lists, which group data chunks. Other
    /// lists are skipped with all they hold.
    /// </summary>
    private void WalkMovi(int start, int end, int depth)
    {
        foreach (var (id, list, body, length) in Children(start, end, "movi"))
        {
            if (id == "LIST" && list == "rec " && depth < MaxDepth)
            {
                WalkMovi(body, body + length, depth + 1);
            }
            else if (id != "LIST")
            {
                // Children gives the start of the data, while Add expects the chunk header 8 bytes
                // before it.
                Add(body - 8, length);
            }
        }
    }

    // A data chunk of "movi": "NNxx", NN the stream number in decimal.
    private void Add(int header, int length)
    {
        var id = _data.AsSpan(header, 4);
        if (!char.IsAsciiDigit((char)id[0]) || !char.IsAsciiDigit((char)id[1]))
        {
            return; // JUNK and other chunks between the data
        }

        // The id "01wb" gives stream 1, and "12wb" gives 1 * 10 + 2 = 12.
        var stream = ((id[0] - '0') * 10) + (id[1] - '0');
        if (stream >= _streams.Count)
        {
            throw new InvalidDataException($"a chunk names stream {stream}, which the headers do not describe");
        }

        var chunk = new AviChunk(header + 8, length);
        // The kind comes from the stream headers; the last two letters of the id are not looked
        // at. Chunks of an Other stream match no case and are dropped.
        switch (_streams[stream])
        {
            case StreamKind.Video:
                _frames.Add(chunk);
                break;
            case StreamKind.Audio:
                AudioTrackOf(stream).AddChunk(chunk);
                break;
        }
    }

    private AviAudioTrack AudioTrackOf(int stream)
    {
        foreach (var track in _audio)
        {
            if (track.Stream == stream)
            {
                return track;
            }
        }

        // ReadStreamList marks a stream as audio right after its track has been added, so getting
        // here would be an error in this class and not in the file.
        throw new InvalidOperationException($"stream {stream} is an audio stream without a track");
    }

    /// <summary>The chunks between <paramref name="start"/> and <paramref name="end"/>; LIST chunks give their list type.</summary>
    private IEnumerable<(string Id, string List, int Body, int Length)> Children(int start, int end, string parent)
    {
        // The iterator is lazy: a bad chunk throws when the loop reaches it, after the chunks
        // before it have been handled. Fewer than 8 bytes left at the end are ignored.
        var at = start;
        while (at + 8 <= end)
        {
            var id = FourCC(at);
            var size = U32(at + 4);
            // Written as a subtraction so that a huge declared size cannot overflow the
            // comparison.
            if (size > end - at - 8)
            {
                throw new InvalidDataException($"chunk '{id}' in '{parent}' at byte {at} declares {size} bytes, more than its parent holds");
            }

            if (id == "LIST")
            {
                // The size of a list includes its 4-byte type, so a list of size 100 has 96 bytes
                // of content, starting 12 bytes after its header begins.
                if (size < 4)
                {
                    throw new InvalidDataException($"LIST at byte {at} is too short");
                }

                yield return (id, FourCC(at + 8), at + 12, (int)size - 4);
            }
            else
            {
                yield return (id, "", at + 8, (int)size);
            }

            // Chunks start on even distances, so an odd size is followed by a padding byte that it
            // does not count: size 5 moves on by 8 + 5 + 1 = 14.
            at += 8 + (int)size + (int)(size & 1);
        }
    }

    /// <summary>
    /// Checks a chunk's length before its fixed fields are read, so that a short one gives a clear
    /// error and its neighbour's bytes are not taken for fields.
    /// </summary>
    private static void Need(int length, int needed, string what)
    {
        if (length < needed)
        {
            throw new InvalidDataException($"'{what}' is {length} bytes, needs {needed}");
        }
    }

    private uint U32(int at) => BinaryPrimitives.ReadUInt32LittleEndian(_data.AsSpan(at, 4));

    /// <summary>
    /// Bytes outside ASCII come out as '?', so such an id matches none of the known tags but can
    /// still be shown in a message.
    /// </summary>
    private string FourCC(int at) => Encoding.ASCII.GetString(_data, at, 4);
}

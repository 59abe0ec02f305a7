using System.Runtime.InteropServices;

namespace KnottyDays.Platform.Video;

/// <summary>A read-only stream over a piece of a byte array, without copying it.</summary>
internal sealed class MemoryStreamView : MemoryStream
{
    public MemoryStreamView(ReadOnlyMemory<byte> bytes)
        : base(Array(bytes), Segment(bytes).Offset, Segment(bytes).Count, writable: false)
    {
    }

    private static byte[] Array(ReadOnlyMemory<byte> bytes) => Segment(bytes).Array!;

    private static ArraySegment<byte> Segment(ReadOnlyMemory<byte> bytes) =>
        MemoryMarshal.TryGetArray(bytes, out var segment) ? segment : new ArraySegment<byte>(bytes.ToArray());
}

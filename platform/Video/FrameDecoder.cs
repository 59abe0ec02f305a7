using StbImageSharp;

namespace KnottyDays.Platform.Video;

/// <summary>
/// Decodes a clip's frames on a worker thread into a small ring of <see cref="Capacity"/> RGBA
/// buffers, ahead of the picture. The main thread says which frame is due (<see cref="TakeDue"/>);
/// the worker never decodes a frame that is already late, so a slow machine drops frames instead of
/// drifting behind the sound. Memory is the ring and one decode at a time, whatever the clip's length.
/// </summary>
internal sealed class FrameDecoder : IDisposable
{
    public const int Capacity = 3;

    private readonly AviFile _file;
    private readonly object _gate = new();
    private readonly Slot[] _slots = new Slot[Capacity];
    private readonly Thread _thread;
    private int _next; // next frame the worker decodes
    private int _due;
    private int _generation; // bumped by a seek: older decodes are thrown away
    private bool _stopping;

    public FrameDecoder(AviFile file, int firstFrame)
    {
        _file = file;
        for (var i = 0; i < Capacity; i++)
        {
            _slots[i] = new Slot { Pixels = new byte[file.Width * file.Height * 4], Frame = -1 };
        }

        _next = firstFrame;
        _due = firstFrame;
        _thread = new Thread(Work) { IsBackground = true, Name = "Video decoder", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Set by the worker when a frame does not decode; the player reports it and stops.</summary>
    public string? Error { get; private set; }

    /// <summary>Frames decoded, and frames skipped because they were late (for the benchmark and the stats).</summary>
    public int Decoded { get; private set; }

    public int Dropped { get; private set; }

    /// <summary>Decodes one frame to RGBA, or throws <see cref="InvalidDataException"/>.</summary>
    public static void Decode(AviFile file, int frame, byte[] into)
    {
        // A zero-length chunk repeats the frame before it.
        var index = frame;
        while (index > 0 && file.Frames[index].Length == 0)
        {
            index--;
        }

        var chunk = file.Frames[index];
        if (chunk.Length == 0)
        {
            throw new InvalidDataException($"frame {frame} is empty");
        }

        ImageResult image;
        try
        {
            var bytes = file.Bytes(chunk);
            using var stream = new MemoryStreamView(bytes);
            image = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"frame {frame} does not decode: {e.Message}");
        }

        if (image.Width != file.Width || image.Height != file.Height)
        {
            throw new InvalidDataException($"frame {frame} is {image.Width}x{image.Height}, the clip {file.Width}x{file.Height}");
        }

        image.Data.AsSpan(0, into.Length).CopyTo(into);
    }

    /// <summary>
    /// Called by the main thread with the frame that is due: copies the newest decoded frame at or
    /// before it into <paramref name="into"/> and gives its number, or -1 when none is ready.
    /// Buffers of frames up to the due one go back to the worker.
    /// </summary>
    public int TakeDue(int due, Span<byte> into)
    {
        lock (_gate)
        {
            _due = due;
            Slot? best = null;
            foreach (var s in _slots)
            {
                if (s.Frame >= 0 && s.Frame <= due && (best is null || s.Frame > best.Frame))
                {
                    best = s;
                }
            }

            var shown = -1;
            if (best is not null)
            {
                best.Pixels.CopyTo(into);
                shown = best.Frame;
            }

            foreach (var s in _slots)
            {
                if (s.Frame >= 0 && s.Frame <= due)
                {
                    s.Frame = -1;
                }
            }

            Monitor.PulseAll(_gate);
            return shown;
        }
    }

    /// <summary>Starts over at <paramref name="frame"/> (a seek): buffered frames are dropped.</summary>
    public void Restart(int frame)
    {
        lock (_gate)
        {
            _generation++;
            _next = frame;
            _due = frame;
            foreach (var s in _slots)
            {
                s.Frame = -1;
            }

            Monitor.PulseAll(_gate);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            Monitor.PulseAll(_gate);
        }

        _thread.Join();
    }

    private void Work()
    {
        var scratch = new byte[_file.Width * _file.Height * 4];
        while (true)
        {
            int frame, generation;
            lock (_gate)
            {
                while (!_stopping && (_next >= _file.Frames.Count || Error is not null || FreeSlot() is null))
                {
                    Monitor.Wait(_gate);
                }

                if (_stopping)
                {
                    return;
                }

                if (_next < _due)
                {
                    Dropped += _due - _next;
                    _next = _due;
                }

                frame = _next++;
                generation = _generation;
            }

            try
            {
                Decode(_file, frame, scratch);
            }
            catch (InvalidDataException e)
            {
                lock (_gate)
                {
                    Error = e.Message;
                }

                continue;
            }

            lock (_gate)
            {
                if (generation != _generation || FreeSlot() is not { } slot)
                {
                    continue;
                }

                (slot.Pixels, scratch) = (scratch, slot.Pixels);
                slot.Frame = frame;
                Decoded++;
            }
        }
    }

    private Slot? FreeSlot() => Array.Find(_slots, s => s.Frame < 0);

    private sealed class Slot
    {
        public required byte[] Pixels;
        public int Frame;
    }
}

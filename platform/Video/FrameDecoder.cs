using System.Reflection;
using System.Runtime.CompilerServices;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Rendering;

namespace KnottyDays.Platform.Video;

/// <summary>
/// A player's worker thread: for the clip it is given (<see cref="Load"/>) it first turns the audio
/// tracks into clips, then decodes pictures ahead of the clock into a small ring of
/// <see cref="Capacity"/> RGBA buffers. The main thread only polls: <see cref="TakeAudio"/> once the
/// tracks are ready, and <see cref="TakeDue"/> with the frame that is due, which swaps the newest
/// decoded frame at or before it into the picture texture (no copy). The worker never decodes a frame
/// that is already late, so a slow machine drops frames instead of drifting behind the sound.
/// <para>
/// One thread and one set of buffers serve every clip the player shows: after the first clip of a
/// size, playing allocates nothing picture-sized. Memory is the ring, one decode at a time and the
/// decoder's planes, whatever the clip's length. A player that stands still (paused, ended, let go)
/// lets them go (<see cref="Trim"/>), some 10 MiB at 540x960: the worker makes them again, on its
/// own thread, when frames are due.
/// </para>
/// </summary>
internal sealed class FrameDecoder : IDisposable
{
    public const int Capacity = 3;

    private const string WarmUpClip = "KnottyDays.Platform.Video.warm-up.avi";

    private static int s_warm;

    private readonly object _gate = new();
    private readonly Slot[] _slots = new Slot[Capacity];
    private readonly Thread _thread;
    private AviFile? _file;
    private string _name = string.Empty;
    private bool _audioPending;
    private AudioClip[]? _audio;
    private int _next; // next frame the worker decodes
    private int _due;
    private int _generation; // bumped by a new clip or a seek: older work is thrown away
    private bool _stopping;
    private bool _held; // trimmed while the player stands still: nothing decoded until a frame is due again
    private bool _trim; // the worker is to let its own buffers go

    public FrameDecoder()
    {
        for (var i = 0; i < Capacity; i++)
        {
            _slots[i] = new Slot { Pixels = [], Frame = -1 };
        }

        _thread = new Thread(Work) { IsBackground = true, Name = "Video decoder", Priority = ThreadPriority.BelowNormal };
        _thread.Start();
    }

    /// <summary>Set by the worker when the clip's sound or a frame does not decode; the player reports it and stops.</summary>
    public string? Error { get; private set; }

    /// <summary>Frames decoded, and frames skipped because they were late (for the benchmark and the stats).</summary>
    public int Decoded { get; private set; }

    public int Dropped { get; private set; }

    /// <summary>Decodes one frame to RGBA, or throws <see cref="InvalidDataException"/> (tools and tests; playing uses the worker).</summary>
    public static void Decode(AviFile file, int frame, byte[] into) => Decode(new JpegFrameReader(), file, frame, into);

    /// <summary>Starts on a clip from <paramref name="firstFrame"/>: its sound first, then its pictures.</summary>
    public void Load(AviFile file, string name, int firstFrame)
    {
        lock (_gate)
        {
            _generation++;
            _file = file;
            _name = name;
            _audioPending = file.AudioTracks.Count > 0;
            _audio = null;
            _next = firstFrame;
            _due = firstFrame;
            _held = false;
            Error = null;
            Decoded = 0;
            Dropped = 0;
            ForgetFrames();
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>Stops working on the clip (the player let it go).</summary>
    public void Unload()
    {
        lock (_gate)
        {
            _generation++;
            _file = null;
            _audioPending = false;
            _audio = null;
            Error = null;
            DropBuffers();
        }
    }

    /// <summary>
    /// Lets the picture buffers go and decodes nothing more until a frame is due again (the picture
    /// already shown stays with its texture). The clip and its place are kept.
    /// </summary>
    public void Trim()
    {
        lock (_gate)
        {
            _generation++;
            _next = _due;
            _held = true;
            DropBuffers();
        }
    }

    // Under the lock: the ring's buffers go, and the worker is woken to drop its own.
    private void DropBuffers()
    {
        foreach (var s in _slots)
        {
            s.Frame = -1;
            s.Pixels = [];
        }

        _trim = true;
        Monitor.PulseAll(_gate);
    }

    /// <summary>Bytes of picture buffers the ring holds now (tests).</summary>
    internal long BufferedBytes
    {
        get
        {
            lock (_gate)
            {
                return _slots.Sum(s => (long)s.Pixels.Length);
            }
        }
    }

    /// <summary>True while converted tracks wait to be taken (tests wait on it without running frames).</summary>
    public bool AudioReady
    {
        get
        {
            lock (_gate)
            {
                return _audio is not null;
            }
        }
    }

    /// <summary>The clip's audio tracks once they are ready (handed over once), else null.</summary>
    public AudioClip[]? TakeAudio()
    {
        lock (_gate)
        {
            var audio = _audio;
            _audio = null;
            return audio;
        }
    }

    /// <summary>
    /// Called by the main thread with the frame that is due: swaps the newest decoded frame at or
    /// before it into <paramref name="picture"/> and gives its number, or -1 when none is ready.
    /// Without a picture texture (a clip's first frame at a new size) the frame's buffer itself is
    /// handed over in <paramref name="taken"/>, for a texture made around it: the worker makes
    /// itself another, so the main thread never allocates a picture. Buffers of frames up to the due
    /// one go back to the worker.
    /// </summary>
    public int TakeDue(int due, Texture? picture, out byte[]? taken)
    {
        taken = null;
        lock (_gate)
        {
            if (due != _due)
            {
                _held = false;
            }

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
                if (picture is not null)
                {
                    // The texture's previous pixels become the slot's buffer for a later frame.
                    picture.SwapPixels(ref best.Pixels);
                }
                else
                {
                    taken = best.Pixels;
                    best.Pixels = [];
                }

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
            _held = false;
            ForgetFrames();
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

    private static void Decode(JpegFrameReader reader, AviFile file, int frame, byte[] into)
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

        try
        {
            reader.Decode(file.Bytes(chunk), file.Width, file.Height, into);
        }
        catch (InvalidDataException e)
        {
            throw new InvalidDataException($"frame {frame} does not decode: {e.Message}", e);
        }
    }

    /// <summary>Compiles every method of <paramref name="types"/> and their nested types, on a pool thread.</summary>
    public static void CompileAhead(Type[] types) => ThreadPool.QueueUserWorkItem(_ => Compile(types));

    private static void Compile(Type[] types)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types.SelectMany(t => t.GetNestedTypes(BindingFlags.NonPublic | BindingFlags.Public).Prepend(t)))
        {
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (!method.IsAbstract && !method.ContainsGenericParameters)
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
            }
        }
    }

    // Runs the video code once on this thread, before any clip comes: done on the main thread at the
    // first clip instead, the compiler's work (some 20 ms in all) would stall that clip's first frames.
    // A tiny clip built into the engine goes through the parser, the sound and the picture decoder;
    // the player's own main-thread methods are compiled without running.
    private static void WarmUp(JpegFrameReader reader)
    {
        if (Interlocked.Exchange(ref s_warm, 1) != 0)
        {
            return;
        }

        Compile([typeof(VideoPlayer), typeof(FrameDecoder), typeof(Texture)]);
        using var stream = typeof(FrameDecoder).Assembly.GetManifestResourceStream(WarmUpClip);
        if (stream is null)
        {
            return;
        }

        try
        {
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            var file = AviFile.Parse(bytes);
            ConvertAudio(file, "warm-up", out _);
            Decode(reader, file, 0, new byte[file.Width * file.Height * 4]);
        }
        catch (InvalidDataException)
        {
            // Only a head start: the clips themselves report their own faults.
        }
    }

    private void Work()
    {
        var reader = new JpegFrameReader();
        WarmUp(reader);
        var scratch = Array.Empty<byte>();
        while (true)
        {
            AviFile file;
            int frame, generation;
            bool audio;
            string name;
            lock (_gate)
            {
                while (!_stopping && !_trim && !HasWork())
                {
                    Monitor.Wait(_gate);
                }

                if (_stopping)
                {
                    return;
                }

                if (_trim)
                {
                    _trim = false;
                    scratch = [];
                    reader = new JpegFrameReader(); // its planes go with it
                    continue;
                }

                file = _file!;
                name = _name;
                generation = _generation;
                audio = _audioPending;
                frame = -1;
                if (!audio)
                {
                    if (_next < _due)
                    {
                        Dropped += _due - _next;
                        _next = _due;
                    }

                    frame = _next++;
                }
            }

            if (audio)
            {
                var tracks = ConvertAudio(file, name, out var error);
                lock (_gate)
                {
                    if (_file == file && _audioPending)
                    {
                        _audio = error is null ? tracks : null;
                        _audioPending = false;
                        Error = error;
                    }
                }

                continue;
            }

            var size = file.Width * file.Height * 4;
            if (scratch.Length != size)
            {
                scratch = new byte[size];
            }

            try
            {
                Decode(reader, file, frame, scratch);
            }
            catch (InvalidDataException e)
            {
                lock (_gate)
                {
                    if (generation == _generation)
                    {
                        Error = e.Message;
                    }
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

    private static AudioClip[] ConvertAudio(AviFile file, string name, out string? error)
    {
        error = null;
        var tracks = new AudioClip[file.AudioTracks.Count];
        try
        {
            for (var i = 0; i < tracks.Length; i++)
            {
                tracks[i] = file.AudioTracks[i].ToClip($"{name} track {i}", file.Data);
            }
        }
        catch (ArgumentException e)
        {
            error = "an audio track does not decode: " + e.Message;
        }

        return tracks;
    }

    // Under the lock: something to do for the current clip.
    private bool HasWork() =>
        _file is { } file && Error is null && (_audioPending || (!_held && _next < file.Frames.Count && FreeSlot() is not null));

    private void ForgetFrames()
    {
        foreach (var s in _slots)
        {
            s.Frame = -1;
        }
    }

    private Slot? FreeSlot() => Array.Find(_slots, s => s.Frame < 0);

    private sealed class Slot
    {
        public required byte[] Pixels;
        public int Frame;
    }
}

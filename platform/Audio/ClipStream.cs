using KnottyDays.Platform.Diagnostics;
using NVorbis;

namespace KnottyDays.Platform.Audio;

/// <summary>
/// Plays a streamed clip (music) for one voice: a worker decodes the Ogg file a few seconds ahead
/// of the mixer into a ring buffer, and when the voice loops it carries straight on from the
/// file's start, so the loop point is as seamless as in a decoded clip. Frames are numbered on the
/// looped timeline (frame <c>n</c> is clip frame <c>n % Frames</c>). The worker starts when the
/// mixer first asks (no sound device: no decoding at all) and stops on <see cref="Dispose"/>, or by
/// itself when nobody has read for a while (it starts again when read).
/// </summary>
internal sealed class ClipStream : IDisposable
{
    /// <summary>How far ahead of the mixer the worker decodes.</summary>
    public const double AheadSeconds = 3.0;

    private const int Chunk = 2048;
    private static readonly TimeSpan s_idleStop = TimeSpan.FromSeconds(10);

    private readonly AudioClip _clip;
    private readonly int _channels;
    private readonly int _capacity; // frames
    private readonly short[] _ring;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly object _workerGate = new();
    private VorbisReader? _reader;
    private long _clipFrame; // frames of the current pass through the file
    private long _written;
    private long _consumed;
    private int _running;
    private volatile bool _loop;
    private volatile bool _ended;
    private volatile bool _disposed;

    public ClipStream(AudioClip clip, bool loop)
    {
        _clip = clip;
        _channels = clip.Channels;
        _capacity = Math.Max(4 * Chunk, (int)(AheadSeconds * clip.Frequency));
        _ring = new short[_capacity * _channels];
        _loop = loop;
    }

    /// <summary>Whether reaching the end goes on from the start (the voice's setting, mirrored by the mixer).</summary>
    public bool Loop
    {
        get => _loop;
        set => _loop = value;
    }

    /// <summary>Frames decoded so far on the looped timeline; frames below this (and not yet consumed) can be read.</summary>
    public long Written => Volatile.Read(ref _written);

    /// <summary>True once a clip that does not loop has been decoded to its end.</summary>
    public bool Ended => _ended;

    /// <summary>One sample of a frame that is written and not yet consumed.</summary>
    public short Sample(long frame, int channel) => _ring[((int)(frame % _capacity) * _channels) + channel];

    /// <summary>
    /// Called by the mixer: frames below <paramref name="frame"/> are no longer needed. Starts the worker
    /// when it is not running (the first read, or after it stopped for want of readers).
    /// </summary>
    public void Consume(long frame)
    {
        if (_disposed)
        {
            return;
        }

        if (frame > Volatile.Read(ref _consumed))
        {
            Volatile.Write(ref _consumed, frame);
        }

        if (Interlocked.CompareExchange(ref _running, 1, 0) == 0)
        {
            _ = Task.Factory.StartNew(Work, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }
        else if (_wake.CurrentCount == 0)
        {
            _wake.Release();
        }
    }

    private void Work()
    {
        lock (_workerGate)
        {
            try
            {
                var buffer = new float[Chunk * _channels];
                var idleSince = DateTime.UtcNow;
                while (!_disposed)
                {
                    var free = _capacity - 1 - (Written - Volatile.Read(ref _consumed));
                    if (free < Chunk || (_ended && !_loop))
                    {
                        if (DateTime.UtcNow - idleSince > s_idleStop)
                        {
                            return;
                        }

                        _wake.Wait(TimeSpan.FromMilliseconds(200));
                        continue;
                    }

                    idleSince = DateTime.UtcNow;
                    if (!Decode(buffer))
                    {
                        return;
                    }
                }
            }
            finally
            {
                Volatile.Write(ref _running, 0);
                if (_disposed)
                {
                    _reader?.Dispose();
                    _reader = null;
                }
            }
        }
    }

    /// <summary>Decodes one chunk into the ring (silence past a file shorter than its header); false after damage.</summary>
    private bool Decode(float[] buffer)
    {
        var total = _clip.Frames;
        if (_clipFrame >= total)
        {
            if (!_loop)
            {
                _ended = true;
                return true;
            }

            // On from the start: the frame after the last is the first, with no gap.
            _reader?.Dispose();
            _reader = null;
            _clipFrame = 0;
            _ended = false;
        }

        try
        {
            _reader ??= new VorbisReader(new MemoryStream(_clip.StreamFile!, writable: false), closeOnDispose: true);
            var want = (int)Math.Min(Chunk, total - _clipFrame);
            var read = _reader.ReadSamples(buffer, 0, want * _channels) / _channels;
            if (read <= 0)
            {
                // A file shorter than its header said: the clip keeps its length, in silence.
                Array.Clear(buffer, 0, want * _channels);
                read = want;
            }

            var at = Written;
            for (var f = 0; f < read; f++)
            {
                var slot = (int)((at + f) % _capacity) * _channels;
                for (var c = 0; c < _channels; c++)
                {
                    _ring[slot + c] = WavDecoder.FloatToShort(buffer[(f * _channels) + c]);
                }
            }

            _clipFrame += read;
            Volatile.Write(ref _written, at + read);
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error($"Audio clip {_clip.Name} is damaged after {_clipFrame / (double)_clip.Frequency:0.00} s: {e.Message}");
            _ended = true;
            _loop = false;
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _wake.Release();
        if (Volatile.Read(ref _running) == 0)
        {
            lock (_workerGate)
            {
                _reader?.Dispose();
                _reader = null;
            }
        }
    }
}

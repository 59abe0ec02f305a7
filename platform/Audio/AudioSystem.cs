using KnottyDays.Platform.Core;
using KnottyDays.Platform.Hosting;

namespace KnottyDays.Platform.Audio;

/// <summary>
/// The game's sound, one per engine (<see cref="Current"/>):
/// <list type="bullet">
/// <item>one-shot sounds: <see cref="PlayOneShot"/>, several at once, each at its own volume;</item>
/// <item>one music channel: <see cref="PlayMusic"/>, <see cref="StopMusic"/>;</item>
/// <item><see cref="AudioSource"/> components playing their clips;</item>
/// <item>a global <see cref="Volume"/> over all of it, with <see cref="FadeVolume"/> that reports its end.</item>
/// </list>
/// Play positions advance with real (unscaled) frame time at the end of every frame, so whether a
/// sound is playing, and when a fade ends, is the same with a sound card, without one and headless.
/// A sound device pulls the mix with <see cref="Mix"/> from its own thread.
/// </summary>
public sealed class AudioSystem : IFrameSystem
{
    private readonly object _gate = new();
    private readonly List<AudioVoice> _voices = new(32);
    private readonly Stack<AudioVoice> _pool = new();
    private readonly AudioVoice _music = new();
    private float _volume = 1f;
    private Fade _fade;
    private bool _paused;

    private AudioSystem(Engine engine)
    {
        engine.AddFrameSystem(FrameStage.EndOfFrame, this);
    }

    /// <summary>The running engine's audio, created on first use.</summary>
    public static AudioSystem Current => ForEngine(Engine.Current);

    public static AudioSystem ForEngine(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.GetOrAddService(static e => new AudioSystem(e));
    }

    /// <summary>The global volume, 0 to 1, over music, one-shots and sources. Setting it ends a running fade (which then reports its end).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            EndFade();
            lock (_gate)
            {
                _volume = Clamp01(value);
            }
        }
    }

    /// <summary>
    /// While true nothing plays and nothing moves on: music and sounds hold their place and go on
    /// from there when it is false again (the desktop pauses while its window is in the background).
    /// </summary>
    public bool Paused
    {
        get => _paused;
        set
        {
            lock (_gate)
            {
                _paused = value;
            }
        }
    }

    /// <summary>True while <see cref="FadeVolume"/> is changing the volume.</summary>
    public bool IsFading => _fade.Active;

    /// <summary>One-shot sounds still playing.</summary>
    public int OneShotsPlaying
    {
        get
        {
            var n = 0;
            foreach (var v in _voices)
            {
                n += v.Owner is null && !ReferenceEquals(v, _music) && v.Active ? 1 : 0;
            }

            return n;
        }
    }

    /// <summary>The music clip (null when none has been played or it was stopped).</summary>
    public AudioClip? MusicClip => _music.Active ? _music.Clip : null;

    public bool IsMusicPlaying => _music.Active;

    /// <summary>The decoding ahead of streamed music, once a sound device has started pulling it (tests).</summary>
    internal ClipStream? MusicStream => _music.Stream;

    /// <summary>The mixer's position in streamed music (tests).</summary>
    internal double MusicStreamFrame => _music.StreamFrame;

    /// <summary>Seconds into the music clip (0 when none plays).</summary>
    public float MusicTime => _music.Active ? (float)_music.Position : 0f;

    /// <summary>The music's own volume (under the global volume).</summary>
    public float MusicVolume
    {
        get => _music.Volume;
        set
        {
            lock (_gate)
            {
                _music.Volume = Clamp01(value);
            }
        }
    }

    /// <summary>Plays a clip once at a volume (0 to 1), over whatever else plays. A null clip does nothing.</summary>
    public void PlayOneShot(AudioClip? clip, float volume = 1f)
    {
        if (clip is null)
        {
            return;
        }

        lock (_gate)
        {
            var voice = _pool.Count > 0 ? _pool.Pop() : new AudioVoice();
            voice.Owner = null;
            voice.Start(clip, Clamp01(volume), loop: false);
            _voices.Add(voice);
        }
    }

    /// <summary>
    /// Plays a clip on the music channel, replacing the music that played. The same clip, still
    /// playing, goes on undisturbed (only its volume and looping are taken over). Null stops the music.
    /// </summary>
    public void PlayMusic(AudioClip? clip, bool loop = true, float volume = 1f)
    {
        if (clip is null)
        {
            StopMusic();
            return;
        }

        lock (_gate)
        {
            if (_music.Active && ReferenceEquals(_music.Clip, clip))
            {
                _music.Loop = loop;
                _music.Volume = Clamp01(volume);
                return;
            }

            _music.Start(clip, Clamp01(volume), loop);
            if (!_voices.Contains(_music))
            {
                _voices.Add(_music);
            }
        }
    }

    public void StopMusic()
    {
        lock (_gate)
        {
            _music.Active = false;
            _music.ReleaseStream();
            _voices.Remove(_music);
        }
    }

    /// <summary>
    /// Changes the global volume to <paramref name="target"/> (0 to 1) over <paramref name="seconds"/>
    /// of real time, then calls <paramref name="onComplete"/>. A zero duration sets it at once and
    /// calls back before returning. A fade that is replaced by a new one, or by setting
    /// <see cref="Volume"/>, calls its own callback at that moment, so no one waits for it forever.
    /// </summary>
    public void FadeVolume(float target, float seconds, Action? onComplete = null)
    {
        EndFade();
        target = Clamp01(target);
        if (!(seconds > 0f))
        {
            lock (_gate)
            {
                _volume = target;
            }

            onComplete?.Invoke();
            return;
        }

        _fade = new Fade(true, _volume, target, seconds, 0f, onComplete);
    }

    /// <summary>Stops every sound: one-shots, music and sources.</summary>
    public void StopAll()
    {
        lock (_gate)
        {
            foreach (var v in _voices)
            {
                v.Active = false;
            }
        }

        Sweep();
    }

    void IFrameSystem.RunFrame(FrameStage stage, FrameContext context) => Advance(context.Engine.Time.unscaledDeltaTime);

    /// <summary>Moves every play position and the fade on by <paramref name="seconds"/> (the host does this once a frame).</summary>
    internal void Advance(double seconds)
    {
        if (seconds > 0)
        {
            lock (_gate)
            {
                foreach (var v in _voices)
                {
                    v.Advance(seconds);
                }
            }

            Sweep();
        }

        if (_fade.Active)
        {
            var f = _fade;
            f.Elapsed += (float)seconds;
            var done = f.Elapsed >= f.Duration;
            lock (_gate)
            {
                _volume = done ? f.To : f.From + ((f.To - f.From) * (f.Elapsed / f.Duration));
            }

            _fade = f;
            if (done)
            {
                EndFade();
            }
        }
    }

    internal void Register(AudioVoice voice)
    {
        lock (_gate)
        {
            if (!_voices.Contains(voice))
            {
                _voices.Add(voice);
            }
        }
    }

    internal void Unregister(AudioVoice voice)
    {
        lock (_gate)
        {
            voice.Active = false;
            _voices.Remove(voice);
        }
    }

    /// <summary>The lock the mixer holds while it reads voices.</summary>
    internal object Gate => _gate;

    /// <summary>
    /// Adds the mix of everything playing to <paramref name="output"/> as interleaved stereo floats at
    /// <paramref name="sampleRate"/> (the output is cleared first), at <paramref name="masterVolume"/>.
    /// Safe to call from the sound device's thread.
    /// </summary>
    public void Mix(Span<float> output, int sampleRate, float masterVolume = 1f)
    {
        output.Clear();
        if (sampleRate < 1)
        {
            return;
        }

        var frames = output.Length / 2;
        lock (_gate)
        {
            if (_paused)
            {
                return;
            }

            var global = _volume * masterVolume;
            foreach (var v in _voices)
            {
                if (!v.Active || v.Mute || v.Clip is not { Frames: > 0 } clip)
                {
                    continue;
                }

                var gain = v.Volume * global / 32768f;
                if (gain <= 0f)
                {
                    AdvanceMix(v, clip, frames, sampleRate);
                    continue;
                }

                MixVoice(v, clip, output, frames, sampleRate, gain);
            }
        }
    }

    private static void MixVoice(AudioVoice v, AudioClip clip, Span<float> output, int frames, int sampleRate, float gain)
    {
        if (clip.IsStreamed)
        {
            MixStreamed(v, clip, output, frames, sampleRate, gain);
            return;
        }

        var samples = clip.SamplesSoFar;
        var channels = clip.Channels;
        var total = clip.Frames;
        var ready = clip.FramesReady;
        var step = clip.Frequency / (double)sampleRate;
        var pos = v.MixFrame;
        for (var i = 0; i < frames; i++)
        {
            // A clip still decoding: the voice waits at the decoder's front (in silence) instead of
            // playing the samples not written yet as silence and losing them.
            if (ready < total && pos + 1 >= ready)
            {
                break;
            }

            if (pos >= total)
            {
                if (!v.Loop)
                {
                    break;
                }

                pos %= total;
            }

            var index = (int)pos;
            var next = index + 1 < total ? index + 1 : (v.Loop ? 0 : index);
            var t = (float)(pos - index);
            var l0 = samples[index * channels];
            var l1 = samples[next * channels];
            var left = l0 + ((l1 - l0) * t);
            var right = left;
            if (channels > 1)
            {
                var r0 = samples[(index * channels) + 1];
                var r1 = samples[(next * channels) + 1];
                right = r0 + ((r1 - r0) * t);
            }

            output[2 * i] = Math.Clamp(output[2 * i] + (left * gain), -1f, 1f);
            output[(2 * i) + 1] = Math.Clamp(output[(2 * i) + 1] + (right * gain), -1f, 1f);
            pos += step;
        }

        v.MixFrame = pos;
    }

    /// <summary>
    /// A streamed clip, read from its voice's stream with the same resampling as a decoded one. Where
    /// the decoding has not got to yet (only just started), the voice waits there in silence.
    /// </summary>
    private static void MixStreamed(AudioVoice v, AudioClip clip, Span<float> output, int frames, int sampleRate, float gain)
    {
        var stream = v.Stream ??= new ClipStream(clip, v.Loop);
        stream.Loop = v.Loop;
        var channels = clip.Channels;
        long total = clip.Frames;
        var written = stream.Written;
        var step = clip.Frequency / (double)sampleRate;
        var pos = v.StreamFrame;
        for (var i = 0; i < frames; i++)
        {
            var index = (long)pos;
            if (!v.Loop && index >= total)
            {
                break;
            }

            var last = !v.Loop && index + 1 >= total;
            var next = last ? index : index + 1;
            if (next >= written)
            {
                break;
            }

            var t = (float)(pos - index);
            var l0 = stream.Sample(index, 0);
            var left = l0 + ((stream.Sample(next, 0) - l0) * t);
            var right = left;
            if (channels > 1)
            {
                var r0 = stream.Sample(index, 1);
                right = r0 + ((stream.Sample(next, 1) - r0) * t);
            }

            output[2 * i] = Math.Clamp(output[2 * i] + (left * gain), -1f, 1f);
            output[(2 * i) + 1] = Math.Clamp(output[(2 * i) + 1] + (right * gain), -1f, 1f);
            pos += step;
        }

        v.StreamFrame = pos;
        v.MixFrame = pos % total;
        stream.Consume((long)pos);
    }

    private static void AdvanceMix(AudioVoice v, AudioClip clip, int frames, int sampleRate)
    {
        if (clip.IsStreamed)
        {
            // Silent (volume 0): move on through what is decoded, so the decoding goes on too.
            var stream = v.Stream ??= new ClipStream(clip, v.Loop);
            stream.Loop = v.Loop;
            v.StreamFrame = Math.Min(v.StreamFrame + (frames * (clip.Frequency / (double)sampleRate)), Math.Max(0, stream.Written - 1));
            v.MixFrame = v.StreamFrame % clip.Frames;
            stream.Consume((long)v.StreamFrame);
            return;
        }

        v.MixFrame = Math.Min(v.MixFrame + (frames * (clip.Frequency / (double)sampleRate)), clip.FramesReady < clip.Frames ? Math.Max(0, clip.FramesReady - 1) : double.MaxValue);
        if (v.Loop)
        {
            v.MixFrame %= clip.Frames;
        }
    }

    /// <summary>Removes ended one-shots (back to the pool) and ended music; sources keep their voice.</summary>
    private void Sweep()
    {
        lock (_gate)
        {
            for (var i = _voices.Count - 1; i >= 0; i--)
            {
                var v = _voices[i];
                if (v.Active)
                {
                    continue;
                }

                _voices.RemoveAt(i);
                v.ReleaseStream();
                if (v.Owner is null && !ReferenceEquals(v, _music))
                {
                    v.Clip = null;
                    _pool.Push(v);
                }
            }
        }
    }

    private void EndFade()
    {
        if (!_fade.Active)
        {
            return;
        }

        var callback = _fade.OnComplete;
        _fade = default;
        callback?.Invoke();
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);

    private record struct Fade(bool Active, float From, float To, float Duration, float Elapsed, Action? OnComplete);
}

using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Rendering;
using KnottyDays.Platform.UI;

namespace KnottyDays.Platform.Video;

/// <summary>
/// Plays a <see cref="VideoClip"/> into a dynamic texture, shown by the <see cref="RawImage"/> on
/// the same object, with each audio track on an <see cref="AudioSource"/> of its own (per-track
/// volume and mute; a muted track keeps its place, so switching tracks never loses sync).
///
/// Contract: <see cref="Prepare"/> reads and checks the clip on a worker and raises
/// <see cref="PrepareCompleted"/> on the main thread; <see cref="Play"/> prepares first when needed.
/// While playing, the clock is the first track's play position (audio is the clock; without a
/// track, game time) and the picture shows the newest decoded frame that is due, so late frames are
/// dropped rather than let the picture drift. Reaching the end raises <see cref="EndReached"/> and
/// holds the last frame. Any fault of the clip (not an AVI, damaged, a frame that does not decode)
/// raises <see cref="ErrorReceived"/> with the reason and stops the player; nothing throws.
/// Headless the same happens on game time, since audio positions advance with the frame clock there.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private const int MaxTracks = AviFile.MaxAudioTracks;

    private readonly float[] _volumes = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f];
    private readonly bool[] _mutes = new bool[MaxTracks];
    private readonly List<AudioSource> _sources = [];
    private VideoClip? _clip;
    private Task<Prepared>? _preparing;
    private Prepared? _prepared;
    private FrameDecoder? _decoder;
    private Texture? _texture;
    private byte[]? _upload;
    private bool _playWhenPrepared;
    private double _time;
    private int _shownFrame = -1;

    public event Action<VideoPlayer>? PrepareCompleted;

    /// <summary>Raised on the first frame of playing (also after a pause).</summary>
    public event Action<VideoPlayer>? Started;

    public event Action<VideoPlayer>? EndReached;

    public event Action<VideoPlayer, string>? ErrorReceived;

    /// <summary>The clip to play; setting another one stops the player and forgets the preparation.</summary>
    public VideoClip? Clip
    {
        get => _clip;
        set
        {
            if (!ReferenceEquals(_clip, value))
            {
                Release();
                _clip = value;
            }
        }
    }

    public bool IsPrepared => _prepared is not null;

    public bool IsPlaying { get; private set; }

    /// <summary>The picture texture (null until prepared).</summary>
    public Texture? Texture => _texture;

    /// <summary>Audio tracks of the prepared clip (0 before preparation).</summary>
    public int AudioTrackCount => _prepared?.Tracks.Length ?? 0;

    /// <summary>Seconds of the clip (0 before preparation).</summary>
    public double Length => _prepared?.File.Length ?? 0;

    /// <summary>The number of the frame on screen (-1 before the first).</summary>
    public int Frame => _shownFrame;

    /// <summary>Frames the decoder skipped because they were late.</summary>
    public int DroppedFrames => _decoder?.Dropped ?? 0;

    /// <summary>Seconds into the clip; setting it seeks (the picture follows once the frame is decoded).</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0, Length);
            if (_prepared is null)
            {
                return;
            }

            _decoder?.Restart(FrameAt(_time));
            foreach (var s in _sources)
            {
                s.Stop();
            }

            if (IsPlaying)
            {
                StartAudio();
            }
        }
    }

    public void SetDirectAudioVolume(int track, float volume)
    {
        if (track is >= 0 and < MaxTracks)
        {
            _volumes[track] = Math.Clamp(volume, 0f, 1f);
            if (track < _sources.Count)
            {
                _sources[track].Volume = _volumes[track];
            }
        }
    }

    public float GetDirectAudioVolume(int track) => track is >= 0 and < MaxTracks ? _volumes[track] : 0f;

    public void SetDirectAudioMute(int track, bool mute)
    {
        if (track is >= 0 and < MaxTracks)
        {
            _mutes[track] = mute;
            if (track < _sources.Count)
            {
                _sources[track].Mute = mute;
            }
        }
    }

    public bool GetDirectAudioMute(int track) => track is >= 0 and < MaxTracks && _mutes[track];

    /// <summary>Starts reading the clip; <see cref="PrepareCompleted"/> (or <see cref="ErrorReceived"/>) follows on a later frame.</summary>
    public void Prepare()
    {
        if (_clip is null || _prepared is not null || _preparing is not null)
        {
            return;
        }

        var clip = _clip;
        _preparing = Task.Run(() => Prepared.Read(clip));
    }

    public void Play()
    {
        if (_clip is null)
        {
            return;
        }

        if (_prepared is null)
        {
            _playWhenPrepared = true;
            Prepare();
            return;
        }

        if (IsPlaying)
        {
            return;
        }

        if (_time >= Length)
        {
            Time = 0;
        }

        IsPlaying = true;
        StartAudio();
        Started?.Invoke(this);
    }

    /// <summary>Holds the picture and the sound where they are.</summary>
    public void Pause()
    {
        _playWhenPrepared = false;
        if (!IsPlaying)
        {
            return;
        }

        _time = Clock();
        IsPlaying = false;
        foreach (var s in _sources)
        {
            s.Stop();
        }
    }

    /// <summary>Stops and goes back to the start; the preparation is kept.</summary>
    public void Stop()
    {
        Pause();
        Time = 0;
    }

    protected internal override void OnUpdate()
    {
        if (_preparing is { } task)
        {
            // Prepared on the first frame after asking, in the window as headless, so scripts and
            // tests see the same frames; reading a clip and its first picture takes a few ms on the worker.
            task.Wait();
            _preparing = null;
            FinishPreparing(task);
            return;
        }

        if (_prepared is null || _decoder is null)
        {
            return;
        }

        if (IsPlaying)
        {
            _time = Math.Min(Clock(), Length);
        }

        ShowDueFrame();
        if (_decoder.Error is { } error)
        {
            Fail(error);
            return;
        }

        if (IsPlaying && _time >= Length)
        {
            Pause();
            _time = Length;
            EndReached?.Invoke(this);
        }
    }

    protected internal override void OnDestroy() => Release();

    private void FinishPreparing(Task<Prepared> task)
    {
        if (task.Result.Error is { } error)
        {
            Fail(error);
            return;
        }

        var prepared = task.Result;
        _prepared = prepared;
        _texture = Texture.CreateDynamic(prepared.File.Width, prepared.File.Height, $"Video {_clip?.Name}");
        _texture.SetPixels(prepared.FirstFrame);
        _shownFrame = 0;
        _upload = prepared.FirstFrame;
        if (SceneObject.GetComponent<RawImage>() is { } image)
        {
            image.Texture = _texture;
        }

        for (var i = 0; i < prepared.Tracks.Length; i++)
        {
            var source = SceneObject.AddComponent<AudioSource>();
            source.Clip = prepared.Tracks[i];
            source.Volume = _volumes[i];
            source.Mute = _mutes[i];
            _sources.Add(source);
        }

        _decoder = new FrameDecoder(prepared.File, FrameAt(_time));
        PrepareCompleted?.Invoke(this);
        if (_playWhenPrepared)
        {
            _playWhenPrepared = false;
            Play();
        }
    }

    private void ShowDueFrame()
    {
        var due = FrameAt(_time);
        if (due == _shownFrame || _upload is null || _texture is null)
        {
            return;
        }

        var shown = _decoder!.TakeDue(due, _upload);
        if (shown >= 0 && shown != _shownFrame)
        {
            _texture.SetPixels(_upload);
            _shownFrame = shown;
        }
    }

    // The first track is the clock while it plays (muted or not); past its end, or without one, game time.
    private double Clock()
    {
        if (_sources.Count > 0 && _sources[0].IsPlaying)
        {
            return _sources[0].Time;
        }

        return _time + GameTime.UnscaledDeltaTime;
    }

    private void StartAudio()
    {
        foreach (var s in _sources)
        {
            if (s.Clip is { } c && _time < c.Length)
            {
                s.Play();
                s.Time = (float)_time;
            }
        }
    }

    private int FrameAt(double time)
    {
        var count = _prepared?.File.Frames.Count ?? 0;
        return count == 0 ? 0 : Math.Clamp((int)(time * _prepared!.File.FramesPerSecond), 0, count - 1);
    }

    private void Fail(string message)
    {
        var name = _clip?.Name;
        Release();
        ErrorReceived?.Invoke(this, $"{name}: {message}");
    }

    // Back to a clip that is set but not prepared.
    private void Release()
    {
        IsPlaying = false;
        _playWhenPrepared = false;
        _preparing = null;
        _decoder?.Dispose();
        _decoder = null;
        foreach (var s in _sources)
        {
            s.Stop();
            if (!s.IsDestroyed)
            {
                Destroy(s);
            }
        }

        _sources.Clear();
        _prepared = null;
        _texture = null;
        _upload = null;
        _time = 0;
        _shownFrame = -1;
    }

    private sealed record Prepared(AviFile File, AudioClip[] Tracks, byte[] FirstFrame, string? Error)
    {
        public static Prepared Read(VideoClip clip)
        {
            try
            {
                var file = AviFile.Parse(clip.File);
                var tracks = file.AudioTracks.Select((t, i) => t.ToClip($"{clip.Name} track {i}", clip.File)).ToArray();
                var first = new byte[file.Width * file.Height * 4];
                FrameDecoder.Decode(file, 0, first);
                return new Prepared(file, tracks, first, null);
            }
            catch (InvalidDataException e)
            {
                return new Prepared(null!, [], [], e.Message);
            }
        }
    }
}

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
/// Contract: <see cref="Prepare"/> is answered on the player's next frame: the clip's structure
/// (headers and index, some microseconds a second of clip) is checked on the main thread and
/// <see cref="PrepareCompleted"/> or <see cref="ErrorReceived"/> follows at once, so the events fall
/// on the same frames in the window as headless, however fast the machine. The sound and the
/// pictures are decoded on the player's worker and join when ready: the main thread never waits for
/// them. <see cref="Play"/> prepares first when needed. While playing, the clock is the first track's
/// play position once its sound is there (audio is the clock; before that, and without a track, game
/// time, which is what the track's position follows too), and the picture shows the newest decoded
/// frame that is due, so late frames are dropped rather than let the picture drift. Reaching the end
/// raises <see cref="EndReached"/> and holds the last frame. Any fault of the clip (not an AVI,
/// damaged, a frame that does not decode) raises <see cref="ErrorReceived"/> with the reason and
/// stops the player; nothing throws. One texture and one worker serve every clip the player shows.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private const int MaxTracks = AviFile.MaxAudioTracks;

    private readonly float[] _volumes = [1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f];
    private readonly bool[] _mutes = new bool[MaxTracks];
    private readonly List<AudioSource> _sources = [];
    private VideoClip? _clip;
    private bool _preparing;
    private AviFile? _file;
    private FrameDecoder? _decoder;
    private Texture? _texture; // kept from clip to clip while the size stays
    private Texture? _blank; // shown until a clip's first picture is decoded
    private bool _hasPicture;
    private int _tracks; // audio tracks attached to sources (0 until the worker has their sound)
    private bool _playWhenPrepared;
    private double _time;
    private int _shownFrame = -1;
    private int _stillFrames;

    /// <summary>Frames a prepared player may stand still before its decoder lets its picture buffers go (two seconds).</summary>
    internal const int TrimAfterFrames = 120;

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

    public bool IsPrepared => _file is not null;

    public bool IsPlaying { get; private set; }

    /// <summary>The picture texture (null until prepared; a transparent one until the first frame is decoded).</summary>
    public Texture? Texture => _file is null ? null : _hasPicture ? _texture : _blank;

    /// <summary>Audio tracks of the prepared clip (0 before preparation).</summary>
    public int AudioTrackCount => _file?.AudioTracks.Count ?? 0;

    /// <summary>True once the prepared clip's sound plays from its sources (the worker has decoded it).</summary>
    public bool HasSound => _tracks > 0;

    /// <summary>The worker has the prepared clip's sound: the next frame attaches it (for tests, which wait without running frames).</summary>
    internal bool SoundDecoded => _tracks > 0 || (_decoder?.AudioReady ?? false);

    /// <summary>Seconds of the clip (0 before preparation).</summary>
    public double Length => _file?.Length ?? 0;

    /// <summary>The number of the frame on screen (-1 before the first).</summary>
    public int Frame => _shownFrame;

    /// <summary>Bytes of decoded pictures waiting in the decoder's ring (tests).</summary>
    internal long BufferedBytes => _decoder?.BufferedBytes ?? 0;

    /// <summary>Frames the decoder skipped because they were late.</summary>
    public int DroppedFrames => _decoder?.Dropped ?? 0;

    /// <summary>Seconds into the clip; setting it seeks (the picture follows once the frame is decoded).</summary>
    public double Time
    {
        get => _time;
        set
        {
            _time = Math.Clamp(value, 0, Length);
            if (_file is null)
            {
                return;
            }

            _decoder?.Restart(FrameAt(_time));
            StopAudio();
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
            if (track < _tracks)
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
            if (track < _tracks)
            {
                _sources[track].Mute = mute;
            }
        }
    }

    public bool GetDirectAudioMute(int track) => track is >= 0 and < MaxTracks && _mutes[track];

    /// <summary>Asks for the clip to be read; <see cref="PrepareCompleted"/> (or <see cref="ErrorReceived"/>) follows on the player's next frame.</summary>
    public void Prepare()
    {
        if (_clip is not null && _file is null)
        {
            _preparing = true;
        }
    }

    public void Play()
    {
        if (_clip is null)
        {
            return;
        }

        if (_file is null)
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

    /// <summary>Holds the picture and the sound where they are: at the time of this frame's clock.</summary>
    public void Pause()
    {
        _playWhenPrepared = false;
        if (!IsPlaying)
        {
            return;
        }

        // Not the sound's own position, which the mixer has already moved on by a frame and which
        // is there or not depending on the worker: the frame's clock is the same in every run.
        IsPlaying = false;
        StopAudio();
    }

    /// <summary>Stops and goes back to the start; the preparation is kept.</summary>
    public void Stop()
    {
        Pause();
        Time = 0;
    }

    protected internal override void OnUpdate()
    {
        if (_preparing)
        {
            _preparing = false;
            FinishPreparing();
            return;
        }

        if (_file is null || _decoder is null)
        {
            return;
        }


        if (IsPlaying)
        {
            _time = Math.Min(Clock(), Length);
        }

        // Standing still (paused or at its end) for a while, the player lets the decoder's buffers go.
        _stillFrames = IsPlaying ? 0 : _stillFrames + 1;
        if (_stillFrames == TrimAfterFrames)
        {
            _decoder.Trim();
        }

        if (_tracks == 0 && _decoder.TakeAudio() is { } tracks)
        {
            AttachAudio(tracks);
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

    /// <summary>
    /// Compiles the methods of <paramref name="types"/> (and of their nested types) on a worker now,
    /// so that the first clip's frames do not wait for the compiler on the main thread. The player
    /// does it for its own code when it is created; a game passes the classes that handle its clips.
    /// </summary>
    public static void CompileAhead(params Type[] types) => FrameDecoder.CompileAhead(types);

    // The worker starts with the player (at scene load), so the first clip's frame finds it ready
    // and the video code already compiled (see FrameDecoder). Two sources are made ready too: the
    // usual clip has two tracks, and making them on the clip's own frames would cost that frame
    // the components' set-up.
    protected internal override void OnCreate()
    {
        _decoder ??= new FrameDecoder();
        _blank ??= Texture.CreateDynamic(1, 1, "Video (no picture yet)");
        while (_sources.Count < 2)
        {
            _sources.Add(SceneObject.AddComponent<AudioSource>());
        }
    }

    protected internal override void OnDestroy()
    {
        Release();
        _decoder?.Dispose();
        _decoder = null;
    }

    private void FinishPreparing()
    {
        AviFile file;
        try
        {
            file = AviFile.Parse(_clip!.ReadFile());
        }
        catch (InvalidDataException e)
        {
            Fail(e.Message);
            return;
        }

        _file = file;
        _hasPicture = false;
        if (SceneObject.GetComponent<RawImage>() is { } image)
        {
            image.Texture = _blank ??= Texture.CreateDynamic(1, 1, "Video (no picture yet)");
        }

        (_decoder ??= new FrameDecoder()).Load(file, _clip.Name, FrameAt(_time));
        PrepareCompleted?.Invoke(this);
        if (_playWhenPrepared)
        {
            _playWhenPrepared = false;
            Play();
        }
    }

    // The worker has the sound: the sources take it, and join the clock where it has got to.
    private void AttachAudio(AudioClip[] tracks)
    {
        for (var i = 0; i < tracks.Length; i++)
        {
            if (i == _sources.Count)
            {
                _sources.Add(SceneObject.AddComponent<AudioSource>());
            }

            var source = _sources[i];
            source.Clip = tracks[i];
            source.Volume = _volumes[i];
            source.Mute = _mutes[i];
        }

        _tracks = tracks.Length;
        if (IsPlaying)
        {
            StartAudio();
        }
    }

    // The picture texture is kept while clips keep its size; a clip of a new size gets a texture
    // made around its first decoded frame, so the main thread never allocates or clears a picture.
    private void ShowDueFrame()
    {
        var due = FrameAt(_time);
        if (due == _shownFrame || _file is not { } file)
        {
            return;
        }

        var reused = _texture is { } t && t.Width == file.Width && t.Height == file.Height ? t : null;
        var shown = _decoder!.TakeDue(due, reused, out var taken);
        if (shown < 0)
        {
            return;
        }

        if (taken is not null)
        {
            _texture = Texture.CreateDynamic(file.Width, file.Height, taken, $"Video {SceneObject.Name}");
        }

        _shownFrame = shown;
        if (!_hasPicture)
        {
            _hasPicture = true;
            if (SceneObject.GetComponent<RawImage>() is { } image)
            {
                image.Texture = _texture;
            }
        }
    }

    // The first track is the clock while it plays (muted or not); past its end, or without one, game time.
    private double Clock()
    {
        if (_tracks > 0 && _sources[0].IsPlaying)
        {
            return _sources[0].Time;
        }

        return _time + GameTime.UnscaledDeltaTime;
    }

    private void StartAudio()
    {
        for (var i = 0; i < _tracks; i++)
        {
            var s = _sources[i];
            if (s.Clip is { } c && _time < c.Length)
            {
                s.Play();
                s.Time = (float)_time;
            }
        }
    }

    private void StopAudio()
    {
        for (var i = 0; i < _tracks; i++)
        {
            _sources[i].Stop();
        }
    }

    private int FrameAt(double time)
    {
        var count = _file?.Frames.Count ?? 0;
        return count == 0 ? 0 : Math.Clamp((int)(time * _file!.FramesPerSecond), 0, count - 1);
    }

    private void Fail(string message)
    {
        var name = _clip?.Name;
        Release();
        ErrorReceived?.Invoke(this, $"{name}: {message}");
    }

    // Back to a clip that is set but not prepared; the worker, the sources and the texture stay for the next clip.
    private void Release()
    {
        IsPlaying = false;
        _playWhenPrepared = false;
        _preparing = false;
        _decoder?.Unload();
        foreach (var s in _sources)
        {
            if (!s.IsDestroyed)
            {
                s.Clip = null;
            }
        }

        _tracks = 0;
        _file = null;
        _hasPicture = false;
        _time = 0;
        _shownFrame = -1;
    }
}

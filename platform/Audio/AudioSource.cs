using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;

namespace KnottyDays.Platform.Audio;

/// <summary>
/// Plays a clip for its object: <see cref="Play"/> starts it from the beginning, <see cref="Stop"/>
/// ends it, <see cref="Loop"/> repeats it, <see cref="Volume"/> (0 to 1) sits under the global volume.
/// <see cref="IsPlaying"/> turns false once the clip's length has passed (real time, also without a
/// sound device). Disabling the component or its object stops it; with <see cref="PlayOnAwake"/> it
/// starts whenever it is enabled. Changing <see cref="Clip"/> stops the old clip.
/// </summary>
public sealed class AudioSource : Behaviour
{
    [SerializeField]
    private AudioClip? clip;

    [SerializeField]
    private float volume = 1f;

    [SerializeField]
    private bool loop;

    [SerializeField]
    private bool mute;

    [SerializeField]
    private bool playOnAwake;

    private AudioVoice? _voice;
    private AudioSystem? _system;
    private bool _playWhenEnabled;

    public AudioClip? Clip
    {
        get => clip;
        set
        {
            if (ReferenceEquals(clip, value))
            {
                return;
            }

            Stop();
            clip = value;
        }
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Sync();
        }
    }

    public bool Loop
    {
        get => loop;
        set
        {
            loop = value;
            Sync();
        }
    }

    /// <summary>Silences the source without stopping it (time still passes).</summary>
    public bool Mute
    {
        get => mute;
        set
        {
            mute = value;
            Sync();
        }
    }

    /// <summary>Starts playing whenever the component is enabled (scene start included).</summary>
    public bool PlayOnAwake
    {
        get => playOnAwake;
        set => playOnAwake = value;
    }

    public bool IsPlaying => _voice is { Active: true };

    /// <summary>Seconds into the clip (0 when stopped); setting it while playing seeks (the mixer follows).</summary>
    public float Time
    {
        get => _voice is { Active: true } v ? (float)v.Position : 0f;
        set
        {
            if (_voice is { Active: true, Clip: { IsStreamed: false } c } v && _system is { } system)
            {
                lock (system.Gate)
                {
                    v.Position = Math.Clamp(value, 0f, c.Length);
                    v.MixFrame = v.Position * c.Frequency;
                }
            }
        }
    }

    /// <summary>Plays the clip from the beginning (restarting it if it was playing). Without a clip, or while disabled, nothing plays.</summary>
    public void Play()
    {
        if (clip is null)
        {
            return;
        }

        if (!IsActiveAndEnabled)
        {
            if (Enabled && SceneObject.ActiveInHierarchy)
            {
                // Still being created (a scene or template under construction): play once enabled.
                _playWhenEnabled = true;
                return;
            }

            Log.Warning($"Audio source on \"{SceneObject.Name}\" is disabled and cannot play {clip.Name}.");
            return;
        }

        var system = _system ??= AudioSystem.ForEngine(Engine);
        var voice = _voice ??= new AudioVoice { Owner = this };
        lock (system.Gate)
        {
            voice.Start(clip, volume, loop);
            voice.Mute = mute;
        }

        system.Register(voice);
    }

    public void Stop()
    {
        _playWhenEnabled = false;
        if (_voice is { } voice && _system is { } system)
        {
            system.Unregister(voice);
        }
    }

    /// <summary>Plays another clip once at this source's volume times <paramref name="volumeScale"/>, over what the source plays.</summary>
    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f) =>
        (_system ??= AudioSystem.ForEngine(Engine)).PlayOneShot(oneShot, volume * volumeScale);

    protected internal override void OnEnable()
    {
        if (playOnAwake || _playWhenEnabled)
        {
            _playWhenEnabled = false;
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    protected internal override void OnDestroy() => Stop();

    private void Sync()
    {
        if (_voice is not { } voice || _system is not { } system)
        {
            return;
        }

        lock (system.Gate)
        {
            voice.Volume = volume;
            voice.Loop = loop;
            voice.Mute = mute;
        }
    }
}

using BenchmarkDotNet.Attributes;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
namespace KnottyDays.Bench;

/// <summary>
/// One frame of sound: play positions and a running fade advanced by 1/60 s, then a frame's worth
/// of the mix (735 stereo frames at 44.1 kHz) with music, 16 overlapping one-shots and 8 looping
/// sources. Budget: nothing allocated per frame (the sound device pulls the mix on its own thread).
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private readonly float[] _output = new float[735 * 2];
    private HeadlessHost _host = null!;
    private AudioSystem _audio = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.SetConsoleEnabled(false);
        _host = new HeadlessHost(seed: 1);
        _audio = AudioSystem.Current;
        var samples = new short[22050 * 2 * 30];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = (short)((i * 37) % 20000 - 10000);
        }

        var clip = new AudioClip("long", 2, 22050, samples);
        _audio.PlayMusic(clip);
        for (var i = 0; i < 16; i++)
        {
            _audio.PlayOneShot(clip, 0.5f);
        }

        for (var i = 0; i < 8; i++)
        {
            var source = new SceneObject($"Speaker{i}").AddComponent<AudioSource>();
            source.Clip = clip;
            source.Loop = true;
            source.Play();
        }

        _audio.FadeVolume(0.5f, 1e9f);
    }

    [Benchmark]
    public float AdvanceAndMixOneFrame()
    {
        _audio.Advance(1.0 / 60.0);
        _audio.Mix(_output, 44100);
        return _output[100];
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();
}

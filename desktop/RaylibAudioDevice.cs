/*
 * Links two threads through static fields: the constructor opens and starts the stream, Update
 * publishes the current engine's audio system, and Fill, on the device's thread, reads that system
 * and the master volume for each buffer. Dispose stops the stream before it drops the system.
 * Without a valid stream, Update does nothing.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Hosting;
using Raylib_cs;

namespace KnottyDays.Desktop;

/// <summary>
/// The sound card through Raylib's audio device: one stereo float stream whose callback, on the
/// device's own thread, pulls the mix of the running engine's <see cref="AudioSystem"/>.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    public const int SampleRate = 44100;

    /// <summary>
    /// Static because an UnmanagedCallersOnly method must be static and so has no instance to read
    /// from.
    /// </summary>
    private static AudioSystem? s_system;
    private static float s_master = 1f;
    /// <summary>
    /// Goes from 0 to 1 at the first exception in Fill and is not set back, so Update publishes no
    /// system after that, even for a new game.
    /// </summary>
    private static int s_failed;
    /// <summary>
    /// Counts the frames Fill was asked for, silent ones included: 88200 of them are logged as 2.0
    /// s.
    /// </summary>
    private static long s_framesMixed;

    private AudioStream _stream;
    private bool _open;

    public RaylibAudioDevice()
    {
        _stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
        if (!Raylib.IsAudioStreamValid(_stream))
        {
            Log.Warning("No sound device: the game runs silent.");
            return;
        }

        Raylib.SetAudioStreamCallback(_stream, &Fill);
        Raylib.PlayAudioStream(_stream);
        _open = true;
    }

    public bool IsAvailable => _open;

    public float MasterVolume
    {
        get => Volatile.Read(ref s_master);
        set => Volatile.Write(ref s_master, Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Follows the running engine (a new game after a restart gets its own audio system).</summary>
    public void Update()
    {
        if (_open && Engine.HasCurrent && Volatile.Read(ref s_failed) == 0)
        {
            var system = AudioSystem.Current;
            if (!ReferenceEquals(Volatile.Read(ref s_system), system))
            {
                Volatile.Write(ref s_system, system);
            }
        }
    }

    public void Dispose()
    {
        if (_open)
        {
            _open = false;
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Sound device closed after {Interlocked.Read(ref s_framesMixed) / (double)SampleRate:0.0} s of sound."));
        }

        Volatile.Write(ref s_system, null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        // A frame is one float per channel, so 512 frames need a span of 1024.
        var output = new Span<float>(buffer, (int)frames * 2);
        Interlocked.Add(ref s_framesMixed, frames);
        try
        {
            if (Volatile.Read(ref s_system) is { } system)
            {
                system.Mix(output, SampleRate, Volatile.Read(ref s_master));
            }
            else
            {
                output.Clear();
            }
        }
#pragma warning disable CA1031 // Nothing may leave the device's thread: an exception there ends the process.
        catch (Exception e)
#pragma warning restore CA1031
        {
            // Mix may have written part of the buffer before it threw, so all of it is zeroed.
            output.Clear();
            // Exchange returns the old value, so only the first failure logs and drops the system.
            if (Interlocked.Exchange(ref s_failed, 1) == 0)
            {
                Log.Error($"Sound mixing failed, the game goes silent: {e.Message}");
                Volatile.Write(ref s_system, null);
            }
        }
    }
}

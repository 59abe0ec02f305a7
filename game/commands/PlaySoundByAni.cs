using System.Collections;
using System.Globalization;
using KnottyDays.Platform.Audio;
using KnottyDays.Platform.Core;
using KnottyDays.Platform.Diagnostics;
using KnottyDays.Platform.Storage;
namespace KnottyDays.Game;

/// <summary>Sounds for animation events of its object, at the data flowchart's "Volume".</summary>
public sealed class PlaySoundByAni : Behaviour
{
    /// <summary>Plays the clip once.</summary>
    public void PlaySound(AudioClip clip) => CommandSound.Play(clip);

    /// <summary>
    /// <paramref name="text"/> is "name-seconds": after that many seconds, plays "Audios/name" once at
    /// the "Volume" of that moment. A text without a number of seconds is logged and plays nothing.
    /// </summary>
    public void PlaySoundByIE(string text)
    {
        var parts = (text ?? string.Empty).Split('-');
        if (parts.Length < 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds))
        {
            Log.Error($"PlaySoundByIE on '{Name}': \"{text}\" is not \"name-seconds\"; no sound.");
            return;
        }

        StartCoroutine(PlayLater(parts[0], seconds));
    }

    private static IEnumerator PlayLater(string name, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        CommandSound.Play(Resources.Load<AudioClip>("Audios/" + name));
    }
}

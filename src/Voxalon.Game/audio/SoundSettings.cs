using Voxalon.Game.Core;

namespace Voxalon.Game.Audio;

/// <summary>
/// The player's sound settings: music and effects levels in percent and the mute switch. Each
/// change goes to the preference store and to the audio manager's buses at once; the stored
/// values are read when the launch's audio manager wakes.
/// </summary>
public static class SoundSettings
{
    /// <summary>One press of a volume button moves the level this far.</summary>
    public const int StepPercent = 10;

    public enum Bus { Music, Effects }

    /// <summary>The bus's level as shown: a percentage in steps the buttons reach.</summary>
    public static int Percent(Bus bus)
        => (int)MathF.Round((bus == Bus.Music ? AudioManager.musicVolume : AudioManager.effectsVolume) * PrefKeys.MaxVolumePercent);

    public static bool Muted => !AudioManager.audioOn;

    /// <summary>Sets the bus's level (held within 0..100) and stores it.</summary>
    public static void SetPercent(Bus bus, int percent)
    {
        int p = Math.Clamp(percent, 0, PrefKeys.MaxVolumePercent);
        float level = p / (float)PrefKeys.MaxVolumePercent;
        if (bus == Bus.Music)
        {
            PrefKeys.MusicVolume.Set(p);
            AudioManager.musicVolume = level;
        }
        else
        {
            PrefKeys.EffectsVolume.Set(p);
            AudioManager.effectsVolume = level;
        }
    }

    /// <summary>One step up (+1) or down (-1), landing on the step grid from any stored value.</summary>
    public static void Step(Bus bus, int direction)
    {
        int p = Percent(bus);
        int snapped = direction > 0 ? (p / StepPercent + 1) * StepPercent : ((p + StepPercent - 1) / StepPercent - 1) * StepPercent;
        SetPercent(bus, snapped);
    }

    public static void SetMuted(bool muted)
    {
        PrefKeys.SoundMuted.Set(muted ? 1 : 0);
        AudioManager.SetAudioStatus(!muted);
    }

    /// <summary>Applies the stored settings to this launch's buses and sources.</summary>
    public static void Load()
    {
        AudioManager.musicVolume = PrefKeys.MusicVolume.Get() / (float)PrefKeys.MaxVolumePercent;
        AudioManager.effectsVolume = PrefKeys.EffectsVolume.Get() / (float)PrefKeys.MaxVolumePercent;
        // The switch starts on with each launch; only a stored mute turns it off.
        if (PrefKeys.SoundMuted.Get() == 1) AudioManager.SetAudioStatus(false);
    }
}

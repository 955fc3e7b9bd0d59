using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;

namespace Voxalon.Game.Profile;

/// <summary>
/// An on/off switch for one setting that lives elsewhere (the haptics switch, the window's full
/// screen, the sound's mute, calm motion). It shows the setting's current state every frame, so a change made by F11 or by the
/// other copy of the switch shows here too.
/// </summary>
public sealed class SettingSwitch : Behaviour
{
    public enum Setting { Haptics, FullScreen, Mute, CalmMotion }

    public Setting setting;
    public Image? stateImage;
    public Sprite? onSprite, offSprite;
    public Image? background;
    public Color onColor = Color.white, offColor = Color.white;

    /// <summary>The setting's current state.</summary>
    public bool IsOn => setting switch
    {
        Setting.Haptics => HapticToggleControl.Instance?.hapticActive ?? PrefKeys.HapticActive.Get() == 1,
        Setting.Mute => SoundSettings.Muted,
        Setting.CalmMotion => AccessibilitySettings.CalmMotion,
        _ => Host.Screen.fullScreen,
    };

    protected override void Start() => Show(IsOn);

    protected override void Update() => Show(IsOn);

    public void Press()
    {
        Host.Haptics.Selection();
        switch (setting)
        {
            case Setting.Haptics:
                if (HapticToggleControl.Instance is { } h) h.ToggleHaptic();
                else
                {
                    // No switch in this scene: the same write and plug-in switch the haptics switch makes.
                    bool on = PrefKeys.HapticActive.Get() != 1;
                    PrefKeys.HapticActive.Set(on ? 1 : 0);
                    Host.Haptics.HapticsActive = on;
                }
                break;
            case Setting.FullScreen:
                Host.Screen.fullScreen = !Host.Screen.fullScreen;
                break;
            case Setting.Mute:
                SoundSettings.SetMuted(!SoundSettings.Muted);
                break;
            case Setting.CalmMotion:
                AccessibilitySettings.SetCalmMotion(!AccessibilitySettings.CalmMotion);
                break;
        }
        Show(IsOn);
    }

    private void Show(bool on)
    {
        if (stateImage != null) stateImage.sprite = on ? onSprite : offSprite;
        if (background != null) background.color = on ? onColor : offColor;
    }
}

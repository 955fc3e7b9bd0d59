using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Profile;

/// <summary>The switch that turns haptic feedback on and off; it owns the haptics plug-in's global switch.</summary>
public class HapticToggleControl : Behaviour
{
    public Image? hapticImage;
    public Sprite? activeSprite;
    public Sprite? deActiveSprite;
    /// <summary>Optional: the switch's plate, tinted to match.</summary>
    public Image? switchBackground;
    public Color activeColor = Color.white, deActiveColor = Color.white;

    public bool hapticActive { get; private set; } = true;

    public static HapticToggleControl? Instance => Singleton.Get<HapticToggleControl>();

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Error);

    protected override void OnDestroy() => Singleton.Release(this);

    // Applied at every scene start: the stored choice is the truth, whatever the plug-in held.
    protected override void Start() => Apply(PrefKeys.HapticActive.Get() == 1);

    public void ToggleHaptic() => SetHapticStatus(!hapticActive);

    public void SetHapticStatus(bool status)
    {
        PrefKeys.HapticActive.Set(status ? 1 : 0);
        Apply(status);
    }

    private void Apply(bool status)
    {
        hapticActive = status;
        Host.Haptics.HapticsActive = status;
        if (hapticImage != null) hapticImage.sprite = status ? activeSprite : deActiveSprite;
        if (switchBackground != null) switchBackground.color = status ? activeColor : deActiveColor;
    }
}

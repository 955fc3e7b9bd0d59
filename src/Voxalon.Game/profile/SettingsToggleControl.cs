using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Profile;

/// <summary>
/// The settings panel behind the start screen's cog. "Active" shows the cog (and lets the panel
/// open), "Open" shows the panel. While open the panel's backdrop takes the pointer, and a tap
/// never starts a match.
/// </summary>
public class SettingsToggleControl : Behaviour, IStopsStart
{
    public const string ActiveBool = "Active";
    public const string OpenBool = "Open";
    public const string EntranceState = "Entrance";

    public Animator? anim;
    private bool _toggle;

    public static SettingsToggleControl? Instance => Singleton.Get<SettingsToggleControl>();

    /// <summary>True while the panel is open.</summary>
    public bool IsOpen => _toggle;

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Error);

    protected override void OnDestroy() => Singleton.Release(this);

    protected override void Start() => anim?.Play(EntranceState, 0, 1f);

    public void Activate() => anim?.SetBool(ActiveBool, true);

    public void Deactivate()
    {
        anim?.SetBool(ActiveBool, false);
        _toggle = false;
        anim?.SetBool(OpenBool, false);
    }

    public void Toggle()
    {
        _toggle = !_toggle;
        Host.Haptics.Selection();
        anim?.SetBool(OpenBool, _toggle);
    }

    public bool IsItemStoppingStart() => _toggle;
}

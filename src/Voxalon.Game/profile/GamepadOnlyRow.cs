using Voxalon.Engine;

namespace Voxalon.Game.Profile;

/// <summary>
/// Shows a settings row only while a gamepad is connected: on the desktop the vibration switch has
/// nothing to shake without one. The row's object stays active (its switch still applies the stored
/// choice when the scene starts); only its plate and children are hidden, and a list of rows closes
/// up over it.
/// </summary>
public sealed class GamepadOnlyRow : Behaviour
{
    private bool? _shown;

    public bool Shown => _shown ?? true;

    protected override void Start() => Apply(Host.Input.gamepadConnected);

    protected override void Update()
    {
        bool connected = Host.Input.gamepadConnected;
        if (_shown != connected) Apply(connected);
    }

    private void Apply(bool show)
    {
        _shown = show;
        if (GetComponent<Graphic>() is Behaviour plate) plate.enabled = show;
        for (int i = 0; i < transform.childCount; i++) transform.GetChild(i).gameObject.SetActive(show);
        var element = GetComponent<LayoutElement>() ?? gameObject.AddComponent<LayoutElement>();
        element.ignoreLayout = !show;
    }
}

using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Gifts;
using Voxalon.Game.Match;

namespace Voxalon.Game.UI;

/// <summary>The UI scene's canvas: reaches the HUD and makes the present panel on demand.</summary>
public class UICanvas : Behaviour
{
    public InGameUIManager? inGameUI;
    /// <summary>Template of the panel shown under a present.</summary>
    public GameObject? presentUnlockUI;
    /// <summary>The present is drawn on this canvas: where it stands and its template, for a game manager that has none of its own.</summary>
    public Transform? presentPosition;
    public GameObject? presentParentObject;

    public static UICanvas? Instance => Singleton.Get<UICanvas>();

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Silent);

    protected override void OnDestroy() => Singleton.Release(this);

    /// <summary>A new present panel on this canvas; none without a template.</summary>
    public PresentUnlockUIControl? SpawnPresentUnlockUI() => SpawnPresentUnlockUI<PresentUnlockUIControl>();

    /// <summary>A copy of the present panel under this canvas, and its component of type <typeparamref name="T"/> (null without a template or that component).</summary>
    public T? SpawnPresentUnlockUI<T>() where T : Component
    {
        if (presentUnlockUI == null) return null;
        return GameObject.Instantiate(presentUnlockUI, transform).GetComponent<T>();
    }
}

using Voxalon.Engine;

namespace Voxalon.Game;

/// <summary>The UI scene's main canvas, through which others reach the HUD and create screens on it.</summary>
public partial class UICanvas : Behaviour
{
    public InGameUIManager? inGameUI;
    /// <summary>Template of the present panel.</summary>
    public GameObject? presentUnlockUI;

    public static UICanvas? Instance => Singleton.Get<UICanvas>();

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Silent);

    protected override void OnDestroy() => Singleton.Release(this);

    /// <summary>A copy of the present panel under this canvas, and its panel component (null without a template or that component).</summary>
    public T? SpawnPresentUnlockUI<T>() where T : Component
    {
        if (presentUnlockUI == null) return null;
        var copy = GameObject.Instantiate(presentUnlockUI, transform);
        return copy.GetComponent<T>();
    }
}

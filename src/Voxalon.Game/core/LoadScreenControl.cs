using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Services;

namespace Voxalon.Game.Core;

/// <summary>
/// The loading overlay: a bar showing the scene loads, held on the very first load of a launch for
/// up to two seconds so the analytics remote configuration can arrive; it creates the world once
/// along the way, stays frozen while the consent panel is up, and removes itself when the bar is full.
/// While it is up, nothing starts a match (<see cref="IsUp"/>, read where a match starts): a tap,
/// a start key or a gamepad press waits for it, so the start screen (and a present offered on it) comes first.
/// </summary>
public class LoadScreenControl : Behaviour
{
    /// <summary>The first load waits at most 1 / this many seconds for the remote configuration.</summary>
    public const float AnalyticsWaitRate = 0.5f;
    /// <summary>The shown progress moves at most this much per second.</summary>
    public const float BarSpeedPerSecond = 2f;

    /// <summary>The bar; its width shows the progress.</summary>
    public Image? fillBarImage;
    /// <summary>The consent panel, shown on a first start without consent.</summary>
    public GameObject? GDPR;

    private float _defaultWidth;
    private float _currentDisplayProgress;
    private float _targetDisplayProgress;
    private float _gADelay;

    private sealed class ClassWide
    {
        public bool FistLoad = true;
        public bool GameLoaded;
        public int Up;
    }

    private static ClassWide S => GameHost.Current.State<ClassWide>();

    /// <summary>True until the first load of this launch completes.</summary>
    public static bool FistLoad
    {
        get => S.FistLoad;
        internal set => S.FistLoad = value;
    }

    /// <summary>True once the bar is full: play may begin. Cleared whenever a load screen is created.</summary>
    public static bool GameLoaded
    {
        get => S.GameLoaded;
        internal set => S.GameLoaded = value;
    }

    /// <summary>The progress the bar moves towards (the load progress times the analytics wait).</summary>
    public float TargetProgress => _targetDisplayProgress;
    /// <summary>The progress the bar shows.</summary>
    public float DisplayProgress => _currentDisplayProgress;

    /// <summary>A load screen exists (its bar is not full yet, or its scene is still being left).</summary>
    public static bool IsUp => S.Up > 0;

    protected override void Awake()
    {
        GameLoaded = false;
        S.Up++;
    }

    protected override void OnDestroy() => S.Up--;

    protected override void Start()
    {
        if (PrefKeys.GDPR.Get() == 0)
        {
            if (GDPR != null) GDPR.SetActive(true);
            GameManager.Require(this)?.SetGameState(GameManager.GameState.GDPR);
        }
        _defaultWidth = fillBarImage != null ? fillBarImage.rectTransform.sizeDelta.X : 0f;
        _currentDisplayProgress = _targetDisplayProgress = 0f;
        SetBarWidth(0f);
    }

    protected override void Update()
    {
        var loader = SceneLoadManager.Require(this);
        float loaded = loader != null ? loader.currentTotalLoadProgress : 1f;

        if (_gADelay < 1f)
        {
            if (AnalyticsEventManager.hasReceivedRemoteConfigsCallback)
            {
                _gADelay = 1f;
                CreateWorld();
            }
            else if (FistLoad)
            {
                _gADelay = MathF.Min(_gADelay + AnalyticsWaitRate * Time.deltaTime, 1f);
                if (_gADelay >= 1f) CreateWorld();
            }
            else
            {
                _gADelay = 1f;
                CreateWorld();
            }
        }

        _targetDisplayProgress = loaded * _gADelay;

        // Nothing moves while consent is pending, so the game cannot be played before it.
        if (GDPR.IsAlive() && GDPR!.activeSelf) return;

        if (_currentDisplayProgress == _targetDisplayProgress) return;
        _currentDisplayProgress = Mathv.MoveTowards(_currentDisplayProgress, _targetDisplayProgress, BarSpeedPerSecond * Time.deltaTime);
        SetBarWidth(_defaultWidth * _currentDisplayProgress);
        if (_currentDisplayProgress >= 1f)
        {
            GameLoaded = true;
            FistLoad = false;
            GameObject.Destroy(gameObject);
        }
    }

    private static void CreateWorld() => GameManager.Require(typeof(LoadScreenControl))?.DoCreateGameworld();

    private void SetBarWidth(float width)
    {
        if (fillBarImage == null) return;
        var rt = fillBarImage.rectTransform;
        rt.sizeDelta = new Vector2(width, rt.sizeDelta.Y);
    }
}

/*
 * Moves its lights and backdrop a step toward a target each frame, the target being picked by two
 * flags. StoreManager's StoreStatusChanged switches active both ways, while GameManager's
 * GameStateChanaged can only set gone, which overrides active. Start caches both sources and
 * OnDestroy unsubscribes from those same references. Update does the fading and destroys the
 * object once gone is set and the fade is nearly done.
 */
using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Store;

/// <summary>
/// The light rig around the player's character while the store is open: its lights and a soft
/// backdrop fade in with the store and out when it closes; when the match starts the rig fades
/// out and removes itself.
/// </summary>
public class StoreLightsControl : Behaviour
{
    public const float LightIntensity = 2f;
    public const float BackgroundAlpha = 0.85f;
    public const float LightRate = 0.5f;
    public const float BackgroundRate = 2f;
    public const float GoneThreshold = 0.01f;

    public Light[] allLights = Array.Empty<Light>();
    public SpriteRenderer? background;
    /// <summary>
    /// Starts true because StoreManager creates the rig after raising the opening event, so the rig
    /// does not hear that one.
    /// </summary>
    [NotCopied] public bool active = true;
    [NotCopied] public bool gone;

    private StoreManager? _store;
    private GameManager? _game;

    protected override void Start()
    {
        _store = StoreManager.Instance;
        if (_store != null) _store.StoreStatusChanged += Store_StoreStatusChanged;
        _game = GameManager.Require(this);
        if (_game != null) _game.GameStateChanaged += Instance_GameStateChanaged;
    }

    protected override void OnDestroy()
    {
        if (_store != null) _store.StoreStatusChanged -= Store_StoreStatusChanged;
        if (_game != null) _game.GameStateChanaged -= Instance_GameStateChanaged;
    }

    private void Store_StoreStatusChanged(bool activationStatus) => active = activationStatus;

    private void Instance_GameStateChanaged(GameManager.GameState state)
    {
        if (state is GameManager.GameState.GameStarting or GameManager.GameState.Ingame) gone = true;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        bool on = active && !gone;
        float lightTarget = on ? LightIntensity : 0f;
        // Each step covers a fraction of the remaining gap: with dt 0.02 a light at 0 moves 1% of
        // the way to 2, to 0.02.
        foreach (var l in allLights)
            if (l != null) l.intensity = Mathv.LerpUnclamped(l.intensity, lightTarget, LightRate * dt);
        float alpha = 0f;
        if (background != null)
        {
            var c = background.color;
            alpha = Mathv.LerpUnclamped(c.a, on ? BackgroundAlpha : 0f, BackgroundRate * dt);
            background.color = c.WithAlpha(alpha);
        }
        // The fade nears zero without landing on it, hence the threshold; a missing backdrop
        // counts as alpha 0 and does not hold up removal.
        if (!on && gone && alpha <= GoneThreshold && (allLights.Length == 0 || allLights[0] == null || allLights[0].intensity <= GoneThreshold))
            GameObject.Destroy(gameObject);
    }
}

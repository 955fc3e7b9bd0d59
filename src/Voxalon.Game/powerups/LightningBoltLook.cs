using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Effects;
using Voxalon.Game.Profile;

namespace Voxalon.Game.Powerups;

/// <summary>
/// A strike as it is seen: a ring glowing brighter on the tile while the strike is coming, then a
/// bolt out of the sky with a flash of light and a burst of sparks. The bolt is let go of the tile
/// when it fires, so the tile's fall does not squash it, and goes once it has faded. How bright
/// bolt and light are comes from the host's <see cref="FlashEnvelope"/>, so ten strikes in a
/// second read as at most three flashes (none with calm motion); only the strike that started the
/// newest flash lights its lamp.
/// </summary>
public sealed class LightningBoltLook : Behaviour
{
    public const float BoltSeconds = 0.3f;
    public const float LingerSeconds = 0.9f;
    /// <summary>The longest delay a strike is given; the warning ring grows over it.</summary>
    public const float WarningSeconds = (LightningPowerup.MaxStrikes - 1) * LightningPowerup.StrikeStepSeconds;
    /// <summary>The warning ring's shimmer, in radians a second: two beats a second, under the three a flash may have.</summary>
    public const float WarningShimmerRate = 2f * MathF.PI * 2f;

    public LightningStrikeControl? strike;
    /// <summary>The ring on the tile before the strike.</summary>
    public SpriteRenderer? warning;
    /// <summary>Everything shown when the strike fires; let go of the tile then.</summary>
    public Transform? visual;
    public SpriteRenderer? bolt;
    public SpriteRenderer? boltGlow;
    public SpriteRenderer? scorch;
    public Light? flash;

    private Color _warningColor, _boltColor, _glowColor, _scorchColor;
    private float _flashIntensity;
    private float _firedAge = -1f;
    private int _rise = -1;

    /// <summary>How bright the bolt is now relative to its authored look, 0 to 1.</summary>
    public float Brightness { get; private set; }
    /// <summary>How bright the lamp is now relative to its authored intensity, 0 to 1.</summary>
    public float LampBrightness { get; private set; }

    protected override void Awake()
    {
        if (warning != null) _warningColor = warning.color;
        if (bolt != null) _boltColor = bolt.color;
        if (boltGlow != null) _glowColor = boltGlow.color;
        if (scorch != null) _scorchColor = scorch.color;
        if (flash != null) _flashIntensity = flash.intensity;
        Show(false);
    }

    private void Show(bool on)
    {
        if (bolt != null) bolt.enabled = on;
        if (boltGlow != null) boltGlow.enabled = on;
        if (scorch != null) scorch.enabled = on;
        if (flash != null) flash.enabled = on;
    }

    protected override void Update()
    {
        if (strike == null) return;
        if (_firedAge < 0f)
        {
            if (!strike.DidFire)
            {
                if (warning != null)
                {
                    float k = 1f - Mathv.Clamp01(strike.delay / WarningSeconds);
                    float shimmer = AccessibilitySettings.CalmMotionOrOff ? 1f : 0.8f + 0.2f * MathF.Sin(Time.time * WarningShimmerRate);
                    warning.color = _warningColor.WithAlpha(_warningColor.a * (0.25f + 0.75f * k) * shimmer);
                    warning.transform.localScale = Vector3.One * (0.7f + 0.3f * k);
                }
                return;
            }
            _firedAge = 0f;
            var envelope = FlashEnvelope.Current;
            _rise = envelope.Kick() ? envelope.RiseId : -1;
            if (warning != null) warning.gameObject.SetActive(false);
            if (visual != null)
            {
                visual.SetParent(null, worldPositionStays: true);
                GameObject.Destroy(visual.gameObject, LingerSeconds);
            }
            Show(true);
        }
        if (visual == null || !visual) return;
        _firedAge += Time.deltaTime;
        var shared = FlashEnvelope.Current;
        // The bolt shows while its own time lasts, as bright as the shared flash allows.
        float own = Mathv.Clamp01((BoltSeconds + FlashEnvelope.SustainFadeSeconds - _firedAge) / FlashEnvelope.SustainFadeSeconds);
        float b = Brightness = own * shared.Level * (own > 0f ? shared.Share(own) : 1f);
        LampBrightness = _rise >= 0 && _rise == shared.RiseId ? b : 0f;
        if (bolt != null) bolt.color = _boltColor.WithAlpha(_boltColor.a * b);
        if (boltGlow != null) boltGlow.color = _glowColor.WithAlpha(_glowColor.a * b);
        if (flash != null) flash.intensity = _flashIntensity * LampBrightness * LampBrightness;
        if (scorch != null) scorch.color = _scorchColor.WithAlpha(_scorchColor.a * Mathv.Clamp01(1f - _firedAge / LingerSeconds));
    }

    protected override void OnDestroy()
    {
        // The bolt outlives the strike only while it is let go and fading.
        if (visual != null && visual && _firedAge < 0f) GameObject.Destroy(visual.gameObject);
    }
}

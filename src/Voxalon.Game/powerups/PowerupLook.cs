using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Powerups;

/// <summary>
/// How a powerup stands on its tile: its coin turns and bobs above the tile, a halo behind it and a
/// ring on the tile pulse; when it is collected the coin pops up and away in the 0.2 s before the
/// powerup goes.
/// </summary>
public sealed class PowerupLook : Behaviour
{
    /// <summary>Seconds per half turn; the coin lingers face-on and swings quickly through edge-on, so its symbol reads most of the time.</summary>
    public const float HalfTurnSeconds = 1.3f;
    public const float BobHeight = 0.07f;
    public const float BobSeconds = 1.7f;
    public const float PopSeconds = Powerup.DestroyDelaySeconds;

    /// <summary>The coin: turns about the up axis and bobs.</summary>
    public Transform? coin;
    /// <summary>A glow behind the coin.</summary>
    public SpriteRenderer? halo;
    /// <summary>A ring lying on the tile.</summary>
    public SpriteRenderer? ring;

    private Vector3 _coinRest;
    private Color _haloColor, _ringColor;
    private float _age;
    private float _popAge = -1f;

    public bool IsPopping => _popAge >= 0f;

    protected override void Awake()
    {
        if (coin != null) _coinRest = coin.localPosition;
        if (halo != null) _haloColor = halo.color;
        if (ring != null) _ringColor = ring.color;
    }

    protected override void Start()
    {
        // Neighbouring powerups should not bob in step: the phase follows the place.
        var p = transform.position;
        _age = MathF.Abs(p.X * 0.37f + p.Z * 0.61f) % BobSeconds;
    }

    /// <summary>The coin's turn at <paramref name="t"/> seconds: half turns eased in and out, one after the other.</summary>
    public static float TurnDegrees(float t)
    {
        float halves = t / HalfTurnSeconds;
        float whole = MathF.Floor(halves);
        float u = Mathv.SmoothStep01(Mathv.SmoothStep01(halves - whole));
        return 180f * (whole + u);
    }

    /// <summary>The powerup was collected: pop away.</summary>
    public void Collected()
    {
        if (_popAge < 0f) _popAge = 0f;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        _age += dt;
        float pulse = 0.5f + 0.5f * MathF.Sin(_age * MathF.Tau / BobSeconds);
        if (coin != null)
        {
            coin.localRotation = Mathv.Euler(0f, TurnDegrees(_age), 0f);
            coin.localPosition = _coinRest + Vector3.UnitY * (BobHeight * (pulse * 2f - 1f));
        }
        if (halo != null) halo.color = _haloColor.WithAlpha(_haloColor.a * (0.7f + 0.3f * pulse));
        if (ring != null)
        {
            ring.color = _ringColor.WithAlpha(_ringColor.a * (0.55f + 0.45f * pulse));
            ring.transform.localScale = Vector3.One * (0.92f + 0.1f * pulse);
        }

        if (_popAge < 0f) return;
        _popAge += dt;
        float k = Mathv.Clamp01(_popAge / PopSeconds);
        if (coin != null)
        {
            coin.localScale = Vector3.One * (1f + 0.7f * Mathv.EaseOutCubic(k));
            coin.localPosition = _coinRest + Vector3.UnitY * (0.6f * Mathv.EaseOutCubic(k));
            coin.localRotation = Mathv.Euler(0f, TurnDegrees(_age) + 720f * k, 0f);
        }
        if (halo != null) halo.color = _haloColor.WithAlpha(_haloColor.a * (1f - k));
        if (ring != null) ring.color = _ringColor.WithAlpha(_ringColor.a * (1f - k));
    }
}

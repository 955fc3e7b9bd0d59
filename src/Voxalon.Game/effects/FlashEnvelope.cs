using Voxalon.Engine;
using Voxalon.Game.Profile;

namespace Voxalon.Game.Effects;

/// <summary>
/// The brightness of the lightning's flashes, shared by every strike of the host so that a
/// volley of them cannot strobe: a strike lights a new flash only when the last one rose at least
/// <see cref="MinRiseIntervalSeconds"/> ago (no more than three flashes a second); one that fires
/// sooner joins the flash that is fading, and while strikes keep coming the level holds at
/// <see cref="SustainLevel"/> so their bolts stay visible. With calm motion there are no flashes:
/// the level eases up to a soft <see cref="CalmLevel"/> while strikes come and eases back after,
/// shared out between the bolts on show so that together they stay that soft.
/// </summary>
public sealed class FlashEnvelope
{
    /// <summary>A third of a second and a little more: three rises a second at most.</summary>
    public const float MinRiseIntervalSeconds = 0.34f;
    public const float DecaySeconds = 0.3f;
    public const float SustainLevel = 0.3f;
    /// <summary>How long after a strike the sustain holds, then how long it takes to fade.</summary>
    public const float SustainSeconds = 0.35f, SustainFadeSeconds = 0.25f;
    public const float CalmLevel = 0.25f;
    /// <summary>Calm motion: the level moves by at most this much a second.</summary>
    public const float CalmSlewPerSecond = 1.2f;

    private double _lastRise = double.NegativeInfinity, _lastKick = double.NegativeInfinity;
    private double _sampledAt = double.NegativeInfinity;
    private float _calmLevel, _level;
    private int _riseId;
    private int _countFrame = -1;
    private float _counted, _lastCounted;

    /// <summary>The host's envelope.</summary>
    public static FlashEnvelope Current => GameHost.Current.State<FlashEnvelope>();

    /// <summary>A strike fired; true when it starts a flash of its own (it may light its lamp).</summary>
    public bool Kick()
    {
        double now = GameHost.Current.Time.timeAsDouble;
        _lastKick = now;
        if (AccessibilitySettings.CalmMotionOrOff || now - _lastRise < MinRiseIntervalSeconds) return false;
        _lastRise = now;
        _riseId++;
        _sampledAt = double.NegativeInfinity;
        return true;
    }

    /// <summary>Counts the flashes started: a strike's lamp is lit only while its flash is the newest.</summary>
    public int RiseId => _riseId;

    /// <summary>A bolt on show this frame counts itself by how much of it shows; the answer is the share of the level each whole bolt gets (1 unless calm).</summary>
    public float Share(float presence)
    {
        int frame = Time.frameCount;
        if (frame != _countFrame)
        {
            _lastCounted = _counted;
            _counted = 0;
            _countFrame = frame;
        }
        _counted += presence;
        if (!AccessibilitySettings.CalmMotionOrOff) return 1f;
        return 1f / MathF.Max(1f, MathF.Max(_counted, _lastCounted));
    }

    /// <summary>The brightness now, 0 to 1 (the same for every caller within a frame).</summary>
    public float Level
    {
        get
        {
            double now = GameHost.Current.Time.timeAsDouble;
            if (now == _sampledAt) return _level;
            float dt = double.IsNegativeInfinity(_sampledAt) ? 0f : (float)(now - _sampledAt);
            _sampledAt = now;
            float sinceKick = (float)(now - _lastKick);
            if (AccessibilitySettings.CalmMotionOrOff)
            {
                float target = sinceKick < SustainSeconds ? CalmLevel : 0f;
                _calmLevel = Mathv.MoveTowards(_calmLevel, target, CalmSlewPerSecond * dt);
                return _level = _calmLevel;
            }
            _calmLevel = 0f;
            float sinceRise = (float)(now - _lastRise);
            float decay = sinceRise < DecaySeconds ? (1f - sinceRise / DecaySeconds) * (1f - sinceRise / DecaySeconds) : 0f;
            float sustain = sinceKick < SustainSeconds ? SustainLevel
                : SustainLevel * Mathv.Clamp01(1f - (sinceKick - SustainSeconds) / SustainFadeSeconds);
            return _level = MathF.Max(decay, sustain);
        }
    }
}

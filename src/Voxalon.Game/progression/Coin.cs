using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;

namespace Voxalon.Game.Progression;

/// <summary>
/// One flying coin of a payout: it bursts out of where the reward was shown, then homes in on the
/// coin counter, shrinking over the last stretch, and adds its value to the counter on arrival. The
/// payout is saved before the coins fly, so a coin only shows it: one torn down in flight lets the
/// counter show its value then, and every coin counts exactly once.
/// </summary>
public class Coin : Behaviour, IPooledObject
{
    public const float ReferenceWidth = 1080f;
    public const float BaseSpeed = 500f;
    public const float BurstSpeed = 3500f;
    /// <summary>Burst velocity and homing acceleration rate, per second.</summary>
    public const float Damping = 8f;
    public const float BurstEndSpeed = 0.5f;
    public const float ArrivalDistance = 0.05f;
    /// <summary>The coin shrinks over its last this many screen units.</summary>
    public const float ShrinkDistance = 600f;
    public const float ScaleRate = 10f;
    public const int MaxCoins = 20;

    /// <summary>Where the coin flies; when unset, the coin counter text.</summary>
    public GameObject? flightTarget;
    public int value;
    /// <summary>On arrival hide the object instead of destroying it.</summary>
    public bool deactivateOnDestroy;
    public Vector3 startingScale = Vector3.One;
    /// <summary>Scale far from the target.</summary>
    public Vector3 targetScale = Vector3.One;
    public float speed = BaseSpeed;
    /// <summary>The burst velocity, decaying to nothing.</summary>
    public Vector3 additionalMovementVector;
    [NotCopied] public bool claimed;

    private RectTransform Rect => (RectTransform)transform;

    /// <summary>
    /// Splits a payout into at most <see cref="MaxCoins"/> coins: <paramref name="count"/> coins of
    /// <paramref name="each"/>, the last one carrying <paramref name="remainder"/> more.
    /// </summary>
    public static void CalculateCoinSpawnInformation(int totalPayout, out int count, out int each, out int remainder)
    {
        count = Math.Min((int)MathF.Ceiling(totalPayout * 0.5f), MaxCoins);
        if (count <= 0) { each = 0; remainder = 0; return; }
        float share = (float)totalPayout / count;
        each = (int)MathF.Floor(share);
        remainder = (int)MathF.Round((share - each) * count);
    }

    protected override void Start() => OnObjectSpawn();

    public void OnObjectSpawn()
    {
        transform.localScale = startingScale;
        float w = Screen.width / ReferenceWidth;
        speed = BaseSpeed * w;
        if (flightTarget == null) flightTarget = ConstantUIControl.Require(this)?.constantCurrencyControl?.gameObject;
        var p = Rng.insideUnitSphere;
        additionalMovementVector = new Vector3(p.X * BurstSpeed * w, p.Y * BurstSpeed * w, 0f);
    }

    protected override void Update()
    {
        if (flightTarget == null || !flightTarget) return;
        float dt = Time.deltaTime;
        var pos = Rect.screenPosition;
        if (additionalMovementVector.Length() > BurstEndSpeed)
        {
            additionalMovementVector *= 1f - Damping * dt;
            Rect.screenPosition = pos + new Vector2(additionalMovementVector.X, additionalMovementVector.Y) * dt;
            return;
        }

        speed *= 1f + Damping * dt;
        var target = flightTarget.transform is RectTransform rt ? rt.screenPosition : new Vector2(flightTarget.transform.position.X, flightTarget.transform.position.Y);
        var next = Mathv.MoveTowards(pos, target, speed * dt);
        Rect.screenPosition = next;
        float d = Vector2.Distance(next, target);
        if (d < ArrivalDistance)
        {
            GameManager.Instance?.TryVibeCoin(); // coins also fly on screens built without a match; the buzz is extra
            if (deactivateOnDestroy) gameObject.SetActive(false);
            else GameObject.Destroy(gameObject);
            Claim();
        }
        var goal = targetScale * MathF.Min(d / ShrinkDistance, 1f);
        var s = transform.localScale;
        float step = ScaleRate * dt;
        transform.localScale = new Vector3(Mathv.MoveTowards(s.X, goal.X, step), Mathv.MoveTowards(s.Y, goal.Y, step), Mathv.MoveTowards(s.Z, goal.Z, step));
    }

    protected override void OnDestroy() => Claim();

    /// <summary>Lets the counter show the value, once.</summary>
    private void Claim()
    {
        if (claimed) return;
        claimed = true;
        ConstantUIControl.Instance?.CoinLanded(value);
    }
}

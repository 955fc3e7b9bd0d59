using System.Collections;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Audio;

namespace Voxalon.Game.Progression;

/// <summary>
/// The unlock reveal of the end screen: after a promotion that grants an unlock, a reel of unlock
/// badges spins past, bounces to a stop on the earned one, and the badge pulses over rotating rays
/// in a burst of confetti.
/// </summary>
public partial class EndScreenControl
{
    public const string RaysActiveBool = "Active";
    /// <summary>Reel speed at a curve value of 1, in units per frame at <see cref="ReelFrameRate"/>.</summary>
    public const float ReelTopSpeed = 40f;
    /// <summary>The frame rate the reel's per-frame speed is measured at; other frame rates spin as far per second.</summary>
    public const float ReelFrameRate = 60f;
    /// <summary>How far right of the centre the earned badge starts, so every spin takes about as long.</summary>
    public const float ReelSpinDistance = 2600f;
    public const float SettleSeconds = 0.5f;
    public const int ConfettiCount = 25;
    public const float PulseRate = 16f;
    public const float PulseDecay = 3f;

    /// <summary>Template of one reel badge; copies are made beside it.</summary>
    public Image? actualUnlockImage;
    public RectTransform? reelStrip;
    /// <summary>Where the earned badge goes when the reel has settled.</summary>
    public RectTransform? finalIconAnchor;
    public AnimationCurve accelerationCurve = new(new Keyframe(0f, 0.3f, 0f, 3f), new Keyframe(0.5f, 1f), new Keyframe(1.4f, 1f), new Keyframe(3.2f, 0.3f), new Keyframe(5f, 0.3f));
    public AnimationCurve bounceCurve = new(new Keyframe(0f, 0f, -22f, -22f), new Keyframe(0.18f, -2.2f), new Keyframe(0.42f, 0.5f), new Keyframe(0.62f, 0f));
    public Animator? radialRays;
    /// <summary>One confetti piece (carries an <see cref="EndConfettiControl"/>).</summary>
    public GameObject? endConfettiObject;
    /// <summary>The earned unlock's name, shown once the reel has settled.</summary>
    public Text? unlockTitle;

    [NotCopied] public RectTransform? finalUnlockIcon;
    [NotCopied] public bool finalUnlockSlotAnimationActive;
    [NotCopied] public int finalUnlockStage;
    [NotCopied] public float finalUnlockSlotSpeed;
    [NotCopied] public float finalUnlockSlotEval1;
    [NotCopied] public float finalUnlockSlotEval2;
    [NotCopied] public float finalKeyTime;
    [NotCopied] public float finalUnlockTime;
    [NotCopied] public Vector3 finalRestPos;
    [NotCopied] public bool finalSinAnim;
    [NotCopied] public float sinTime;
    [NotCopied] public float sinAmp = 0.5f;
    [NotCopied] public bool canHitContinueOverride;

    /// <summary>The badges on the reel, in order (for tests and tools).</summary>
    [NotCopied] public readonly List<Image> reelIcons = new();

    /// <summary>Fills the reel with the still-locked unlocks; the earned one (the first locked) is the one it stops on.</summary>
    public void FillReel()
    {
        var ranks = RankManager.Require(this);
        if (ranks == null || actualUnlockImage == null) return;
        var list = ranks.ReturnAllUnlocks();
        if (list.Count == 0) return;
        list.Reverse();
        var earned = list[^1];
        for (int pass = 0; pass < 3; pass++)
            for (int i = 0; i < list.Count - 1; i++) AddReelIcon(list[i]);
        finalUnlockIcon = AddReelIcon(earned).rectTransform;
        for (int i = 0; i < list.Count - 1; i++) AddReelIcon(list[i]);
        if (unlockTitle != null) unlockTitle.text = UnlockArt.Title(earned);
        StartCoroutine(PlaceReelWhenLaidOut());
    }

    private Image AddReelIcon(ProgressionUnlock unlock)
    {
        var go = GameObject.Instantiate(actualUnlockImage!.gameObject, actualUnlockImage.transform.parent);
        go.SetActive(true);
        var image = go.GetComponent<Image>()!;
        image.sprite = unlock.sprite;
        reelIcons.Add(image);
        return image;
    }

    private IEnumerator PlaceReelWhenLaidOut()
    {
        yield return Wait.EndOfFrame;
        if (reelStrip == null || finalUnlockIcon == null) yield break;
        ShiftReel(CentreX() + ReelSpinDistance - CanvasX(finalUnlockIcon));
    }

    /// <summary>A continue press while the reveal is up: spins the reel, or closes the settled reveal.</summary>
    private void RevealContinue()
    {
        Host.Haptics.Selection();
        if (!_ladderSwapped)
        {
            // Pressed during the league-up banner (the fail-safe can offer continue by then): bring
            // the new ladder and the filled reel forward instead of closing a reveal not yet shown.
            OnAnimationTranstion();
            return;
        }
        if (finalUnlockIcon == null || canHitContinueOverride)
        {
            anim?.SetBool(HasUnlockBool, false);
            anim?.SetBool(ContinueButtonActiveBool, false);
            anim?.SetBool(NewUnlockActiveBool, false);
            radialRays?.SetBool(RaysActiveBool, false);
            // Continue comes back for the press that restarts.
            StartCoroutine(OfferContinueAfterClose());
            return;
        }
        if (finalUnlockSlotAnimationActive) return;
        anim?.SetBool(ContinueButtonActiveBool, false);
        finalUnlockSlotAnimationActive = true;
    }

    private IEnumerator OfferContinueAfterClose()
    {
        yield return Wait.Seconds(0.35f);
        anim?.SetBool(ContinueButtonActiveBool, true);
    }

    protected override void Update()
    {
        if (finalUnlockSlotAnimationActive) UpdateReel(Time.deltaTime);
        if (finalSinAnim) UpdatePulse(Time.deltaTime);
    }

    private void UpdateReel(float dt)
    {
        if (reelStrip == null || finalUnlockIcon == null) { finalUnlockSlotAnimationActive = false; return; }
        if (finalUnlockStage == 0)
        {
            finalUnlockSlotSpeed = accelerationCurve.Evaluate(finalUnlockSlotEval1) * ReelTopSpeed;
            ShiftReel(-finalUnlockSlotSpeed * ReelFrameRate * dt);
            float centre = CentreX();
            float icon = CanvasX(finalUnlockIcon);
            if (icon < centre)
            {
                finalUnlockStage = 1;
                ShiftReel(centre - icon);
                finalRestPos = new Vector3(reelStrip.anchoredPosition, 0f);
                var keys = bounceCurve.keys;
                finalKeyTime = keys.Count > 0 ? keys[^1].time : 0f;
            }
            finalUnlockSlotEval1 += 2f * dt;
        }
        if (finalUnlockStage == 1)
        {
            float offset = finalUnlockSlotSpeed * bounceCurve.Evaluate(finalUnlockSlotEval2);
            reelStrip.anchoredPosition = new Vector2(finalRestPos.X + offset, finalRestPos.Y);
            if (finalUnlockSlotEval2 >= finalKeyTime) finalUnlockStage = 2;
            finalUnlockSlotEval2 += dt;
        }
        else if (finalUnlockStage == 2)
        {
            finalUnlockTime += dt;
            if (finalUnlockTime > SettleSeconds) Settle();
        }
    }

    private void Settle()
    {
        if (endConfettiObject != null && radialRays != null)
        {
            var parent = radialRays.transform.parent;
            for (int i = 0; i < ConfettiCount; i++)
            {
                var piece = GameObject.Instantiate(endConfettiObject, parent);
                piece.SetActive(true);
                piece.transform.SetAsFirstSibling();
            }
        }
        ShiftReel(CentreX() - CanvasX(finalUnlockIcon!));
        finalSinAnim = true;
        sinTime = 0f;
        sinAmp = 0.5f;
        radialRays?.SetBool(RaysActiveBool, true);
        reelStrip!.gameObject.SetActive(false);
        if (finalIconAnchor != null)
        {
            var at = finalUnlockIcon!.screenPosition;
            finalUnlockIcon.SetParent(finalIconAnchor, true);
            finalUnlockIcon.anchorMin = finalUnlockIcon.anchorMax = new Vector2(0.5f, 0.5f);
            finalUnlockIcon.screenPosition = at;
        }
        finalUnlockSlotAnimationActive = false;
        anim?.SetBool(ContinueButtonActiveBool, true);
        canHitContinueOverride = true;
        AudioManager.Instance?.PlayAudio(SoundTags.Unlock, AudioManager.AudioType.SFX);
    }

    private void UpdatePulse(float dt)
    {
        sinTime += PulseRate * dt;
        if (finalUnlockIcon != null)
        {
            float s = 1f + MathF.Sin(sinTime) * sinAmp;
            finalUnlockIcon.localScale = new Vector3(s, s, s);
        }
        sinAmp *= 1f - PulseDecay * dt;
        if (sinAmp < 0.01f)
        {
            finalSinAnim = false;
            if (finalUnlockIcon != null) finalUnlockIcon.localScale = Vector3.One;
            finalUnlockIcon = null;
        }
    }

    /// <summary>Moves the reel sideways by a distance in canvas units.</summary>
    private void ShiftReel(float canvasDx)
    {
        if (reelStrip == null) return;
        float scale = CanvasScaleX(reelStrip.parentRect);
        reelStrip.anchoredPosition += new Vector2(canvasDx / scale, 0f);
    }

    private float CentreX() => CanvasX((RectTransform)transform);

    private static float CanvasX(RectTransform rt) => rt.canvasPosition.X;

    private static float CanvasScaleX(RectTransform? rt)
    {
        if (rt == null) return 1f;
        var m = rt.localToCanvasMatrix;
        float s = new Vector2(m.M11, m.M12).Length();
        return s > 1e-4f ? s : 1f;
    }
}

/// <summary>One piece of the reveal's confetti: thrown sideways and up when it starts, gone five seconds later.</summary>
public class EndConfettiControl : Behaviour
{
    public const float ImpulseStrength = 3000f;
    public const float MinUpwardImpulse = -2f;
    public const float LifeSeconds = 5f;

    public Rigidbody2D? rb;
    /// <summary>Colours a piece may take (none: it keeps its own).</summary>
    public Color[] colors = Array.Empty<Color>();

    /// <summary>The impulse for a point inside the unit circle: never more than slightly downward.</summary>
    public static Vector2 ImpulseFor(Vector2 q) => new(q.X * ImpulseStrength, MathF.Max(q.Y * ImpulseStrength, MinUpwardImpulse));

    protected override void Start()
    {
        if (colors.Length > 0 && GetComponent<Image>() is { } image) image.color = colors[Rng.Range(0, colors.Length)];
        var q = Rng.insideUnitCircle;
        rb?.AddForce(ImpulseFor(q), ForceMode2D.Impulse);
        if (rb != null) rb.angularVelocity = Rng.Range(-540f, 540f);
        GameObject.Destroy(gameObject, LifeSeconds);
    }
}

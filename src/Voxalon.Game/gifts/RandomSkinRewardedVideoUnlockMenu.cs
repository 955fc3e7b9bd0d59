using System.Collections;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Core;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.Store;

namespace Voxalon.Game.Gifts;

/// <summary>
/// The random skin popup: one video unlocks the offered item; another spins a slot-machine row of
/// random locked items that always stops on its 14th copy and unlocks that one. No match starts
/// while the popup is up.
/// </summary>
public class RandomSkinRewardedVideoUnlockMenu : Behaviour, IStopsStart
{
    public const string ActiveBool = "Active";
    public const string RVButtonsActiveBool = "RV Buttons Active";
    public const string ContinueButtonActiveBool = "Continue Button Active";
    public const string PlacementPrefix = "FreeSkinPopup_";
    public const string RandomizePlacement = "FreeSkinPopup_Randomize";
    public const int SlotCount = 15;
    public const int WinningSlot = 13;
    public const int MaxRedraws = 5;
    public const int MinPrice = 200;
    public const float SettleSeconds = 0.5f;
    /// <summary>The row's scroll speed is a distance per sixtieth of a second.</summary>
    public const float ScrollStepSeconds = 1f / 60f;

    public RewardedADButton? aDButton;
    public RewardedADButton? aDButtonRandomize;
    public Image? skinImage;
    public Text? itemNameText;
    public Animator? anim;
    public Transform? slotRow;
    public Transform? finalImageAnchor;
    public Button? closeButton;
    public Button? continueButton;
    /// <summary>Distance between neighbouring slots of the row (its copies are laid out at this step).</summary>
    public float slotSpacing = 280f;
    public AnimationCurve accelerationCurve = new(new Keyframe(0f, 0.1f), new Keyframe(0.8f, 0.85f), new Keyframe(3f, 0.5f), new Keyframe(5.5f, 0.12f));
    public AnimationCurve bounceCurve = new(new Keyframe(0f, 0f), new Keyframe(0.12f, -4f), new Keyframe(0.4f, 1.5f), new Keyframe(0.7f, -0.5f), new Keyframe(1f, 0f));

    private UnlockableObjectDetails? item;
    private Transform? finalUnlockSlot;
    private bool finalUnlockSlotAnimationActive, finalSinAnim;
    private float sinTime;
    private float sinAmp = 0.5f;
    private float finalUnlockTime;
    private int finalUnlockStage;
    private Vector3 finalRestPos;
    private float finalUnlockSlotSpeed;
    private float finalUnlockSlotEval1, finalUnlockSlotEval2;
    private float finalKeyTime;
    private int lastTickSlot = int.MinValue;
    private readonly List<UnlockableObjectDetails> slotItems = new();
    private readonly List<Transform> slots = new();

    /// <summary>The item a video would unlock now (after the wheel: its winner).</summary>
    public UnlockableObjectDetails? Item => item;
    public IReadOnlyList<UnlockableObjectDetails> SlotItems => slotItems;
    public IReadOnlyList<Transform> Slots => slots;
    public Transform? WinningSlotTransform => finalUnlockSlot;
    public bool IsSpinning => finalUnlockSlotAnimationActive;
    public int Stage => finalUnlockStage;

    public void Initialize(UnlockableObjectDetails details)
    {
        item = details;
        if (skinImage != null) ItemPicture.Show(skinImage, details);
        if (itemNameText != null) itemNameText.text = ItemPicture.DisplayName(details);
        if (aDButton != null)
        {
            aDButton.ADLocation = PlacementPrefix + details.tag;
            aDButton.RewardedADCompleted += DoUnlock;
        }
        if (aDButtonRandomize != null)
        {
            aDButtonRandomize.ADLocation = RandomizePlacement;
            aDButtonRandomize.RewardedADCompleted += ActivateRandomWheel;
            // Nothing left to fill the wheel with: only the plain offer stays.
            if (SkinManager.Require(this)?.ReturnRandomLockedItem(MinPrice, false) == null) aDButtonRandomize.gameObject.SetActive(false);
        }
        anim?.SetBool(ActiveBool, true);
        anim?.SetBool(RVButtonsActiveBool, true);
        AudioManager.Instance?.PlayAudio(SoundTags.UIOpen, AudioManager.AudioType.SFX);
    }

    protected override void OnDestroy()
    {
        if (aDButton != null) aDButton.RewardedADCompleted -= DoUnlock;
        if (aDButtonRandomize != null) aDButtonRandomize.RewardedADCompleted -= ActivateRandomWheel;
    }

    public bool IsItemStoppingStart() => anim != null && anim.GetBool(ActiveBool);

    public void DoUnlock()
    {
        if (item != null)
        {
            SkinManager.Require(this)?.UnlockObject(item, true);
            AudioManager.Instance?.PlayAudio(SoundTags.Unlock, AudioManager.AudioType.SFX);
        }
        Deactivate();
    }

    /// <summary>The popup's close and continue controls.</summary>
    public void Deactivate()
    {
        Host.Haptics.Selection();
        if (anim == null || !anim.GetBool(ActiveBool)) return;
        anim.SetBool(ActiveBool, false);
        AudioManager.Instance?.PlayAudio(SoundTags.UIClose, AudioManager.AudioType.SFX);
    }

    /// <summary>The end of the exit animation.</summary>
    public void OnAnimationCompleted() => GameObject.Destroy(gameObject);

    public void ActivateRandomWheel()
    {
        var skins = SkinManager.Require(this);
        if (skins == null || skinImage == null || slotRow == null || finalUnlockSlotAnimationActive || slots.Count > 0) return;
        var first = skins.ReturnRandomLockedItem(MinPrice, false);
        if (first == null) return;
        anim?.SetBool(RVButtonsActiveBool, false);

        slotItems.Clear();
        for (int i = 0; i < SlotCount; i++)
        {
            var drawn = i == 0 ? first : skins.ReturnRandomLockedItem(MinPrice, false)!;
            // A few redraws against repeats; the last draw stands even if it repeats.
            for (int r = 0; r < MaxRedraws && slotItems.Contains(drawn); r++) drawn = skins.ReturnRandomLockedItem(MinPrice, false)!;
            slotItems.Add(drawn);
        }

        skinImage.transform.SetParent(slotRow, false);
        SetRowPosition(skinImage.transform, Vector3.Zero);
        slots.Clear();
        slots.Add(skinImage.transform);
        for (int i = 0; i < SlotCount; i++)
        {
            var copy = GameObject.Instantiate(skinImage.gameObject, slotRow);
            SetRowPosition(copy.transform, new Vector3((i + 1) * slotSpacing, 0f, 0f));
            copy.transform.localScale = Vector3.One;
            ItemPicture.Show(copy.GetComponent<Image>()!, slotItems[i]);
            var label = copy.GetComponentInChildren<Text>(true);
            if (label != null) label.text = ItemPicture.DisplayName(slotItems[i]);
            slots.Add(copy.transform);
            if (i == WinningSlot)
            {
                item = slotItems[i];
                finalUnlockSlot = copy.transform;
            }
        }
        if (itemNameText != null) itemNameText.text = "Good luck!";
        StartCoroutine(StartWheel());
    }

    private IEnumerator StartWheel()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        finalUnlockSlotAnimationActive = true;
        finalUnlockStage = 0;
    }

    /// <summary>The x of an element's pivot in the window the row scrolls in (the row's parent).</summary>
    private float WindowX(Transform t)
    {
        if (t is not RectTransform rt || slotRow!.parent is not RectTransform window) return t.position.X;
        if (!Matrix3x2.Invert(window.localToScreenMatrix, out var inv)) return 0f;
        return Vector2.Transform(rt.screenPosition, inv).X;
    }

    private static void MoveX(Transform t, float dx)
    {
        if (t is RectTransform rt) rt.anchoredPosition += new Vector2(dx, 0f);
        else t.localPosition += new Vector3(dx, 0f, 0f);
    }

    private static Vector3 RowPosition(Transform t) => t is RectTransform rt ? new Vector3(rt.anchoredPosition, 0f) : t.localPosition;

    private static void SetRowPosition(Transform t, Vector3 p)
    {
        if (t is RectTransform rt) rt.anchoredPosition = new Vector2(p.X, p.Y);
        else t.localPosition = p;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (finalUnlockSlotAnimationActive && slotRow != null && finalUnlockSlot != null) StepWheel(dt);
        if (finalSinAnim && finalUnlockSlot != null)
        {
            sinTime += 16f * dt;
            finalUnlockSlot.localScale = Vector3.One * (1f + MathF.Sin(sinTime) * sinAmp);
            sinAmp *= 1f - 3f * dt;
            if (sinAmp < 0.01f)
            {
                finalSinAnim = false;
                finalUnlockSlot.localScale = Vector3.One;
            }
        }
    }

    private void StepWheel(float dt)
    {
        float centre = WindowX(transform);
        switch (finalUnlockStage)
        {
            case 0:
            {
                // The scroll is stepped in sixtieths of a second (a slower frame takes several),
                // so the row travels the same way and stops at the same moment at any frame rate.
                float left = dt;
                while (left > 1e-6f && finalUnlockStage == 0)
                {
                    float step = MathF.Min(left, ScrollStepSeconds);
                    left -= step;
                    finalUnlockSlotSpeed = accelerationCurve.Evaluate(finalUnlockSlotEval1) * 60f;
                    MoveX(slotRow!, -finalUnlockSlotSpeed * (step / ScrollStepSeconds));
                    float winner = WindowX(finalUnlockSlot!);
                    if (centre - winner + 2f * finalUnlockSlotSpeed > 0f)
                    {
                        finalUnlockStage = 1;
                        MoveX(slotRow!, centre - winner);
                        finalRestPos = RowPosition(slotRow!);
                        finalKeyTime = bounceCurve.length > 0 ? bounceCurve.keys[^1].time : 0f;
                    }
                    finalUnlockSlotEval1 += 2f * step;
                }
                TickPassingSlots(centre);
                break;
            }
            case 1:
                SetRowPosition(slotRow!, finalRestPos + new Vector3(finalUnlockSlotSpeed * bounceCurve.Evaluate(finalUnlockSlotEval2) * 2f, 0f, 0f));
                if (finalUnlockSlotEval2 >= finalKeyTime) finalUnlockStage = 2;
                finalUnlockSlotEval2 += 2f * dt;
                break;
            case 2:
                finalUnlockTime += dt;
                if (finalUnlockTime > SettleSeconds) FinishWheel(centre);
                break;
        }
    }

    /// <summary>A tick each time a new slot passes the centre line.</summary>
    private void TickPassingSlots(float centre)
    {
        float head = WindowX(slotRow!);
        int passing = (int)MathF.Floor((centre - head) / slotSpacing + 0.5f);
        if (passing == lastTickSlot) return;
        lastTickSlot = passing;
        AudioManager.Instance?.PlayAudio(SoundTags.UITick, AudioManager.AudioType.SFX);
        Host.Haptics.Selection();
    }

    private void FinishWheel(float centre)
    {
        var row = slotRow!;
        var winner = finalUnlockSlot!;
        MoveX(row, centre - WindowX(winner));
        finalSinAnim = true;
        if (finalImageAnchor != null)
        {
            // Keep it where it stands on screen while it leaves the row.
            var at = winner is RectTransform r ? r.screenPosition : Vector2.Zero;
            winner.SetParent(finalImageAnchor, false);
            if (winner is RectTransform moved) moved.screenPosition = at;
        }
        row.gameObject.SetActive(false);
        finalUnlockSlotAnimationActive = false;
        if (item != null)
        {
            SkinManager.Require(this)?.UnlockObject(item, true);
            if (itemNameText != null) itemNameText.text = ItemPicture.DisplayName(item);
        }
        AudioManager.Instance?.PlayAudio(SoundTags.Unlock, AudioManager.AudioType.SFX);
        Host.Haptics.MediumImpact();
        anim?.SetBool(ContinueButtonActiveBool, true);
    }
}

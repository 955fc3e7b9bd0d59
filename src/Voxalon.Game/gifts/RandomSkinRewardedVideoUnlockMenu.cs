/*
 * Offers one item for a video, or a spin that picks another. Initialize fills the popup and
 * subscribes to both video buttons; a finished video then calls either DoUnlock, which unlocks the
 * shown item and closes, or ActivateRandomWheel, which builds the row and picks the winner before
 * anything moves. Once StartWheel sets the spinning flag, Update drives StepWheel through three
 * stages: scroll, bounce and settle. FinishWheel then unlocks the winner and brings up the
 * continue button. Both paths unlock whatever _item holds, so it must be set before either ends.
 */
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
    /// <summary>
    /// Counts the copies only. The original picture stands in front of them, so a built row has 16
    /// transforms.
    /// </summary>
    public const int SlotCount = 15;
    /// <summary>
    /// Zero-based index into the copies, hence the 14th. It must stay below SlotCount, or no winner
    /// is assigned and Update never steps the wheel.
    /// </summary>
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
    /// <summary>
    /// Scroll speed over curve time, which runs at twice real time: the last key at 5.5 is reached
    /// after 2.75 seconds. A value times 60 is the distance per sixtieth of a second, so 0.85 gives
    /// 51 units.
    /// </summary>
    public AnimationCurve accelerationCurve = new(new Keyframe(0f, 0.1f), new Keyframe(0.8f, 0.85f), new Keyframe(3f, 0.5f), new Keyframe(5.5f, 0.12f));
    /// <summary>
    /// Sideways swing after the stop, scaled by twice the speed the row had when it stopped. It
    /// ends on 0 so that the row comes to rest with the winner centred.
    /// </summary>
    public AnimationCurve bounceCurve = new(new Keyframe(0f, 0f), new Keyframe(0.12f, -4f), new Keyframe(0.4f, 1.5f), new Keyframe(0.7f, -0.5f), new Keyframe(1f, 0f));

    private UnlockableObjectDetails? _item;
    private Transform? _finalUnlockSlot;
    private bool _finalUnlockSlotAnimationActive, _finalSinAnim;
    private float _sinTime;
    private float _sinAmp = 0.5f;
    private float _finalUnlockTime;
    private int _finalUnlockStage;
    private Vector3 _finalRestPos;
    private float _finalUnlockSlotSpeed;
    private float _finalUnlockSlotEval1, _finalUnlockSlotEval2;
    private float _finalKeyTime;
    /// <summary>
    /// Starts at a value no slot can have, so the first scrolled frame ticks.
    /// </summary>
    private int _lastTickSlot = int.MinValue;
    private readonly List<UnlockableObjectDetails> _slotItems = new();
    private readonly List<Transform> _slots = new();

    /// <summary>The item a video would unlock now (after the wheel: its winner).</summary>
    public UnlockableObjectDetails? Item => _item;
    public IReadOnlyList<UnlockableObjectDetails> SlotItems => _slotItems;
    /// <summary>
    /// Offset by one from SlotItems: entry 0 is the original picture, and the item at index i is
    /// shown by the transform at i + 1. The winner is therefore item 13 and transform 14.
    /// </summary>
    public IReadOnlyList<Transform> Slots => _slots;
    public Transform? WinningSlotTransform => _finalUnlockSlot;
    public bool IsSpinning => _finalUnlockSlotAnimationActive;
    public int Stage => _finalUnlockStage;

    /// <summary>
    /// Call once per popup: each call adds the video handlers again, while OnDestroy takes each off
    /// once.
    /// </summary>
    public void Initialize(UnlockableObjectDetails details)
    {
        _item = details;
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

    /// <summary>
    /// Follows the animator flag, so starts are held back from Initialize until Deactivate, not
    /// through the exit animation that follows. Without an animator nothing is held back.
    /// </summary>
    public bool IsItemStoppingStart() => anim != null && anim.GetBool(ActiveBool);

    public void DoUnlock()
    {
        if (_item != null)
        {
            SkinManager.Require(this)?.UnlockObject(_item, true);
            AudioManager.Instance?.PlayAudio(SoundTags.Unlock, AudioManager.AudioType.SFX);
        }
        Deactivate();
    }

    /// <summary>The popup's close and continue controls.</summary>
    public void Deactivate()
    {
        // Comes before the check, so a press is felt even when the popup is already closing.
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
        // A filled slot list blocks a second spin for the life of the popup, including the frames
        // before the spinning flag is set and the time after the wheel has finished.
        if (skins == null || skinImage == null || slotRow == null || _finalUnlockSlotAnimationActive || _slots.Count > 0) return;
        var first = skins.ReturnRandomLockedItem(MinPrice, false);
        // Leaves before the video buttons are hidden, so the plain offer stays usable when nothing
        // can be drawn.
        if (first == null) return;
        anim?.SetBool(RVButtonsActiveBool, false);

        _slotItems.Clear();
        for (int i = 0; i < SlotCount; i++)
        {
            // The first slot reuses the item already drawn for the check above.
            var drawn = i == 0 ? first : skins.ReturnRandomLockedItem(MinPrice, false)!;
            // A few redraws against repeats; the last draw stands even if it repeats.
            for (int r = 0; r < MaxRedraws && _slotItems.Contains(drawn); r++) drawn = skins.ReturnRandomLockedItem(MinPrice, false)!;
            _slotItems.Add(drawn);
        }

        // The original picture becomes the head of the row at x 0, so the spin starts from the
        // item that was on offer. The copies are made after this and stand at 280, 560 and so on;
        // the winner is at 14 × 280 = 3920.
        skinImage.transform.SetParent(slotRow, false);
        SetRowPosition(skinImage.transform, Vector3.Zero);
        _slots.Clear();
        _slots.Add(skinImage.transform);
        for (int i = 0; i < SlotCount; i++)
        {
            var copy = GameObject.Instantiate(skinImage.gameObject, slotRow);
            SetRowPosition(copy.transform, new Vector3((i + 1) * slotSpacing, 0f, 0f));
            copy.transform.localScale = Vector3.One;
            ItemPicture.Show(copy.GetComponent<Image>()!, _slotItems[i]);
            var label = copy.GetComponentInChildren<Text>(true);
            if (label != null) label.text = ItemPicture.DisplayName(_slotItems[i]);
            _slots.Add(copy.transform);
            if (i == WinningSlot)
            {
                // The outcome is fixed here, before the row moves; the scrolling only travels to
                // it.
                _item = _slotItems[i];
                _finalUnlockSlot = copy.transform;
            }
        }
        if (itemNameText != null) itemNameText.text = "Good luck!";
        StartCoroutine(StartWheel());
    }

    private IEnumerator StartWheel()
    {
        yield return Wait.EndOfFrame;
        yield return Wait.EndOfFrame;
        _finalUnlockSlotAnimationActive = true;
        _finalUnlockStage = 0;
    }

    /// <summary>The x of an element's pivot in the window the row scrolls in (the row's parent).</summary>
    private float WindowX(Transform t)
    {
        // Elements that are not RectTransforms are measured by their world x instead.
        if (t is not RectTransform rt || slotRow!.parent is not RectTransform window) return t.position.X;
        if (!Matrix3x2.Invert(window.localToScreenMatrix, out var inv)) return 0f;
        return Vector2.Transform(rt.screenPosition, inv).X;
    }

    /// <summary>
    /// Moves in the parent's units. For the row these are the units WindowX measures in, so a
    /// difference of two WindowX values can be passed straight in.
    /// </summary>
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
        if (_finalUnlockSlotAnimationActive && slotRow != null && _finalUnlockSlot != null) StepWheel(dt);
        if (_finalSinAnim && _finalUnlockSlot != null)
        {
            _sinTime += 16f * dt;
            _finalUnlockSlot.localScale = Vector3.One * (1f + MathF.Sin(_sinTime) * _sinAmp);
            // The swing shrinks by a share of itself each frame, from 0.5 to under 0.01 in about
            // 1.3 seconds; then the scale is set to exactly one.
            _sinAmp *= 1f - 3f * dt;
            if (_sinAmp < 0.01f)
            {
                _finalSinAnim = false;
                _finalUnlockSlot.localScale = Vector3.One;
            }
        }
    }

    private void StepWheel(float dt)
    {
        float centre = WindowX(transform);
        switch (_finalUnlockStage)
        {
            case 0:
            {
                // The scroll is stepped in sixtieths of a second (a slower frame takes several),
                // so the row travels the same way and stops at the same moment at any frame rate.
                float left = dt;
                // The small tolerance ignores float remainders of the subtraction. Reaching the
                // winner ends the loop and drops the rest of the frame's time.
                while (left > 1e-6f && _finalUnlockStage == 0)
                {
                    float step = MathF.Min(left, ScrollStepSeconds);
                    left -= step;
                    _finalUnlockSlotSpeed = accelerationCurve.Evaluate(_finalUnlockSlotEval1) * 60f;
                    // A full step moves the whole speed and a shorter last step its share, so half
                    // a sixtieth moves half.
                    MoveX(slotRow!, -_finalUnlockSlotSpeed * (step / ScrollStepSeconds));
                    float winner = WindowX(_finalUnlockSlot!);
                    // True once the winner is less than two steps right of the centre, or past it.
                    // At a speed of 7.2 the row snaps over the last 14.4 units or less.
                    if (centre - winner + 2f * _finalUnlockSlotSpeed > 0f)
                    {
                        _finalUnlockStage = 1;
                        MoveX(slotRow!, centre - winner);
                        _finalRestPos = RowPosition(slotRow!);
                        // An empty curve gives 0, which ends the bounce on its first frame.
                        _finalKeyTime = bounceCurve.length > 0 ? bounceCurve.keys[^1].time : 0f;
                    }
                    _finalUnlockSlotEval1 += 2f * step;
                }
                TickPassingSlots(centre);
                break;
            }
            case 1:
                // Placed from the stored rest position, not added to the last one, so offsets
                // don't build up. The row is placed before the end check, so the frame that
                // reaches the last key is still drawn.
                SetRowPosition(slotRow!, _finalRestPos + new Vector3(_finalUnlockSlotSpeed * bounceCurve.Evaluate(_finalUnlockSlotEval2) * 2f, 0f, 0f));
                if (_finalUnlockSlotEval2 >= _finalKeyTime) _finalUnlockStage = 2;
                _finalUnlockSlotEval2 += 2f * dt;
                break;
            case 2:
                _finalUnlockTime += dt;
                if (_finalUnlockTime > SettleSeconds) FinishWheel(centre);
                break;
        }
    }

    /// <summary>A tick each time a new slot passes the centre line.</summary>
    private void TickPassingSlots(float centre)
    {
        float head = WindowX(slotRow!);
        // Rounds to the slot nearest the centre, so the change falls halfway between two: with a
        // spacing of 280, a travel of 419 gives slot 1 and 420 gives slot 2. It runs once per
        // frame, so several slots passed in one frame give one tick.
        int passing = (int)MathF.Floor((centre - head) / slotSpacing + 0.5f);
        if (passing == _lastTickSlot) return;
        _lastTickSlot = passing;
        AudioManager.Instance?.PlayAudio(SoundTags.UITick, AudioManager.AudioType.SFX);
        Host.Haptics.Selection();
    }

    private void FinishWheel(float centre)
    {
        var row = slotRow!;
        var winner = _finalUnlockSlot!;
        // Centres the winner exactly before its screen position is read, removing any offset the
        // bounce left.
        MoveX(row, centre - WindowX(winner));
        _finalSinAnim = true;
        if (finalImageAnchor != null)
        {
            // Keep it where it stands on screen while it leaves the row.
            var at = winner is RectTransform r ? r.screenPosition : Vector2.Zero;
            winner.SetParent(finalImageAnchor, false);
            if (winner is RectTransform moved) moved.screenPosition = at;
        }
        // Hidden only after the winner has moved to the anchor, as a child of the row would vanish
        // with it.
        row.gameObject.SetActive(false);
        _finalUnlockSlotAnimationActive = false;
        if (_item != null)
        {
            SkinManager.Require(this)?.UnlockObject(_item, true);
            if (itemNameText != null) itemNameText.text = ItemPicture.DisplayName(_item);
        }
        AudioManager.Instance?.PlayAudio(SoundTags.Unlock, AudioManager.AudioType.SFX);
        Host.Haptics.MediumImpact();
        anim?.SetBool(ContinueButtonActiveBool, true);
    }
}

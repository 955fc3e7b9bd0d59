using System.Collections;
using System.Globalization;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Profile;

namespace Voxalon.Game.Progression;

/// <summary>
/// One entry of the end screen's ladder: place, flag, name and trophies. Opponent entries glide to
/// their slot; the player's entry follows the trophy counter and climbs, accelerating, past every
/// entry it now outranks, keeping itself in view by scrolling the ladder.
/// </summary>
public class RankDisplayObject : Behaviour
{
    /// <summary>Acceleration of the player's entry, in units per reference frame gained each second.</summary>
    public const float ClimbAcceleration = 8f;
    /// <summary>The frame rate the climb's per-frame speed is measured at; other frame rates cover the same ground per second.</summary>
    public const float ReferenceFrameRate = 60f;
    /// <summary>Share of the remaining way an opponent entry covers per second (capped at all of it).</summary>
    public const float GlideRate = 8f;
    private const float ArrivedDistance = 0.01f;

    /// <summary>A pending place change of an overtaken entry: it waits until the climber has risen to a point.</summary>
    public sealed class DelayMove
    {
        public RankDisplayObject objectToTrack = null!;
        public Vector3 trackPosition;
    }

    public Vector2 sizeDeltaForPlayerImage = new(960f, 150f);
    public Text? trophyNumberText;
    public Text? placeNumberText;
    public Text? playerName;
    public Image? flagImage;
    public Image? backgroundImage;
    /// <summary>The background the player's entry wears instead of the usual one.</summary>
    public Image? isPlayerBackgroundSprite;

    [NotCopied] public bool isPlayer;
    [NotCopied] public int trophyNumber;
    [NotCopied] public int placeNumber;
    [NotCopied] public EndScreenControl? parentEndScreen;
    [NotCopied] public RectTransform? currentTarget;
    [NotCopied] public int numSteps;
    /// <summary>The climbing speed, units per frame at <see cref="ReferenceFrameRate"/>.</summary>
    [NotCopied] public float currentMoveSpeed = 8f;
    [NotCopied] public DelayMove? thisDelayMove;
    [NotCopied] public bool hasStartedMove;

    private CurrencyManager? _subscribed;
    private bool _retired;

    private RectTransform Rect => (RectTransform)transform;

    /// <summary>Fills the entry; the player's entry also starts listening to the trophy counter.</summary>
    public void Initialize(int place, int countryCode, string name, int trophies, bool player, EndScreenControl parent)
    {
        parentEndScreen = parent;
        isPlayer = player;
        if (flagImage != null) flagImage.sprite = CountryFlagManager.Require(this)?.ReturnFlag(countryCode);
        if (player)
        {
            if (isPlayerBackgroundSprite != null)
            {
                isPlayerBackgroundSprite.gameObject.SetActive(true);
                if (backgroundImage != null) backgroundImage.enabled = false;
            }
            Rect.sizeDelta = sizeDeltaForPlayerImage;
            _subscribed = CurrencyManager.Require(this);
            if (_subscribed != null) _subscribed.TrophyValueChanged += Instance_TrophyValueChanged;
        }
        trophyNumber = trophies;
        SetPlaceNumber(place, false);
        ShowTrophies();
        if (playerName != null) playerName.text = name;
        StartCoroutine(SnapWhenLaidOut());
    }

    private IEnumerator SnapWhenLaidOut()
    {
        // The layout places the slots during the frame; by its end they are where they belong.
        yield return Wait.EndOfFrame;
        if (currentTarget != null) MoveTo(TargetPosition);
        currentMoveSpeed = 0f;
    }

    protected override void OnDestroy()
    {
        if (_subscribed != null) _subscribed.TrophyValueChanged -= Instance_TrophyValueChanged;
        _subscribed = null;
    }

    /// <summary>Stops the entry reacting before it is destroyed with its ladder.</summary>
    internal void Retire()
    {
        _retired = true;
        OnDestroy();
    }

    /// <summary>Stores the place; shows it unless <paramref name="delay"/> (an overtaken entry shows it once passed).</summary>
    public void SetPlaceNumber(int place, bool delay)
    {
        placeNumber = place;
        if (!delay) ShowPlace();
    }

    /// <summary>Sets the slot the entry belongs to; <paramref name="instant"/> moves it there now.</summary>
    public void SetTarget(RectTransform target, bool instant)
    {
        currentTarget = target;
        if (instant) MoveTo(TargetPosition);
    }

    /// <summary>The player's trophies changed: count the overtakes and start climbing.</summary>
    public void Instance_TrophyValueChanged(int value)
    {
        if (_retired || parentEndScreen == null) return;
        numSteps = parentEndScreen.CheckNumSteps(value, this);
        trophyNumber = value;
        ShowTrophies();
        hasStartedMove = true;
        TryStep(false);
    }

    private void TryStep(bool refreshPlace)
    {
        if (numSteps <= 0 || parentEndScreen == null) return;
        if (currentMoveSpeed != 0f && PlaneDistanceToTarget() >= currentMoveSpeed) return;
        if (parentEndScreen.IncrementPlayerHierarchy(this))
        {
            numSteps--;
            if (refreshPlace) ShowPlace();
        }
        else numSteps = 0;
    }

    protected override void Update()
    {
        if (_retired || parentEndScreen == null || currentTarget == null) return;
        if (isPlayer) UpdatePlayer();
        else UpdateOpponent();
    }

    private void UpdatePlayer()
    {
        float height = CanvasHeight(Rect);
        float centre = parentEndScreen!.ScreenCenterHeight;
        if (height > centre) parentEndScreen.IncrementAllParentPosition(centre - height);

        if (PlaneDistanceToTarget() > ArrivedDistance)
        {
            float dt = Time.deltaTime;
            currentMoveSpeed += ClimbAcceleration * dt;
            // The speed is a distance per frame at the reference rate: scaled to this frame's length.
            MoveTo(Mathv.MoveTowards(LocalPosition, TargetPosition, currentMoveSpeed * ReferenceFrameRate * dt));
            TryStep(true);
        }
        else if (numSteps <= 0 && hasStartedMove)
        {
            hasStartedMove = false;
            parentEndScreen.HasCompletedMovement();
        }
    }

    private void UpdateOpponent()
    {
        if (thisDelayMove != null)
        {
            var tracked = thisDelayMove.objectToTrack;
            if (tracked && tracked.LocalPosition.Y < thisDelayMove.trackPosition.Y) return;
            thisDelayMove = null;
            ShowPlace();
            parentEndScreen!.OnOvertakeShown(this, tracked);
        }
        var p = LocalPosition;
        MoveTo(p + (TargetPosition - p) * MathF.Min(1f, GlideRate * Time.deltaTime));
    }

    /// <summary>The entry's position in the ladder's space, in canvas units.</summary>
    public Vector3 LocalPosition => parentEndScreen?.ToLadderSpace(Rect) ?? Vector3.Zero;

    private Vector3 TargetPosition => currentTarget == null || parentEndScreen == null ? LocalPosition : parentEndScreen.ToLadderSpace(currentTarget);

    private float PlaneDistanceToTarget()
    {
        var d = TargetPosition - LocalPosition;
        return new Vector2(d.X, d.Y).Length();
    }

    private void MoveTo(Vector3 ladderPosition)
    {
        var delta = ladderPosition - LocalPosition;
        Rect.anchoredPosition += new Vector2(delta.X, delta.Y);
    }

    private static float CanvasHeight(RectTransform rt) => rt.canvasPosition.Y;

    /// <summary>
    /// Shows the place. The climber counts the entries it has overtaken that still show their old
    /// place, so two entries never show the same number while an overtake is pending.
    /// </summary>
    internal void ShowPlace()
    {
        int shown = placeNumber + (isPlayer && parentEndScreen != null ? parentEndScreen.PendingOvertakes(this) : 0);
        if (placeNumberText != null) placeNumberText.text = shown.ToString(CultureInfo.InvariantCulture);
    }

    private void ShowTrophies()
    {
        if (trophyNumberText != null) trophyNumberText.text = trophyNumber.ToString(CultureInfo.InvariantCulture);
    }
}

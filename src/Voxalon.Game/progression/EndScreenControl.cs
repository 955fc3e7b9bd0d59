using System.Collections;
using System.Globalization;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Services;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.UI;

namespace Voxalon.Game.Progression;

/// <summary>
/// The screen after a match: the trophies and coins the match earned, the ladder of the player's
/// rank with the player's entry in it, and the rank's badge, name and promotion reward. Collecting
/// pays the reward (three times as much for a video); the player's entry then climbs past everyone
/// it now outranks, and passing the top entry is a promotion that pays the rank's coins and shows
/// the ladder of the next rank. Continue restarts the game for the next match.
/// </summary>
public partial class EndScreenControl : Behaviour
{
    public const string ActiveBool = "Active";
    public const string CollectActiveBool = "Collect Active";
    public const string ContinueButtonActiveBool = "Continue Button Active";
    public const string HasUnlockBool = "Has Unlock";
    public const string NewUnlockActiveBool = "New Unlock Active";
    public const string RankUpScreenActiveBool = "RankUpScreenActive";
    public const string StatisticsActiveBool = "StatisticsActive";
    public const string LeagueUpTrigger = "League Up";
    /// <summary>The league-up animation's event that swaps in the new ladder.</summary>
    public const string AnimationTransitionEvent = nameof(OnAnimationTranstion);

    public const float ShowDelaySeconds = 2f;
    public const float ContinueFailsafeSeconds = 3f;
    public const int BonusTrophies = MatchPayout.BonusTrophies;
    public const int TrophyCap = MatchPayout.TrophyCap;
    public const int RewardVideoMultiplier = MatchPayout.RewardVideoMultiplier;
    /// <summary>Trophies a promotion may pass the top entry by before the ladder's offset grows.</summary>
    public const int PromotionMargin = 25;
    /// <summary>How far below an overtaken entry the climber must rise before that entry moves down.</summary>
    public const float OvertakeTrackOffset = 45f;
    /// <summary>Entries the ladder's window shows at once.</summary>
    public const int VisibleEntries = 5;
    public const string DefaultPlayerName = "You";
    /// <summary>The text component's inline coin icon.</summary>
    public const string CoinSprite = " <sprite=0>";

    /// <summary>One entry of the ladder and its empty slot in the layout.</summary>
    public sealed class AllDisplayInfo
    {
        public RankDisplayObject displayObject = null!;
        public RectTransform emptyObject = null!;
    }

    public Animator? anim;
    /// <summary>A ladder entry (carries a <see cref="RankDisplayObject"/>).</summary>
    public GameObject? rankPositionDisplayObject;
    /// <summary>Parent of every ladder entry and of the layout; scrolled vertically.</summary>
    public RectTransform? maskParent;
    /// <summary>Lays out one empty slot per entry.</summary>
    public VerticalLayoutGroup? rankPositionLayout;
    public Image? rankImage;
    public Text? rankName;
    public Text? payoutForRank;
    public Text? constantCurrencyRewardDisplay;
    public Text? trophyRewardDisplay;
    /// <summary>The triple-reward button.</summary>
    public RewardedADButton? collectRewardButton;
    /// <summary>The plain collect button and the continue button (bound to the two handlers below).</summary>
    public Button? collectButton;
    public Button? continueButton;
    public Button? statisticsButton;
    /// <summary>Where paid coins start flying.</summary>
    public RectTransform? regularRewardAnchor;
    /// <summary>The height above which the player's entry scrolls the ladder.</summary>
    public RectTransform? screenCenter;
    /// <summary>The match statistics panel, opened from the end screen (it builds its chart when first shown).</summary>
    public GameObject? statisticsPanel;
    /// <summary>The match's result line over the payout.</summary>
    public Text? resultText;
    /// <summary>The badge the league-up banner shows: the rank being promoted to.</summary>
    public Image? leagueUpBadge;

    [NotCopied] public int collectButtonBasePayoutTrophy;
    [NotCopied] public int collectButtonBasePayoutConstantCurrency;
    /// <summary>Coins paid for leaving the shown rank.</summary>
    [NotCopied] public int currentPayout;
    /// <summary>The ladder, top (place 1) first.</summary>
    [NotCopied] public readonly List<AllDisplayInfo> allDisplayInfo = new();
    [NotCopied] public readonly List<PlayerProfile> allPlayers = new();
    [NotCopied] public float minAllParentY;
    [NotCopied] public bool isPromotion;
    [NotCopied] public bool hasUnlock;
    [NotCopied] public Coroutine? stopButtonFailsafe;
    [NotCopied] public bool hasRestarted;

    /// <summary>The rank of the ladder shown now.</summary>
    public int ShownRank { get; private set; }
    /// <summary>The player's place on the shown ladder when it was built.</summary>
    public int ShownPlace { get; private set; }
    /// <summary>Trophies and coins actually handed out by this screen (the match payout, tripled or not, and a rank reward).</summary>
    public int TrophiesPaid { get; private set; }
    public int CoinsPaid { get; private set; }
    /// <summary>The rank's coin reward this screen paid on a promotion (0 without one).</summary>
    public int RankRewardPaid { get; private set; }
    /// <summary>True once collect or the video paid the match's reward.</summary>
    public bool HasCollected { get; private set; }
    /// <summary>The place and score the payout was computed from (the score may still grow after the match's last moment).</summary>
    public int PayoutPlace { get; private set; }
    public int PayoutScore { get; private set; }
    /// <summary>True when the match reward was tripled by a video.</summary>
    public bool Tripled { get; private set; }

    /// <summary>Raised once the match reward has been paid (true when tripled by a video).</summary>
    public event Action<bool>? Collected;

    public static EndScreenControl? Instance => Singleton.Get<EndScreenControl>();

    private GameManager? _watched;
    private bool _rankRewardPaid;
    private bool _payoutComputed;
    private bool _ladderSwapped;
    // Collect foresaw the promotion and saved its rank reward and ladder offset with the payout.
    private bool _promotionSaved;
    private RewardedADButton? _videoSubscribed;

    protected override void Awake()
    {
        Singleton.TryRegister(this, Singleton.Duplicate.Error);
        // Hidden until the match ends.
        if (anim != null) anim.enabled = false;
    }

    protected override void Start()
    {
        _watched = GameManager.Require(this);
        if (_watched != null) _watched.GameStateChanaged += OnGameState;
        if (collectRewardButton != null)
        {
            _videoSubscribed = collectRewardButton;
            collectRewardButton.RewardedADCompleted += OnTripleRewardCompleted;
        }
    }

    protected override void OnDestroy()
    {
        if (_watched != null) _watched.GameStateChanaged -= OnGameState;
        if (_videoSubscribed != null) _videoSubscribed.RewardedADCompleted -= OnTripleRewardCompleted;
        Singleton.Release(this);
    }

    private void OnGameState(GameManager.GameState state)
    {
        if (state is GameManager.GameState.Success or GameManager.GameState.Failure) StartCoroutine(Show());
    }

    private IEnumerator Show()
    {
        yield return Wait.Seconds(ShowDelaySeconds);
        if (anim != null) anim.enabled = true;
        anim?.SetBool(ActiveBool, true);
        ShowResult();
        var won = AllCharacterManager.Instance?.ReturnPlayerCharacter()?.Place == 1;
        AudioManager.Instance?.PlayAudio(won ? SoundTags.Win : SoundTags.Lose, AudioManager.AudioType.SFX);
        Initialize(CurrencyManager.Require(this)?.Trophys ?? PrefKeys.Trophy.Get());
    }

    private void ShowResult()
    {
        if (resultText == null) return;
        var player = AllCharacterManager.Instance?.ReturnPlayerCharacter();
        int place = player?.Place ?? 0;
        resultText.text = place == 1 ? "<color=#FFD23F>VICTORY!</color>" : UiKit.Ordinal(place).ToUpperInvariant() + " PLACE";
    }


    /// <summary>Computes the payout and builds the ladder of the current rank for <paramref name="numTrophy"/> trophies.</summary>
    public void Initialize(int numTrophy)
    {
        ConstantUIControl.Require(this)?.SetConstantCurrencyUIStatus(true);
        if (anim != null) anim.enabled = true;
        if (maskParent != null) maskParent.anchoredPosition = new Vector2(maskParent.anchoredPosition.X, 0f);

        var name = Profile.StoredPlayerName.Read();
        var profile = new PlayerProfile
        {
            playerName = string.IsNullOrEmpty(name) ? DefaultPlayerName : name,
            trophyNum = numTrophy,
            countryCode = PrefKeys.PlayerFlag.Get(),
        };
        var ranks = RankManager.Require(this);
        int rank = 0, place = 1;
        var players = new List<PlayerProfile>();
        if (ranks != null) ranks.ReturnInfoForTrophyCount(profile, ref rank, ref place, ref players);
        else { profile.isPlayer = true; players.Add(profile); }
        allPlayers.Clear();
        allPlayers.AddRange(players);
        ShownRank = rank;
        ShownPlace = place;

        // A promotion builds the next ladder through here again; the payout shown and paid stays.
        if (!_payoutComputed) ComputePayout();

        hasUnlock = ranks?.unlockThisLevel != null;
        if (ranks != null && rank >= 0 && rank < ranks.allRanks.Count)
        {
            var info = ranks.allRanks[rank];
            if (rankImage != null) rankImage.sprite = info.sprite;
            if (rankName != null) rankName.text = info.name;
            currentPayout = info.totalConstantCurrencyReward;
            if (payoutForRank != null) payoutForRank.text = currentPayout.ToString(CultureInfo.InvariantCulture) + CoinSprite;
        }

        BuildLadder();
    }

    private void ComputePayout()
    {
        var player = AllCharacterManager.Instance?.ReturnPlayerCharacter();
        PayoutPlace = player?.Place ?? 0;
        PayoutScore = player?.Score ?? 0;
        _payoutComputed = true;
        MatchPayout payout;
        if (GameManager.Instance?.EndedMatchPayout is { } ended)
        {
            // Saved with the match's end; the winner's last points may have come in since.
            payout = MatchPayout.For(PayoutPlace, PayoutScore, ended.WithBonus);
            PendingPayout.Restage(payout);
        }
        else
        {
            using (PlayerPrefs.BeginBatch()) payout = PendingPayout.Stage(PayoutPlace, PayoutScore, out _);
        }
        collectButtonBasePayoutTrophy = payout.Trophies;
        collectButtonBasePayoutConstantCurrency = payout.Coins;
        if (trophyRewardDisplay != null) trophyRewardDisplay.text = collectButtonBasePayoutTrophy.ToString(CultureInfo.InvariantCulture);
        if (constantCurrencyRewardDisplay != null) constantCurrencyRewardDisplay.text = collectButtonBasePayoutConstantCurrency.ToString(CultureInfo.InvariantCulture);
    }

    private void BuildLadder()
    {
        if (rankPositionDisplayObject == null || maskParent == null || rankPositionLayout == null) return;
        allPlayers.Reverse();
        int adder = PrefKeys.AllTrophyAdder.Get();
        var templateSize = ((RectTransform)rankPositionDisplayObject.transform).sizeDelta;
        for (int i = 0; i < allPlayers.Count; i++)
        {
            var p = allPlayers[i];
            var slot = (RectTransform)GameObject.CreateUI("Slot", rankPositionLayout.transform).transform;
            slot.sizeDelta = templateSize;
            var go = GameObject.Instantiate(rankPositionDisplayObject, maskParent);
            go.SetActive(true);
            var entry = go.GetComponent<RankDisplayObject>()!;
            allDisplayInfo.Add(new AllDisplayInfo { displayObject = entry, emptyObject = slot });
            entry.SetTarget(slot, true);
            entry.Initialize(i + 1, p.countryCode, p.playerName, p.trophyNum + (p.isPlayer ? 0 : adder), p.isPlayer, this);
        }
        // The player's entry passes over the others.
        foreach (var d in allDisplayInfo)
            if (d.displayObject.isPlayer) d.displayObject.transform.SetAsLastSibling();
        float s = rankPositionLayout.spacing;
        float h = allDisplayInfo.Count > 0 ? allDisplayInfo[0].emptyObject.sizeDelta.Y : 0f;
        minAllParentY = -s / 2f - (h + s) * (allDisplayInfo.Count - VisibleEntries);
    }

    /// <summary>Pays the match's reward as shown (bound to the collect button).</summary>
    public void OnCollectButtonPress()
    {
        if (HasCollected) return;
        Host.Haptics.Selection();
        Pay(collectButtonBasePayoutConstantCurrency, collectButtonBasePayoutTrophy, false);
    }

    /// <summary>The triple-reward video was watched: three times the coins and the (capped) trophies.</summary>
    public void OnTripleRewardCompleted()
    {
        if (HasCollected) return;
        Host.Haptics.Selection();
        var tripled = new MatchPayout(collectButtonBasePayoutTrophy, collectButtonBasePayoutConstantCurrency).Tripled();
        Pay(tripled.Coins, tripled.Trophies, true);
    }

    /// <summary>
    /// Saves the reward, a promotion's rank reward and ladder offset it brings, and the end of the
    /// pending payout in one transaction; the coins then only fly to show it.
    /// </summary>
    private void Pay(int coins, int trophies, bool tripled)
    {
        HasCollected = true;
        Tripled = tripled;
        CoinsPaid += coins;
        TrophiesPaid += trophies;
        int newTrophies = (CurrencyManager.Instance?.Trophys ?? PrefKeys.Trophy.Get()) + trophies;
        int rankCoins = 0, adderRaise = 0;
        if (ForeseePromotion(newTrophies, out adderRaise))
        {
            _promotionSaved = true;
            rankCoins = currentPayout;
        }
        var counter = ConstantUIControl.Instance;
        counter?.Withhold(coins + rankCoins);
        PendingPayout.Collect(new MatchPayout(trophies, coins), rankCoins, adderRaise);
        counter?.ShowCoins(coins, ScreenPoint(regularRewardAnchor));
        anim?.SetBool(CollectActiveBool, false);
        if (stopButtonFailsafe != null) StopCoroutine(stopButtonFailsafe);
        stopButtonFailsafe = StartCoroutine(ContinueFailsafe());
        Collected?.Invoke(tripled);
        Report();
    }

    private void Report()
    {
        var r = MatchReporter.Current;
        if (r == null) return;
        r.Record("playerPlace", PayoutPlace);
        r.Record("playerScore", PayoutScore);
        r.Record("trophiesPaid", TrophiesPaid);
        r.Record("coinsPaid", CoinsPaid);
        r.Record("promoted", RankRewardPaid > 0 || isPromotion);
        r.Record("tripled", Tripled);
    }

    private IEnumerator ContinueFailsafe()
    {
        yield return Wait.Seconds(ContinueFailsafeSeconds);
        stopButtonFailsafe = null;
        anim?.SetBool(ContinueButtonActiveBool, true);
    }

    private static Vector3 ScreenPoint(RectTransform? rt) => rt == null ? Vector3.Zero : new Vector3(rt.screenPosition, 0f);

    /// <summary>Restarts the game for the next match, or hands the press to the unlock reveal while it is up.</summary>
    public void OnContinueButtonPressed()
    {
        StopFailsafe();
        if (anim != null && anim.GetBool(HasUnlockBool))
        {
            RevealContinue();
            return;
        }
        if (hasRestarted) return;
        Host.Haptics.Selection();
        Leave();
    }

    /// <summary>
    /// The statistics panel's continue: leaves as the end screen's own continue does, except that a
    /// pending unlock reveal is brought up (the panel closed) rather than spun or skipped.
    /// </summary>
    public void OnStatisticsContinuePressed()
    {
        StopFailsafe();
        anim?.SetBool(StatisticsActiveBool, false);
        if (anim != null && anim.GetBool(HasUnlockBool))
        {
            if (!_ladderSwapped) OnAnimationTranstion();
            return;
        }
        if (hasRestarted) return;
        Leave();
    }

    private void StopFailsafe()
    {
        if (stopButtonFailsafe == null) return;
        StopCoroutine(stopButtonFailsafe);
        stopButtonFailsafe = null;
    }

    /// <summary>
    /// Finishes what the climb owed, then restarts; a promotion whose unlock has not been revealed
    /// yet brings the reveal up instead, so an earned unlock is never skipped.
    /// </summary>
    private void Leave()
    {
        FinishClimb();
        if (isPromotion && hasUnlock && !_ladderSwapped)
        {
            anim?.SetBool(HasUnlockBool, true);
            OnAnimationTranstion();
            return;
        }
        hasRestarted = true;
        SettleBeforeLeaving();
        Host.Dispatcher.Enqueue(RestartAtEndOfFrame());
    }

    private static IEnumerator RestartAtEndOfFrame()
    {
        yield return Wait.EndOfFrame;
        SceneLoadManager.Require(typeof(EndScreenControl))?.RestartLevel();
    }

    /// <summary>Opens the statistics panel over the end screen.</summary>
    /// <summary>Asks the window to show the match just played; the end screen stays as it is meanwhile.</summary>
    public void OnReplayButtonPressed()
    {
        Host.Haptics.Selection();
        Replays.ReplayWatch.For(Host).Request();
    }

    public void OnStatisticsButtonPressed()
    {
        Host.Haptics.Selection();
        statisticsPanel?.SetActive(true);
        anim?.SetBool(StatisticsActiveBool, true);
    }

    /// <summary>Back from the statistics panel to the end screen.</summary>
    public void OnStatisticsBackPressed()
    {
        Host.Haptics.Selection();
        anim?.SetBool(StatisticsActiveBool, false);
    }

    /// <summary>The league-up animation's midpoint: the rank reward, the new ladder and the unlock reveal.</summary>
    public void OnAnimationTranstion()
    {
        // Once per promotion: a continue press may already have brought the new ladder forward.
        if (_ladderSwapped || hasRestarted) return;
        _ladderSwapped = true;
        foreach (var d in allDisplayInfo)
        {
            d.displayObject.Retire();
            GameObject.Destroy(d.displayObject.gameObject);
            GameObject.Destroy(d.emptyObject.gameObject);
        }
        allDisplayInfo.Clear();
        allPlayers.Clear();

        PayRankReward();

        Initialize(CurrencyManager.Require(this)?.Trophys ?? PrefKeys.Trophy.Get());
        Report();

        if (hasUnlock)
        {
            anim?.SetBool(ContinueButtonActiveBool, true);
            anim?.SetBool(NewUnlockActiveBool, true);
            FillReel();
        }
    }

    private void PayRankReward()
    {
        _rankRewardPaid = true;
        RankRewardPaid += currentPayout;
        CoinsPaid += currentPayout;
        var at = ScreenPoint(payoutForRank?.rectTransform);
        // Saved already when collect foresaw this promotion: the coins only show it now.
        if (_promotionSaved) ConstantUIControl.Instance?.ShowCoins(currentPayout, at);
        else if (ConstantUIControl.Instance is { } counter) counter.SpawnCoins(currentPayout, at);
        else if (currentPayout > 0) PrefKeys.ConstantCurrency.AddSaturating(currentPayout);
    }

    /// <summary>
    /// Whether the player's entry, at <paramref name="trophies"/>, will climb past the top of the shown
    /// ladder (a promotion), as its climb will decide, and by how much the ladder's offset then grows.
    /// </summary>
    private bool ForeseePromotion(int trophies, out int adderRaise)
    {
        adderRaise = 0;
        if (isPromotion || allDisplayInfo.Count == 0) return false;
        RankDisplayObject? me = null;
        foreach (var d in allDisplayInfo)
            if (d.displayObject.isPlayer) me = d.displayObject;
        if (me == null) return false;
        int p = IndexOf(me);
        if (p <= 0 || CheckNumSteps(trophies, me) < p) return false;
        int lead = trophies - allDisplayInfo[0].displayObject.trophyNumber;
        if (lead > PromotionMargin) adderRaise = lead - PromotionMargin;
        return true;
    }

    /// <summary>
    /// True while the screen still has something to show: the player's entry climbing, a promotion
    /// whose new ladder has not come yet, or the unlock reel spinning or its badge pulsing.
    /// </summary>
    public bool IsAnimating
    {
        get
        {
            if (isPromotion && !_rankRewardPaid) return true;
            if (finalUnlockSlotAnimationActive || finalSinAnim) return true;
            foreach (var d in allDisplayInfo)
                if (d.displayObject.isPlayer && (d.displayObject.hasStartedMove || d.displayObject.numSteps > 0)) return true;
            return false;
        }
    }

    /// <summary>
    /// Leaving before the ladder has finished (the fail-safe offers continue early) still does what
    /// the climb owed: the remaining overtakes with their ladder offset, and a promotion's reward.
    /// </summary>
    private void SettleBeforeLeaving()
    {
        FinishClimb();
        if (isPromotion && !_rankRewardPaid)
        {
            PayRankReward();
            Report();
        }
    }

    /// <summary>Does the player's remaining overtakes at once.</summary>
    private void FinishClimb()
    {
        foreach (var d in allDisplayInfo.ToArray())
        {
            var me = d.displayObject;
            if (!me.isPlayer) continue;
            while (me.numSteps > 0 && IncrementPlayerHierarchy(me)) me.numSteps--;
            me.numSteps = 0;
        }
    }

    /// <summary>The player's entry stopped climbing.</summary>
    public void HasCompletedMovement()
    {
        if (isPromotion)
        {
            var ranks = RankManager.Require(this);
            // The badge of the rank promoted to; past the last rank, the last rank's own.
            if (leagueUpBadge != null && ranks != null && ranks.allRanks.Count > 0)
                leagueUpBadge.sprite = ranks.allRanks[Math.Clamp(ShownRank + 1, 0, ranks.allRanks.Count - 1)].sprite;
            anim?.SetTrigger(LeagueUpTrigger);
            anim?.SetBool(HasUnlockBool, hasUnlock);
        }
        else anim?.SetBool(ContinueButtonActiveBool, true);
    }

    /// <summary>Moves the ladder up by <paramref name="amount"/> canvas units, kept between its lowest height and 0.</summary>
    public void IncrementAllParentPosition(float amount)
    {
        if (maskParent == null) return;
        var p = maskParent.anchoredPosition;
        p.Y += amount;
        if (p.Y < minAllParentY) p.Y = minAllParentY;
        else if (p.Y > 0f) p.Y = 0f;
        maskParent.anchoredPosition = p;
    }

    /// <summary>Moves the player's entry one place up; false when it is already at the top (or not on the ladder).</summary>
    public bool IncrementPlayerHierarchy(RankDisplayObject playerObject)
    {
        int i = IndexOf(playerObject);
        if (i <= 0) return false;
        var mine = allDisplayInfo[i];
        var overtaken = allDisplayInfo[i - 1];
        mine.emptyObject.SetSiblingIndex(mine.emptyObject.GetSiblingIndex() - 1);
        allDisplayInfo.RemoveAt(i);
        allDisplayInfo.Insert(i - 1, mine);

        var other = overtaken.displayObject;
        other.thisDelayMove = new RankDisplayObject.DelayMove
        {
            objectToTrack = playerObject,
            trackPosition = other.LocalPosition - new Vector3(0f, OvertakeTrackOffset, 0f),
        };
        if (i - 1 == 0)
        {
            isPromotion = true;
            Report();
            int lead = playerObject.trophyNumber - other.trophyNumber;
            if (lead > PromotionMargin && !_promotionSaved) PrefKeys.AllTrophyAdder.AddSaturating(lead - PromotionMargin);
        }
        other.SetPlaceNumber(other.placeNumber + 1, true);
        playerObject.SetPlaceNumber(playerObject.placeNumber - 1, false);
        return true;
    }

    /// <summary>Entries overtaken by <paramref name="climber"/> that still show their old place.</summary>
    internal int PendingOvertakes(RankDisplayObject climber)
    {
        int n = 0;
        foreach (var d in allDisplayInfo)
            if (d.displayObject.thisDelayMove?.objectToTrack == climber) n++;
        return n;
    }

    /// <summary>
    /// An overtaken entry now shows its new place: so do the entries the climber passed before it
    /// (lower down), and the climber its own, keeping every shown place distinct.
    /// </summary>
    internal void OnOvertakeShown(RankDisplayObject overtaken, RankDisplayObject climber)
    {
        for (int i = IndexOf(overtaken) + 1; i < allDisplayInfo.Count; i++)
        {
            var other = allDisplayInfo[i].displayObject;
            if (other.thisDelayMove?.objectToTrack != climber) continue;
            other.thisDelayMove = null;
            other.ShowPlace();
        }
        if (climber) climber.ShowPlace();
    }

    /// <summary>
    /// How many entries a trophy count of <paramref name="trophyCount"/> passes: those between the
    /// player's entry and the lowest entry that still has more; the whole ladder when none has more.
    /// </summary>
    public int CheckNumSteps(int trophyCount, RankDisplayObject playerObject)
    {
        int p = IndexOf(playerObject);
        for (int k = allDisplayInfo.Count - 1; k >= 0; k--)
            if (allDisplayInfo[k].displayObject.trophyNumber > trophyCount) return p - k - 1;
        return allDisplayInfo.Count - 1;
    }

    internal int IndexOf(RankDisplayObject entry)
    {
        for (int i = 0; i < allDisplayInfo.Count; i++)
            if (allDisplayInfo[i].displayObject == entry) return i;
        return -1;
    }

    /// <summary>Where an element's pivot lies in the ladder's own space (that of the entries' parent).</summary>
    internal Vector3 ToLadderSpace(RectTransform rt)
    {
        if (maskParent == null) return Vector3.Zero;
        // Through the canvas and back, so a scaled card (its pop-in) does not skew the ladder's units.
        var canvas = rt.canvasPosition;
        if (!Matrix3x2.Invert(maskParent.localToCanvasMatrix, out var toLadder)) return Vector3.Zero;
        return new Vector3(Vector2.Transform(canvas, toLadder), 0f);
    }

    /// <summary>The canvas height of the line above which the player's entry scrolls the ladder.</summary>
    internal float ScreenCenterHeight => screenCenter == null ? float.MaxValue : screenCenter.canvasPosition.Y;
}

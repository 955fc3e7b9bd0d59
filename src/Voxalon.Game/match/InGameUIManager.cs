using System.Collections;
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;
using Voxalon.Game.Gifts;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;

namespace Voxalon.Game.Match;

/// <summary>
/// The heads-up display of the match: the start screen, the tutorial hint, the countdown whose end
/// starts the match, the rolling score with its "+N" popups, the kill count, the size-up badge and
/// the eliminated (or qualified) counter.
/// </summary>
public class InGameUIManager : Behaviour
{
    public const string ShownBool = "Shown";
    public const string ActiveBool = "Active";
    public const string TutorialActiveBool = "TutorialActive";
    public const string TutorialActiveAltBool = "TutorialActiveAlt";
    public const string LimitedOfferActiveBool = "LimitedOfferActive";
    public const string HideState = "Hide";
    public const int HideLayer = 2;
    public const string CountdownTrigger = "Active";
    public const string KillFlashTrigger = "Activate";
    public const string SizeUpTrigger = "Active";
    public const string PreGameUITag = "PreGameUI";
    public const string ScoreAdderPool = "ScoreAdder";
    public const string QualifiedTitle = "Qualified";
    public const int HiddenDoorPodium = 3;
    public const float PopupSpacingSeconds = 0.1f;
    /// <summary>Score popups stand in a column of this many rows under the kills, one popup per row.</summary>
    public const int PopupRows = 4;
    public const float PopupRowHeight = 62f;
    /// <summary>
    /// The top row's centre from the bottom centre of the score text, in canvas units: the column
    /// hangs under the kills panel at the left edge, clear of the bomb's fuse and the badges in the middle.
    /// </summary>
    public static readonly Vector2 PopupColumnOffset = new(-99f, -163f);

    public Animator? anim;
    public Animator? countdownNumber;
    public Animator? killAnim;
    public Animator? sizeUpBadge;
    public Text? scoreText;
    public Text? killCount;
    public Text? eliminatedTitleText;
    public Text? eliminatedNumberText;
    public Image? lastAliveImage;
    public Sprite? raceToBottomSprite;
    public GameObject? KillsUIParent;
    /// <summary>The text of the usual tutorial hint; it names the rule of the mode being played.</summary>
    public Text? tutorialText;
    public GameObject? rateUsAndroid;
    /// <summary>The enjoying-this-mode popup; carries an <see cref="EnjoyingGameModeControl"/>.</summary>
    public GameObject? enjoyingGameModeObject;
    public GameObject? randomSkinUnlockObject;
    public List<UnlockableObjectDetails> randomPopupSkinOrder = new();

    public int lastCheckedPlayerScore;
    public float currentScoreDisplayed;
    public readonly Queue<int> scoreAdderQueue = new();
    public int totalPlayers;
    public int totalPlayersKilled;
    public int totalPlayersWon;

    public static InGameUIManager? Instance => Singleton.Get<InGameUIManager>();
    /// <summary>The instance for a caller that cannot work without it (see <see cref="Singleton.Require{T}"/>).</summary>
    public static InGameUIManager? Require(object caller) => Singleton.Require<InGameUIManager>(caller);

    /// <summary>True once the rating prompt was asked for in this scene.</summary>
    public bool ratingPromptRequested { get; private set; }

    private bool _subscribedToLoaded;
    /// <summary>The popup that holds each row, or null.</summary>
    private readonly GameObject?[] _popupRows = new GameObject?[PopupRows];
    private readonly int[] _popupRowAge = new int[PopupRows];
    private int _popupsShown;

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Error);

    protected override void OnDestroy()
    {
        Singleton.Release(this);
        var gm = GameManager.Instance; // at teardown the game manager may already be gone
        if (gm != null)
        {
            gm.GameStateChanaged -= GameManagerStateChanged;
            gm.AllPlayersLoaded -= ActivateTimer;
        }
        var roster = AllCharacterManager.Instance;
        if (roster != null)
        {
            roster.CharacterAddedToList -= NewCharacterAdded;
            roster.CharacterRemovedFromList -= CharacterKilled;
        }
    }

    protected override void Start()
    {
        StartCoroutine(StartUp());
    }

    private IEnumerator StartUp()
    {
        var gm = GameManager.Require(this);
        if (gm != null)
        {
            gm.GameStateChanaged += GameManagerStateChanged;
            if (gm.RatingPromptPending) { gm.RatingPromptPending = false; ActivateAndroidPopup(); }
        }
        while (!LoadScreenControl.GameLoaded) yield return Wait.EndOfFrame;

        // At most one popup per scene start, and the mode question comes first. A rating popup
        // already up counts as that one: two modal popups at once would fight over the taps.
        if (!ratingPopupShown && !TryActivateEnjoyingPopup()) OfferPresentOrSkin();

        if (PrefKeys.GDPR.Get() == 0 && anim != null)
        {
            anim.Play(HideState, HideLayer, 1f);
            anim.SetBool(ShownBool, false);
        }

        var roster = AllCharacterManager.Instance;
        if (roster != null)
        {
            foreach (var c in roster.allCharactersConstant.ToArray()) NewCharacterAdded(c);
            roster.CharacterAddedToList += NewCharacterAdded;
        }
        var mode = WorldTileTowerGroupManager.Instance?.gameMode ?? GameMode.Standard;
        if (mode == GameMode.HiddenDoor)
        {
            if (KillsUIParent != null) KillsUIParent.SetActive(false);
        }
        else if (roster != null) roster.CharacterRemovedFromList += CharacterKilled;
        RefreshCounter();
        StartCoroutine(ScorePopups());
    }

    private void GameManagerStateChanged(GameManager.GameState state)
    {
        switch (state)
        {
            case GameManager.GameState.Pregame:
                anim?.SetBool(ShownBool, true);
                break;
            case GameManager.GameState.GameStarting:
            {
                var mode = WorldTileTowerGroupManager.Instance?.gameMode ?? GameMode.Standard;
                if (tutorialText != null) tutorialText.text = HudUI.ModeHint(mode);
                if (mode == GameMode.HiddenDoor)
                {
                    if (lastAliveImage != null && raceToBottomSprite != null) lastAliveImage.sprite = raceToBottomSprite;
                    if (PrefKeys.HasDoneHiddenDoor.Get() > 1) anim?.SetBool(TutorialActiveBool, true);
                    else
                    {
                        anim?.SetBool(TutorialActiveAltBool, true);
                        PrefKeys.HasDoneHiddenDoor.AddSaturating(1);
                    }
                }
                else anim?.SetBool(TutorialActiveBool, true);
                SetPregameStatus(false);
                var gm = GameManager.Require(this);
                if (gm != null && !_subscribedToLoaded)
                {
                    gm.AllPlayersLoaded += ActivateTimer;
                    _subscribedToLoaded = true;
                }
                break;
            }
            case GameManager.GameState.Ingame:
                DestroyPreGameObjects(gameObject);
                break;
            case GameManager.GameState.Failure:
            case GameManager.GameState.Success:
                anim?.SetBool(ActiveBool, false);
                break;
            case GameManager.GameState.Present:
                anim?.SetBool(ShownBool, false);
                break;
        }
    }

    private static void DestroyPreGameObjects(GameObject go)
    {
        if (!go.activeInHierarchy) return;
        if (go.CompareTag(PreGameUITag)) { GameObject.Destroy(go); return; }
        for (int i = 0; i < go.transform.childCount; i++) DestroyPreGameObjects(go.transform.GetChild(i).gameObject);
    }

    private void ActivateTimer()
    {
        countdownNumber?.SetTrigger(CountdownTrigger);
        var gm = GameManager.Require(this);
        if (gm != null) gm.AllPlayersLoaded -= ActivateTimer;
        _subscribedToLoaded = false;
    }

    /// <summary>The end of the countdown animation: the match starts now.</summary>
    public void CountdownCompletedCallback()
    {
        GameManager.Require(this)?.SetGameState(GameManager.GameState.Ingame);
        AllCharacterManager.Instance?.ActivateAllCharacters();
        if (anim == null) return;
        anim.SetBool(ActiveBool, true);
        anim.SetBool(TutorialActiveBool, false);
        anim.SetBool(TutorialActiveAltBool, false);
    }

    /// <summary>Shows or hides the start screen; it shows only while the game waits for the tap.</summary>
    public void SetPregameStatus(bool status)
    {
        if (status && GameManager.Require(this)?.CurrentGameState != GameManager.GameState.Pregame) return;
        anim?.SetBool(ShownBool, status);
    }

    /// <summary>
    /// Asks about the mode of the last match when it is not the standard one, has been played at
    /// least twice and was never asked about. True when the popup was created.
    /// </summary>
    public bool TryActivateEnjoyingPopup()
    {
        var gm = GameManager.Require(this);
        if (gm == null || enjoyingGameModeObject == null) return false;
        string last = PrefKeys.LastPlayedLevel.Get();
        foreach (var world in gm.allWorldConfigs)
        {
            if (world.thisMode == GameMode.Standard || PrefKeys.Multip(world.unlockTag).Exists) continue;
            if (GameManager.ReturnNumberOfPlaysForGameMode(world.thisMode) < 2 || world.tag != last) continue;
            var popup = GameObject.Instantiate(enjoyingGameModeObject, transform.parent);
            var unlock = RankManager.Require(this)?.allUnlocks.FirstOrDefault(u => u.tag == world.unlockTag);
            if (unlock != null) popup.GetComponent<EnjoyingGameModeControl>()?.Initialize(unlock);
            return true;
        }
        return false;
    }

    /// <summary>A present every fifth match; a random skin offer at match 2 and every third match from the sixth.</summary>
    private void OfferPresentOrSkin()
    {
        int level = GameManager.Level;
        if (level % 5 == 0) GameManager.Require(this)?.ActivatePresent();
        else if (level == 2 || (level % 3 == 0 && level != 3)) TryActivateRandomSkinUnlock();
    }

    /// <summary>Offers a random skin beside the HUD: the fixed order first, then a random locked item of 200 coins or more.</summary>
    public bool TryActivateRandomSkinUnlock()
    {
        UnlockableObjectDetails? item;
        int i = PrefKeys.LastCheckedRandomSkin.Get();
        if (i < randomPopupSkinOrder.Count)
        {
            item = randomPopupSkinOrder[i];
            PrefKeys.LastCheckedRandomSkin.Set(i + 1);
        }
        else item = SkinManager.Require(this)?.ReturnRandomLockedItem(RandomSkinRewardedVideoUnlockMenu.MinPrice, false);
        if (item == null || randomSkinUnlockObject == null) return false;
        var popup = GameObject.Instantiate(randomSkinUnlockObject, transform.parent);
        var menu = popup.GetComponent<RandomSkinRewardedVideoUnlockMenu>();
        if (menu == null) return false;
        menu.Initialize(item);
        return true;
    }

    /// <summary>Shows the rating prompt.</summary>
    public void ActivateAndroidPopup()
    {
        ratingPromptRequested = true;
        if (rateUsAndroid != null) ratingPopupShown = GameObject.Instantiate(rateUsAndroid, transform) != null;
    }

    /// <summary>True once a rating popup was put up in this scene.</summary>
    public bool ratingPopupShown { get; private set; }

    private void NewCharacterAdded(CharacterControl c)
    {
        totalPlayers++;
        RefreshCounter();
        if ((WorldTileTowerGroupManager.Instance?.gameMode ?? GameMode.Standard) == GameMode.HiddenDoor) c.CharacterWon += CharacterWon;
        if (!c.isPlayer) return;
        c.CharacterScoreChanged += OnPlayerScoreChanged;
        c.CharacterSizedUp += OnCharacterSizeChanged;
        c.CharacterKillScoreChanged += OnCharacterKillScoreChanged;
    }

    private void CharacterKilled(CharacterControl c) { totalPlayersKilled++; RefreshCounter(); }
    private void CharacterWon(CharacterControl c) { totalPlayersWon++; RefreshCounter(); }

    /// <summary>"Qualified" and n/3 in the hidden-door world; otherwise eliminated/opponents.</summary>
    private void RefreshCounter()
    {
        if (eliminatedNumberText == null) return;
        if ((WorldTileTowerGroupManager.Instance?.gameMode ?? GameMode.Standard) == GameMode.HiddenDoor)
        {
            if (eliminatedTitleText != null) eliminatedTitleText.text = QualifiedTitle;
            eliminatedNumberText.text = $"{totalPlayersWon}/{HiddenDoorPodium}";
        }
        else eliminatedNumberText.text = $"{totalPlayersKilled}/{totalPlayers - 1}";
    }

    private void OnCharacterKillScoreChanged(CharacterControl c)
    {
        if (killCount != null) killCount.text = c.Kills.Count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        killAnim?.SetTrigger(KillFlashTrigger);
    }

    private void OnCharacterSizeChanged(CharacterControl c)
    {
        if (c.isAlive && !c.hasWon) sizeUpBadge?.SetTrigger(SizeUpTrigger);
    }

    private void OnPlayerScoreChanged(CharacterControl c)
    {
        if (c.Score > lastCheckedPlayerScore) scoreAdderQueue.Enqueue(c.Score - lastCheckedPlayerScore);
        lastCheckedPlayerScore = c.Score;
    }

    protected override void Update()
    {
        if (currentScoreDisplayed == lastCheckedPlayerScore) return;
        float dt = Time.deltaTime;
        currentScoreDisplayed = Mathv.Lerp(currentScoreDisplayed, lastCheckedPlayerScore, dt * 8f);
        currentScoreDisplayed = Mathv.MoveTowards(currentScoreDisplayed, lastCheckedPlayerScore, dt * 3f);
        if (scoreText != null) scoreText.text = ScoreString((int)Math.Round(currentScoreDisplayed));
    }

    // The rolling score shows a new number nearly every frame, and a popup shows each gain: the
    // texts of the numbers a match reaches are made once, with the type, not one a frame in play
    // (some microseconds; a score beyond them makes its text as before).
    private static readonly string[] _scoreStrings = Numbers("", 1024);
    private static readonly string[] _gainStrings = Numbers("+", 256);

    private static string[] Numbers(string prefix, int count)
    {
        var texts = new string[count];
        for (int i = 0; i < count; i++) texts[i] = prefix + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }

    private static string GainString(int gain) => Cached(_gainStrings, "+", gain);
    private static string ScoreString(int score) => Cached(_scoreStrings, "", score);

    private static string Cached(string[] texts, string prefix, int n)
        => (uint)n < (uint)texts.Length ? texts[n] : prefix + n.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The row a new popup takes: the highest free one; with every row busy the oldest popup makes
    /// way at once, so two popups never share a row and the column never grows off the screen.
    /// </summary>
    private int TakePopupRow(GameObject popup)
    {
        for (int i = 0; i < PopupRows; i++)
            if (_popupRows[i] == popup || _popupRows[i] is { } held && (!held.IsAlive() || !held.activeSelf)) _popupRows[i] = null;
        int row = Array.IndexOf(_popupRows, null);
        if (row < 0)
        {
            row = 0;
            for (int i = 1; i < PopupRows; i++) if (_popupRowAge[i] < _popupRowAge[row]) row = i;
            _popupRows[row]!.SetActive(false);
        }
        _popupRows[row] = popup;
        _popupRowAge[row] = ++_popupsShown;
        return row;
    }

    private IEnumerator ScorePopups()
    {
        while (true)
        {
            if (scoreAdderQueue.Count > 0)
            {
                int gain = scoreAdderQueue.Dequeue();
                var at = scoreText != null ? scoreText.transform.position : Vector3.Zero;
                var popup = ResourceManager.Require(this)?.SpawnFromPool(ScoreAdderPool, at);
                if (popup != null)
                {
                    var text = popup.GetComponentInChildren<Text>(true);
                    if (text != null) text.text = GainString(gain);
                    if (scoreText != null)
                    {
                        popup.transform.SetParent(scoreText.transform, false);
                        if (popup.transform is RectTransform rt)
                        {
                            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
                            rt.anchoredPosition = PopupColumnOffset - new Vector2(0f, PopupRowHeight * TakePopupRow(popup));
                        }
                    }
                    popup.transform.localScale = Vector3.One;
                }
                // Tile points already pop; bigger gains (kills, wins, strikes) get their own blip.
                if (gain >= 10) AudioManager.Instance?.PlayAudio(SoundTags.Score, AudioManager.AudioType.SFX);
                yield return Wait.Seconds(PopupSpacingSeconds);
            }
            yield return Wait.EndOfFrame;
        }
    }
}

/// <summary>Relays the end of the countdown animation to the HUD.</summary>
public sealed class CountdownParentAnimationCallback : Behaviour
{
    public InGameUIManager? parentAnim;

    public void AnimationCompletedCallback() => parentAnim?.CountdownCompletedCallback();
}

using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.BombTag;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Gifts;
using Voxalon.Game.Match;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Services.Ads;
using Voxalon.Game.Store;

namespace Voxalon.Game.Services;

/// <summary>
/// Plays the game as a person would, through the pointer only: accepts the privacy terms, taps to
/// start, steers the player with drags towards solid ground away from the others, and continues
/// after each match. Every action goes through the same input path as a real mouse.
/// </summary>
public sealed class AutoplayBot : IInputSource
{
    public const float StartDelaySeconds = 0.6f;
    /// <summary>Still on the start screen this long after a tap to start: tap again.</summary>
    public const float RetapStartSeconds = 3f;
    /// <summary>After the match ends: the end screen shows 2 s later, and a person reads it a moment.</summary>
    public const float ContinueDelaySeconds = 3.5f;
    public const float RethinkSeconds = 0.35f;
    /// <summary>How far the bot drags, as a share of the drag that gives full speed.</summary>
    public const float DragFraction = 0.9f;
    /// <summary>Holding the bomb, or with its holder near, it drags all the way: only a catch passes it on, and only running gets away.</summary>
    public const float FullDragFraction = 1f;
    public const float MaxWatchSeconds = 12f;
    /// <summary>How long the bot looks at a finished ladder (a league-up banner plays out meanwhile).</summary>
    public const float SettledLookSeconds = 1.6f;
    public const float StatsLookSeconds = 2.5f;
    /// <summary>Real seconds the bot looks at a finished video before it closes it.</summary>
    public const float CloseVideoAfterSeconds = 0.5f;
    /// <summary>How long the bot reads a popup question before it answers.</summary>
    public const float ReadPopupSeconds = 1.0f;
    /// <summary>How long the bot waits for a video to load when it means to watch one for a free item.</summary>
    public const float FreeItemVideoPatienceSeconds = 8f;
    /// <summary>How much a Snake tile on its last touch is held against (three neighbours' worth: more than the choice's noise and nearness together).</summary>
    public const float SnakeLastTouchPenalty = 3f;
    /// <summary>On Snake's bottom layer, what each touch a tile has left adds to it.</summary>
    public const float SnakeLifeWeight = 0.5f;
    /// <summary>How much a Snake tile whose straight way crosses a hole is held against (more than its neighbours and noise can make up).</summary>
    public const float SnakeHolePenalty = 6f;
    /// <summary>The way is looked at every this many units; each point needs a standing tile's centre within reach (a tile's radius and the gap).</summary>
    public const float PathStep = 0.35f;
    public const float GroundReach = TileTemplates.TileRadius + TileTemplates.TileGap;
    /// <summary>In bomb tag, distance from the holder counts up to this far, at this weight per unit.</summary>
    public const float FleeDistance = 6f;
    public const float FleeWeight = 1f;
    /// <summary>
    /// A bomb that glows and swells is run from harder: over its last this many seconds of fuse the
    /// flee weight grows to <see cref="PanicFleeWeight"/>, held through the explosion.
    /// </summary>
    public const float PanicFuseSeconds = 4f;
    public const float PanicFleeWeight = 4f;
    /// <summary>A holder this near on the player's layer is run from at full speed (twice the reach of its straight run).</summary>
    public const float DangerDistance = 4f;
    /// <summary>In Standard and bomb tag, what each standing tile within two steps adds to a tile (the 19 of a whole patch outweigh the choice's noise).</summary>
    public const float FloorAroundWeight = 0.6f;
    /// <summary>This near its tile's centre the bot has arrived and picks the next one.</summary>
    public const float ArrivedDistance = 0.3f;
    /// <summary>On Snake's bottom floor the bot stands on a tile while it has more touches left than this.</summary>
    public const int SnakeStandSpareTouches = 1;
    /// <summary>In Snake the bot leaves the tile it stands on when someone comes this near.</summary>
    public const float CrowdedDistance = 1.6f;

    private readonly ScriptedInput _input = new();
    private readonly HashSet<WorldTileControl> _ring = new();
    private readonly IInputSource? _passThrough;
    private readonly RandomSource _rng;
    private GameManager.GameState? _lastState;
    private GameManager? _lastManager;
    private double _stateSince;
    private double _nextThink;
    private bool _holding;
    private Vector2 _anchor;
    private WorldTileControl? _target;
    private CharacterControl? _chase;
    private CharacterControl? _lastHolder;
    private bool _inDanger;
    private int _clickStep;
    private double _nextClick;
    private bool? _watchVideo;
    private bool? _openStats;
    private double _startTappedAt;
    private double _settledAt = -1;
    private double _enjoyingSince = -1;

    /// <summary>Hears each game state the bot sees begin (window runs print it, so a recording of the run can be cut into its parts).</summary>
    public Action<GameManager.GameState>? StateSeen { get; init; }

    /// <summary>A bot with its own seeded choices; <paramref name="passThrough"/> still feeds the keyboard (window runs).</summary>
    public AutoplayBot(int seed, IInputSource? passThrough = null)
    {
        _rng = new RandomSource(seed ^ 0x5EED);
        _passThrough = passThrough;
    }

    public void Poll(InputFrame frame)
    {
        _passThrough?.Poll(frame);
        var host = GameHost.CurrentOrNull;
        if (host != null) Think(host);
        // The scripted events (pointer) win over the window's mouse so the bot is never fought by it.
        _input.Poll(frame);
    }

    private void Think(GameHost host)
    {
        double now = host.Time.unscaledTimeAsDouble;
        if (WatchVideo(host, now)) return;
        var gm = GameManager.Instance;
        if (gm == null || !gm.IsAlive()) { Release(); _lastManager = null; return; }
        if (gm != _lastManager || gm.CurrentGameState != _lastState)
        {
            _lastManager = gm;
            if (_lastState != gm.CurrentGameState) StateSeen?.Invoke(gm.CurrentGameState);
            _lastState = gm.CurrentGameState;
            _stateSince = now;
            _clickStep = 0;
            _openStats = null;
            _watchVideo = null;
            _settledAt = -1;
            _target = null;
            _chase = null;
            _lastHolder = null;
            _inDanger = false;
            if (_lastState != GameManager.GameState.Ingame) Release();
        }

        var consent = host.Scenes.FindObjectOfType<GDPRManager>();
        if (consent != null && consent.isActiveAndEnabled) { AcceptConsent(consent, now); return; }
        if (Resume(host, now)) return;
        if (AnswerEnjoyingPopup(host, now)) return;
        if (AnswerRatingPrompt(host, now)) return;
        if (AnswerFreeItemPopups(host, now)) return;
        if (CloseStartScreenPanel(host, now)) return;

        switch (gm.CurrentGameState)
        {
            case GameManager.GameState.Pregame:
                // A tap that something swallowed (a panel that had just opened) is made again a little later.
                if (_clickStep == 1 && now - _startTappedAt > RetapStartSeconds) _clickStep = 0;
                if (LoadScreenControl.GameLoaded && now - _stateSince > StartDelaySeconds && _clickStep == 0)
                {
                    Tap(new Vector2(host.Screen.width * 0.5f, host.Screen.height * 0.42f));
                    _clickStep = 1;
                    _startTappedAt = now;
                }
                break;
            case GameManager.GameState.Ingame:
                Steer(host, now);
                break;
            case GameManager.GameState.Failure:
            case GameManager.GameState.Success:
                if (now - _stateSince > ContinueDelaySeconds && now >= _nextClick) EndScreen(host, now);
                break;
        }
    }

    /// <summary>
    /// Collects the reward (watching the video for three times as much on about one end screen in
    /// three, when one is ready), then presses continue once it is offered.
    /// </summary>
    private void EndScreen(GameHost host, double now)
    {
        var end = EndScreenControl.Instance;
        if (end == null || !end.IsAlive()) return;
        _nextClick = now + 0.5;
        if (!end.HasCollected)
        {
            var plain = end.collectButton;
            if (plain == null || !IsOffered(plain)) return;
            _watchVideo ??= _rng.Range(0, 3) == 0;
            var video = end.collectRewardButton;
            if (_watchVideo == true && video != null && video.buttonStatus == RewardedADButtonStatus.Rewarded && IsOffered(video))
            {
                Tap(CentreOf(video));
                _nextClick = now + 1.5;
                return;
            }
            Tap(CentreOf(plain));
            return;
        }
        _watchVideo = null;
        // A person watches the climb and the league-up before moving on (but not for ever).
        if (end.IsAnimating && now - _stateSince < ContinueDelaySeconds + MaxWatchSeconds) { _settledAt = -1; return; }
        if (_settledAt < 0) _settledAt = now;
        if (now - _settledAt < SettledLookSeconds) return;
        // Now and then a person looks at the match statistics first, and moves on from there.
        var stats = end.statisticsPanel?.GetComponentInChildren<StatisticsManager>(true);
        // Open as a person sees it: a closed panel stays in the hierarchy, faded out.
        if (stats != null && stats.gameObject.activeInHierarchy && end.anim?.GetBool(EndScreenControl.StatisticsActiveBool) == true)
        {
            if (stats.chart?.ReplayDone == true && stats.continueButton != null && IsOffered(stats.continueButton)
                && now - _settledAt > SettledLookSeconds + StatsLookSeconds)
                Tap(CentreOf(stats.continueButton));
            return;
        }
        _openStats ??= _rng.Range(0, 3) == 0;
        // The statistics only when offered (not while the unlock reveal takes the continue presses).
        var statsButton = end.statisticsButton;
        var next = _openStats == true && statsButton != null && IsOffered(statsButton) ? statsButton : end.continueButton;
        if (next != null && IsOffered(next)) Tap(CentreOf(next));
    }

    /// <summary>Shown and pressable: fully faded in under every canvas group, and interactable.</summary>
    private static bool IsOffered(Component c)
    {
        if (!c.gameObject.activeInHierarchy) return false;
        for (var t = c.transform; t != null; t = t.parent)
        {
            var g = t.GetComponent<CanvasGroup>();
            if (g != null && (g.alpha < 0.95f || !g.interactable)) return false;
        }
        return c is not Selectable s || s.interactable;
    }

    /// <summary>A person who finds the match paused (a stray press on the pause button) resumes it. True while paused.</summary>
    private bool Resume(GameHost host, double now)
    {
        var pause = host.Scenes.FindObjectOfType<PauseControl>();
        if (pause?.overlay == null || !pause.overlay.activeInHierarchy) return false;
        Release();
        // The pause menu's settings may be open over it: back out of them first.
        var target = pause.settingsPanel != null && pause.settingsPanel.activeInHierarchy ? pause.settingsBackButton : pause.resumeButton;
        if (target != null && IsOffered(target) && now >= _nextClick)
        {
            Tap(CentreOf(target));
            _nextClick = now + 0.5;
        }
        return true;
    }

    /// <summary>
    /// The rating prompt comes up by itself from the third match on; a person answers "later"
    /// (the bot never leaves for the store). True while it is up, and while it goes away.
    /// </summary>
    private bool AnswerRatingPrompt(GameHost host, double now)
    {
        var prompt = host.Scenes.FindObjectOfType<RateAndroidControl>();
        if (prompt == null) return false;
        if (!prompt.IsShown) return true;
        var later = prompt.transform.Find("Card/Later")?.GetComponent<Button>();
        if (later != null && IsOffered(later) && now >= _nextClick)
        {
            Tap(CentreOf(later));
            _nextClick = now + 0.5;
        }
        return true;
    }

    private void AcceptConsent(GDPRManager consent, double now)
    {
        if (now < _nextClick) return;
        _nextClick = now + 0.4;
        if (consent.t != null && !consent.t.isOn) { Tap(CentreOf(consent.t)); return; }
        if (consent.acceptButton != null && consent.acceptButton.interactable) Tap(CentreOf(consent.acceptButton));
    }

    /// <summary>
    /// While the enjoying-this-mode question is up: after a moment's reading, answer it (mostly yes,
    /// sometimes so-so, now and then no). True until it has gone.
    /// </summary>
    private bool AnswerEnjoyingPopup(GameHost host, double now)
    {
        var popup = host.Scenes.FindObjectOfType<EnjoyingGameModeControl>();
        if (popup == null) { _enjoyingSince = -1; return false; }
        Release();
        // A tap to start that the popup swallowed as it appeared is made again once it has gone.
        _clickStep = 0;
        // Answered: its backdrop still takes the pointer until the exit animation is over.
        if (!popup.IsItemStoppingStart()) return true;
        if (_enjoyingSince < 0) _enjoyingSince = now;
        if (now - _enjoyingSince < ReadPopupSeconds || now < _nextClick) return true;
        int pick = _rng.Range(0, 6);
        var answer = pick < 3 ? popup.yesButton : pick < 5 ? popup.mehButton : popup.noButton;
        if (answer != null && IsOffered(answer)) Tap(CentreOf(answer));
        _nextClick = now + 0.5;
        return true;
    }

    /// <summary>
    /// The special offer's popup, the flag picker and the store open only from their buttons (a
    /// stray press): the bot claims, picks and buys nothing, it closes them by a close control
    /// that a tap reaches. True while one is open.
    /// </summary>
    private bool CloseStartScreenPanel(GameHost host, double now)
    {
        Component? open = host.Scenes.FindObjectOfType<OfferPopupControl>() is { IsOpen: true } offer ? offer
            : host.Scenes.FindObjectOfType<NameFlagSelectionControl>() is { PickerOpen: true } picker ? picker
            : host.Scenes.FindObjectOfType<StoreManager>() is { } store && store.IsItemStoppingStart() ? store
            : null;
        if (open == null) return false;
        if (now < _nextClick) return true;
        _nextClick = now + 0.6;
        var close = open.GetComponentsInChildren<Button>().FirstOrDefault(b => b.isCancel && IsOffered(b) && TapReaches(b));
        if (close != null) Tap(CentreOf(close));
        return true;
    }

    private readonly List<RaycastResult> _hits = new();

    /// <summary>Whether a tap on the middle of the control lands on it (nothing covers it).</summary>
    private bool TapReaches(Component c)
    {
        if (EventSystem.current is not { } es || c.transform is not RectTransform) return false;
        _hits.Clear();
        es.RaycastAll(CentreOf(c), _hits);
        return _hits.Count > 0 && _hits[0].gameObject.transform.IsChildOf(c.transform);
    }

    /// <summary>
    /// The present and the random skin popup come up on their own before a match: look a moment,
    /// then now and then watch the video (the wheel's for the popup), else decline; continue after.
    /// True while one of them is up.
    /// </summary>
    private bool AnswerFreeItemPopups(GameHost host, double now)
    {
        var menu = host.Scenes.FindObjectOfType<RandomSkinRewardedVideoUnlockMenu>();
        var panel = host.Scenes.FindObjectOfType<PresentUnlockUIControl>();
        // Until it is gone: while it fades out it still takes the pointer.
        bool skinUp = menu != null;
        if (!skinUp && panel == null) return false;
        if (now - _stateSince < StartDelaySeconds * 2 || now < _nextClick) return true;
        _nextClick = now + 0.6;
        _watchVideo ??= _rng.Range(0, 2) == 0;
        if (skinUp)
        {
            if (menu!.continueButton != null && IsOffered(menu.continueButton)) { Tap(CentreOf(menu.continueButton)); return true; }
            if (menu.IsSpinning || !menu.IsItemStoppingStart()) return true;
            var spin = menu.aDButtonRandomize;
            if (_watchVideo == true && spin != null && spin.gameObject.activeInHierarchy)
            {
                if (spin.buttonStatus == RewardedADButtonStatus.Rewarded && IsOffered(spin))
                {
                    Tap(CentreOf(spin));
                    _watchVideo = false;
                    _nextClick = now + 1.5;
                    return true;
                }
                // A moment's patience while the video loads.
                if (now - _stateSince < FreeItemVideoPatienceSeconds) return true;
            }
            if (menu.closeButton != null && IsOffered(menu.closeButton)) Tap(CentreOf(menu.closeButton));
            return true;
        }
        if (panel!.continueButton != null && IsOffered(panel.continueButton)) { Tap(CentreOf(panel.continueButton)); return true; }
        var open = panel.ADButton;
        if (_watchVideo == true && open != null)
        {
            if (open.buttonStatus == RewardedADButtonStatus.Rewarded && IsOffered(open))
            {
                Tap(CentreOf(open));
                _watchVideo = false;
                _nextClick = now + 1.5;
                return true;
            }
            if (now - _stateSince < FreeItemVideoPatienceSeconds) return true;
        }
        if (panel.noThanksButton != null && IsOffered(panel.noThanksButton)) Tap(CentreOf(panel.noThanksButton));
        return true;
    }

    /// <summary>While a rewarded video is up: sit through the countdown, then press its close control. True while one is up.</summary>
    private bool WatchVideo(GameHost host, double now)
    {
        var video = RewardedVideoOverlay.Of(host);
        if (video == null || !video.IsShowing) return false;
        Release();
        if (video.closeButton != null && video.Elapsed >= video.VideoSeconds + CloseVideoAfterSeconds && now >= _nextClick)
        {
            Tap(CentreOf(video.closeButton));
            _nextClick = now + 1.0;
        }
        return true;
    }

    private static Vector2 CentreOf(Component c) => c.transform is RectTransform rt ? rt.GetScreenRect().center : Vector2.Zero;

    private void Tap(Vector2 at)
    {
        Release();
        _input.PointerDown(at);
        _input.EndFrame();
        _input.PointerUp(at);
        _input.EndFrame();
    }

    private void Release()
    {
        if (!_holding) return;
        _holding = false;
        _input.PointerUp();
        _input.EndFrame();
    }

    private void Steer(GameHost host, double now)
    {
        var player = AllCharacterManager.Instance?.ReturnPlayerCharacter();
        if (player == null || !player.isAlive || player.hasWon) { Release(); return; }
        var controller = player.movementController as PlayerController;
        if (controller == null) return;

        // A hidden door's hole is a goal even though its tile has dropped.
        bool lost = _target == null || (_target.hasDropped && player.gameMode != GameMode.HiddenDoor);
        // Arrived: a person moves on at once rather than wait on a tile that gives way under the hops.
        bool arrived = _target != null && _chase == null && player.gameMode != GameMode.HiddenDoor
            && FlatDistance(_target.transform.position, player.transform.position) < ArrivedDistance;
        // In Snake a sturdy tile is somewhere to stand: the hops wear it one touch each, and it is
        // left with a touch to spare (or when someone comes close), as its pips tell a person: the
        // hop that lands while stepping off a tile on its last touch would take it away underfoot.
        bool standing = arrived && StaysOn(player.gameMode, player.currentWorldTileGroup?.worldLayer ?? 0, _target!.TileLife, Crowded(player, _target!));
        if (standing) arrived = false;
        // The bomb changing hands is seen at once: taken, it is passed on; passed on, its new holder is no goal.
        var holder = player.gameMode == GameMode.BombTag ? BombCarrier.Current : null;
        bool handedOver = !ReferenceEquals(holder, _lastHolder);
        _lastHolder = holder;
        // A holder coming near is seen at once too, and run from at full speed.
        bool danger = holder != null && holder != player && ReferenceEquals(holder.currentWorldTileGroup, player.currentWorldTileGroup)
            && FlatDistance(holder.transform.position, player.transform.position) < DangerDistance;
        bool alarmed = danger && !_inDanger;
        _inDanger = danger;
        if (!standing && (now >= _nextThink || arrived || (lost && _chase == null) || handedOver || alarmed))
        {
            _nextThink = now + RethinkSeconds;
            _chase = null;
            _target = null;
            if (player.gameMode == GameMode.BombTag && ReferenceEquals(BombCarrier.Current, player)) _chase = NearestOther(player);
            if (_chase == null) _target = ChooseTarget(player);
        }
        if (!_holding)
        {
            _anchor = new Vector2(host.Screen.width * 0.5f, host.Screen.height * 0.35f);
            _input.PointerDown(_anchor);
            _input.EndFrame();
            _holding = true;
        }
        Vector3 dir = Vector3.Zero;
        Vector3? goal = _chase != null && _chase.isAlive ? _chase.transform.position : _target?.transform.position;
        if (standing) goal = null;
        if (goal is { } g)
        {
            var d = g - player.transform.position;
            d.Y = 0f;
            if (d.LengthSquared() > 0.04f) dir = Vector3.Normalize(d);
        }
        // Most of the way to full speed, as a thumb drags; a full drag to pass the bomb on before it goes off.
        float reach = controller.FullSpeedDragPixels * (_chase != null || danger ? FullDragFraction : DragFraction);
        _input.MoveTo(_anchor + new Vector2(dir.X, dir.Z) * reach);
        _input.EndFrame();
    }

    /// <summary>Whether the bot, arrived on a tile with <paramref name="tileLife"/> touches left, stands there rather than move on.</summary>
    internal static bool StaysOn(GameMode mode, int worldLayer, int tileLife, bool crowded)
        => mode == GameMode.Snake && worldLayer == 1 && tileLife > SnakeStandSpareTouches && !crowded;

    /// <summary>Another character within reach of <paramref name="tile"/>, close enough to bump the player off it.</summary>
    private static bool Crowded(CharacterControl player, WorldTileControl tile)
    {
        // By index: a foreach over the read-only list boxes its enumerator on every call.
        var all = AllCharacterManager.Instance!.allCharacters;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c != player && c.isAlive && FlatDistance(c.transform.position, tile.transform.position) < CrowdedDistance) return true;
        }
        return false;
    }

    /// <summary>
    /// Holding the bomb: the nearest other character on the same layer, to bump it on (any bump
    /// hands it over, whoever is the bigger); none when nobody shares the layer.
    /// </summary>
    internal static CharacterControl? NearestOther(CharacterControl player)
    {
        var layer = player.currentWorldTileGroup;
        if (layer == null) return null;
        CharacterControl? best = null;
        float bestSq = float.MaxValue;
        var all = AllCharacterManager.Instance!.allCharacters;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            if (c == player || !c.isAlive || !ReferenceEquals(c.currentWorldTileGroup, layer)) continue;
            float d = Vector3.DistanceSquared(c.transform.position, player.transform.position);
            if (d < bestSq) { bestSq = d; best = c; }
        }
        return best;
    }

    /// <summary>
    /// A standing tile a few steps away with solid ground around it and no one on it. By mode: in
    /// Snake a tile on its last touch would give way, so it is avoided; in bomb tag the holder is kept
    /// at a distance; in HiddenDoor the way down is what counts: an open door's hole, else a tile
    /// not yet tried.
    /// </summary>
    internal WorldTileControl? ChooseTarget(CharacterControl player) => ChooseTarget(player, BombUrgency());

    /// <param name="urgency">How near the bomb is to going off (see <see cref="BombUrgency"/>): the nearer, the harder its holder is run from.</param>
    internal WorldTileControl? ChooseTarget(CharacterControl player, float urgency)
    {
        var layer = player.currentWorldTileGroup;
        if (layer == null) return null;
        var roster = AllCharacterManager.Instance!.allCharacters;
        var p = player.transform.position;
        var mode = player.gameMode;
        if (mode == GameMode.HiddenDoor && DoorTarget(layer, p) is { } door) return door;
        var holder = mode == GameMode.BombTag ? BombCarrier.Current : null;
        if (holder != null && (!holder.isAlive || holder == player || !ReferenceEquals(holder.currentWorldTileGroup, layer))) holder = null;
        float flee = FleeWeight + (PanicFleeWeight - FleeWeight) * Math.Clamp(urgency, 0f, 1f);
        WorldTileControl? best = null;
        float bestScore = float.NegativeInfinity;
        foreach (var t in layer.allTiles)
        {
            if (t == null || t.hasDropped) continue;
            var tp = t.transform.position;
            float dist = Vector2.Distance(new Vector2(tp.X, tp.Z), new Vector2(p.X, p.Z));
            if (dist < 1.0f || dist > 4.5f) continue;
            float score = t.surroundingTiles.Count * 1.0f - dist * 0.25f + _rng.Range(0f, 1.2f);
            // Where a tile gives way at a touch, the floor two steps out is what keeps one from the edge.
            if (mode is GameMode.Standard or GameMode.BombTag) score += FloorAroundWeight * t.CountWithinTwoSteps(_ring);
            if (mode == GameMode.Snake && t.TileLife == 0) score -= SnakeLastTouchPenalty;
            // On Snake's bottom layer a hole is the end: there the touches left count.
            if (mode == GameMode.Snake && layer.worldLayer == 1) score += t.TileLife * SnakeLifeWeight;
            // Snake leaves holes among standing tiles: a person steers round them, not across.
            if (mode == GameMode.Snake && CrossesHole(layer, p, tp)) score -= SnakeHolePenalty;
            for (int i = 0; i < roster.Count; i++)
            {
                var c = roster[i];
                if (c == player || !c.isAlive) continue;
                float dc = Vector2.Distance(new Vector2(tp.X, tp.Z), new Vector2(c.transform.position.X, c.transform.position.Z));
                if (dc < 1.6f) score -= 2.5f;
            }
            if (holder != null)
            {
                float dh = Vector2.Distance(new Vector2(tp.X, tp.Z), new Vector2(holder.transform.position.X, holder.transform.position.Z));
                score += MathF.Min(dh, FleeDistance) * flee;
            }
            if (score > bestScore) { bestScore = score; best = t; }
        }
        return best;
    }

    /// <summary>How near the bomb is to going off, as its glow shows: 0 until its last seconds of fuse, 1 once it explodes.</summary>
    internal static float BombUrgency()
    {
        var bomb = BombTagBombControl.Instance;
        if (bomb == null) return 0f;
        return bomb.isExploding ? 1f : 1f - Math.Clamp(bomb.explodeTimer / PanicFuseSeconds, 0f, 1f);
    }

    /// <summary>True when some point of the straight way from <paramref name="from"/> to <paramref name="to"/> has no standing tile of <paramref name="layer"/> under it.</summary>
    internal static bool CrossesHole(WorldTileGroupManager layer, Vector3 from, Vector3 to)
    {
        var a = new Vector2(from.X, from.Z);
        var ab = new Vector2(to.X, to.Z) - a;
        int steps = Math.Max(1, (int)MathF.Ceiling(ab.Length() / PathStep));
        // The first stretch is where the player stands now: its own tile may just be going.
        for (int i = 1; i <= steps; i++)
        {
            var q = a + ab * (i / (float)steps);
            bool ground = false;
            foreach (var t in layer.allTiles)
            {
                if (t == null || t.hasDropped) continue;
                if (Vector2.DistanceSquared(new Vector2(t.transform.position.X, t.transform.position.Z), q) < GroundReach * GroundReach) { ground = true; break; }
            }
            if (!ground) return true;
        }
        return false;
    }

    /// <summary>The nearest hole of an opened door in the layer, else (now and then missing the best) a near tile still to be tried; none when all are known.</summary>
    private WorldTileControl? DoorTarget(WorldTileGroupManager layer, Vector3 p)
    {
        WorldTileControl? best = null;
        float bestScore = float.MaxValue;
        foreach (var t in layer.droppedTiles)
        {
            if (t == null) continue;
            float d = FlatDistance(t.transform.position, p) + _rng.Range(0f, 1.5f);
            if (d < bestScore) { bestScore = d; best = t; }
        }
        if (best != null) return best;
        foreach (var t in layer.allTiles)
        {
            if (t == null || t.hasDropped || t.isDiscovered) continue;
            float d = FlatDistance(t.transform.position, p);
            if (d < 0.6f) continue;
            d += _rng.Range(0f, 2.5f);
            if (d < bestScore) { bestScore = d; best = t; }
        }
        return best;
    }


    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
}

using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Profile;
using Voxalon.Game.Arena;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Powerups;

namespace Voxalon.Game.BombTag;

/// <summary>
/// The bomb of the bomb-tag mode. It rides above its holder with a burning fuse; whoever pushes the
/// holder, or is pushed by it, takes it over, fuse and all. When 14 seconds of holding have burnt down it starts its
/// explosion effect, and 1.75 seconds later the holder is eliminated and a new holder, never the
/// player while someone else is left, gets a fresh fuse. While the player holds it the screen edges
/// pulse darker. A holder that wins removes it. Runs after the characters' own frame work, so it
/// follows where its holder ended the frame.
/// </summary>
[ExecutionOrder(1000)]
public class BombTagBombControl : Behaviour
{
    /// <summary>A full fuse: two of them with their explosions outlast the first half minute of a match.</summary>
    public const float explodeTimerMax = 14f;
    public const float applyExplodeTimerMax = 1.75f;
    /// <summary>After a jump the bomb ignores pushes on its new holder for this long.</summary>
    public const float CollisionDelaySeconds = 0.1f;
    /// <summary>A draw for a fresh fuse avoids the player at most this many times.</summary>
    public const int PlayerRedraws = 100;
    public const float FollowHeight = 2f;
    public const float FollowRate = 16f;
    public const float StartHeight = 0.5f;
    public const float BobFrequency = 6f;
    public const float BobAmplitude = 0.5f;
    public const float VignettePulseRate = 5f;
    public const float VignetteMid = 0.35f;
    public const float VignetteSwing = 0.35f;
    public const float VignetteFadePerSecond = 0.5f;
    /// <summary>Calm motion: the edges darken to a steady level instead of pulsing, this fast.</summary>
    public const float CalmVignette = 0.3f, CalmVignettePerSecond = 0.5f;

    private sealed class ClassWide
    {
        // Weak: the holder outlives the bomb, but must not keep a finished match's scene reachable.
        public readonly WeakReference<CharacterControl?> attachedCharacter = new(null);
    }

    /// <summary>The explosion effect, a child of the bomb.</summary>
    public ParticleSystem? explodeSystem;
    /// <summary>The fuse; its local height shows the time left.</summary>
    public GameObject? fuse;

    private GameManager? _subscribedManager;
    private CharacterControl? _subscribedHolder;
    // Every character's pushes received: a push by the holder hands the bomb on too.
    private readonly List<(CharacterMovementHandler handler, CharacterMovementHandler.CharacterCallback callback)> _pushWatch = new();
    private bool _fuseSounding;

    /// <summary>Fuse time left, seconds.</summary>
    public float explodeTimer { get; private set; } = explodeTimerMax;
    /// <summary>Seconds from now until the exploding holder is eliminated.</summary>
    public float applyExplodeTimer { get; private set; } = applyExplodeTimerMax;
    /// <summary>The fuse has run out and the explosion effect plays; the bomb can still be passed on.</summary>
    public bool isExploding { get; private set; }
    /// <summary>Seconds before the bomb may jump again.</summary>
    public float collisionDelay { get; private set; }
    /// <summary>The fuse's local height with a full fuse.</summary>
    public float fuseBase { get; private set; } = 1f;
    /// <summary>The screen-edge darkening last passed to the camera.</summary>
    public float vignetteValue { get; private set; }
    /// <summary>The phase of the darkening pulse.</summary>
    public float vignetteTimer { get; private set; }

    public static BombTagBombControl? Instance => Singleton.Get<BombTagBombControl>();

    /// <summary>The holder; class-wide, so it outlives the bomb (none once its character is gone). The opponents read it as <see cref="BombCarrier.Current"/>.</summary>
    public static CharacterControl? attachedCharacter
    {
        get
        {
            GameHost.Current.State<ClassWide>().attachedCharacter.TryGetTarget(out var c);
            return c.IsAlive() ? c : null;
        }
        private set
        {
            GameHost.Current.State<ClassWide>().attachedCharacter.SetTarget(value);
            BombCarrier.Current = value;
        }
    }

    protected override void Awake() => Singleton.TryRegister(this, Singleton.Duplicate.Error);

    protected override void Start()
    {
        if (fuse != null) fuseBase = fuse.transform.localScale.Y;
        _subscribedManager = GameManager.Require(this);
        if (_subscribedManager != null) _subscribedManager.GameStateChanaged += Instance_GameStateChanaged;

        var tower = WorldTileTowerGroupManager.Instance;
        if (tower != null && tower.allTowerElements.Count > 0)
        {
            var tiles = tower.allTowerElements[0].allTiles;
            var sum = Vector3.Zero;
            int n = 0;
            foreach (var t in tiles)
            {
                if (t == null) continue;
                sum += t.transform.position;
                n++;
            }
            if (n > 0) transform.position = sum / n + Vector3.UnitY * StartHeight;
        }
        // Made after play began (a sandbox, a late start): there is no state change left to wait for.
        if (_subscribedManager != null && _subscribedManager.CurrentGameState == GameManager.GameState.Ingame) Instance_GameStateChanaged(GameManager.GameState.Ingame);
    }

    protected override void OnDestroy()
    {
        if (_subscribedManager != null) _subscribedManager.GameStateChanaged -= Instance_GameStateChanaged;
        _subscribedManager = null;
        Unsubscribe();
        UnwatchPushes();
        SetFuseSound(false);
        // With the bomb gone nobody carries it, whatever the holder reference still says.
        if (Instance == null || Instance == this) BombCarrier.Current = null;
        Singleton.Release(this);
    }

    private void Instance_GameStateChanaged(GameManager.GameState state)
    {
        if (state == GameManager.GameState.Ingame)
        {
            WatchPushes();
            FindNewPlayer();
        }
        SetFuseSound(state == GameManager.GameState.Ingame && _subscribedHolder != null);
    }

    /// <summary>A fresh fuse for a newly drawn holder; the player only when alone (or after 100 unlucky draws).</summary>
    private void FindNewPlayer()
    {
        isExploding = false;
        explodeTimer = explodeTimerMax;
        explodeSystem?.Stop(true);

        var alive = AllCharacterManager.Instance?.allCharacters;
        if (alive == null || alive.Count == 0) return;
        var drawn = alive[Rng.Range(0, alive.Count)];
        if (alive.Count > 1)
            for (int i = 0; i < PlayerRedraws && drawn.isPlayer; i++) drawn = alive[Rng.Range(0, alive.Count)];
        SetNewTarget(drawn);
    }

    /// <summary>Hands the bomb to <paramref name="target"/>; the fuse carries over. A winner removes the bomb instead.</summary>
    private void SetNewTarget(CharacterControl target)
    {
        if (target.hasWon)
        {
            Complete(target);
            return;
        }
        Unsubscribe();
        attachedCharacter = target;
        _subscribedHolder = target;
        target.CharacterKilled += Holder_CharacterKilled;
        target.CharacterWon += Holder_CharacterWon;
        if (target.characterMovementHandler != null) target.characterMovementHandler.OnCharacterCollided += CharacterCollided;
        var gm = GameManager.Require(this);
        SetFuseSound(gm != null && gm.CurrentGameState == GameManager.GameState.Ingame);
    }

    private void Unsubscribe()
    {
        var h = _subscribedHolder;
        if (h == null) return;
        h.CharacterKilled -= Holder_CharacterKilled;
        h.CharacterWon -= Holder_CharacterWon;
        if (h.characterMovementHandler != null) h.characterMovementHandler.OnCharacterCollided -= CharacterCollided;
        _subscribedHolder = null;
    }

    private void Holder_CharacterKilled(CharacterControl character) => FindNewPlayer();

    private void Holder_CharacterWon(CharacterControl character) => Complete(character);

    /// <summary>The holder was pushed: the bomb jumps to the pusher, unless it jumped less than 0.1 s ago.</summary>
    private void CharacterCollided(CharacterControl? pusher)
    {
        if (collisionDelay > 0f || pusher == null || !pusher) return;
        SetNewTarget(pusher);
        collisionDelay = CollisionDelaySeconds;
    }

    /// <summary>
    /// The bomb also goes to whoever its holder pushes. A smaller character never pushes a bigger one,
    /// so without this a holder that has outgrown everyone near could never hand it on.
    /// </summary>
    private void WatchPushes()
    {
        if (_pushWatch.Count > 0) return;
        var roster = AllCharacterManager.Instance;
        if (roster == null) return;
        foreach (var c in roster.allCharactersConstant)
        {
            var h = c.characterMovementHandler;
            if (h == null) continue;
            var pushed = c;
            CharacterMovementHandler.CharacterCallback callback = pusher => PushedByHolder(pushed, pusher);
            h.OnCharacterCollided += callback;
            _pushWatch.Add((h, callback));
        }
    }

    private void UnwatchPushes()
    {
        foreach (var (h, callback) in _pushWatch)
            if (h != null) h.OnCharacterCollided -= callback;
        _pushWatch.Clear();
    }

    /// <summary><paramref name="pushed"/> was pushed: by the holder, it takes the bomb, unless the bomb jumped less than 0.1 s ago.</summary>
    private void PushedByHolder(CharacterControl pushed, CharacterControl? pusher)
    {
        if (collisionDelay > 0f || pusher == null || !ReferenceEquals(pusher, _subscribedHolder) || ReferenceEquals(pushed, pusher)) return;
        if (!pushed || !pushed.isAlive) return;
        SetNewTarget(pushed);
        collisionDelay = CollisionDelaySeconds;
    }

    protected override void LateUpdate()
    {
        float dt = Time.deltaTime;
        if (collisionDelay > 0f) collisionDelay -= dt;

        var holder = _subscribedHolder;
        if (holder != null && holder)
        {
            if (holder.isPlayer && AccessibilitySettings.CalmMotion)
                SetVignette(Mathv.MoveTowards(vignetteValue, CalmVignette, CalmVignettePerSecond * dt));
            else if (holder.isPlayer)
            {
                vignetteTimer += VignettePulseRate * dt;
                SetVignette(VignetteMid + VignetteSwing * MathF.Sin(vignetteTimer));
            }
            else if (vignetteValue > 0f)
            {
                vignetteTimer = 0f;
                SetVignette(MathF.Max(0f, vignetteValue - VignetteFadePerSecond * dt));
            }

            var target = holder.transform.position + Vector3.UnitY * FollowHeight;
            transform.position = Mathv.Lerp(transform.position, target, MathF.Min(1f, FollowRate * dt));

            if (isExploding)
            {
                applyExplodeTimer -= dt;
                if (applyExplodeTimer <= 0f)
                {
                    Explode();
                    applyExplodeTimer = applyExplodeTimerMax;
                }
            }
            else
            {
                if (fuse != null)
                {
                    var s = fuse.transform.localScale;
                    fuse.transform.localScale = new Vector3(s.X, fuseBase * explodeTimer / explodeTimerMax, s.Z);
                }
                explodeTimer -= dt;
                if (explodeTimer <= 0f)
                {
                    isExploding = true;
                    explodeSystem?.Play(true);
                }
            }
        }

        transform.position += Vector3.UnitY * (MathF.Sin(BobFrequency * Time.time) * BobAmplitude * dt);
        if (_fuseSounding) AudioManager.Instance?.PlaceLoop(SoundTags.BombFuse, transform.position);
    }

    /// <summary>The holder is eliminated and a new holder drawn.</summary>
    private void Explode()
    {
        var victim = _subscribedHolder;
        PowerupAudio.PlayAt(SoundTags.Explosion, transform.position);
        if (victim != null && victim) victim.Kill();
        // The victim's elimination has already drawn a new holder through its killed event; an
        // already eliminated holder raises nothing, so draw here.
        if (victim != null && _subscribedHolder == victim) FindNewPlayer();
    }

    /// <summary>A holder has won: the explosion effect is left to finish on its own and the bomb goes.</summary>
    private void Complete(CharacterControl winner)
    {
        winner.CharacterKilled -= Holder_CharacterKilled;
        winner.CharacterWon -= Holder_CharacterWon;
        if (winner.characterMovementHandler != null) winner.characterMovementHandler.OnCharacterCollided -= CharacterCollided;
        Unsubscribe();
        UnwatchPushes();
        if (explodeSystem != null)
        {
            var fx = explodeSystem.gameObject;
            fx.transform.SetParent(null, worldPositionStays: true);
            GameObject.Destroy(fx, EffectSeconds(explodeSystem));
            explodeSystem = null;
        }
        // A winner holding the bomb would otherwise keep the darkened edges on the success screen.
        if (vignetteValue > 0f) SetVignette(0f);
        SetFuseSound(false);
        GameObject.Destroy(gameObject);
    }

    /// <summary>The longest the effect (with its children) can still show: start delay, duration and particle lifetime.</summary>
    private static float EffectSeconds(ParticleSystem root)
    {
        float longest = 0f;
        foreach (var ps in root.GetComponentsInChildren<ParticleSystem>(true))
            longest = MathF.Max(longest, ps.main.startDelay + ps.main.duration + ps.main.startLifetime.max);
        return longest;
    }

    private void SetVignette(float value)
    {
        vignetteValue = value;
        CameraControl.Require(this)?.SetPostProcessingVignetteValue(value);
    }

    private void SetFuseSound(bool on)
    {
        if (on == _fuseSounding) return;
        _fuseSounding = on;
        if (on) PowerupAudio.Play(SoundTags.BombFuse);
        else PowerupAudio.Stop(SoundTags.BombFuse);
    }
}

using Voxalon.Engine;
using Voxalon.Game.BombTag;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Match;

/// <summary>
/// Shows on screen what the player would otherwise only hear, so the game plays fully with the
/// sound off: a bump by another character, a powerup collected, a lightning zap, the bomb coming
/// to the player or leaving them. Knock-outs are the elimination feed's, the fuse's seconds the
/// fuse ring's. One line, the newest cue on it, shown for <see cref="ShowSeconds"/> and faded out.
/// </summary>
public sealed class SoundCaptions : Behaviour
{
    public const float ShowSeconds = 1.6f, FadeSeconds = 0.3f;
    /// <summary>The same cue again within this time keeps the line up instead of counting as new.</summary>
    public const float RepeatSeconds = 0.5f;
    public const string BombToYou = "You have the bomb - pass it on!";
    public const string Zapped = "Zapped!";

    public Text? text;
    public CanvasGroup? group;

    private readonly List<string> _history = new();
    private AllCharacterManager? _roster;
    private CharacterControl? _player;
    private CharacterMovementHandler? _playerMovement;
    private CharacterControl? _bombHolder;
    private bool _wasStunned;
    private float _age = float.MaxValue;
    private string _shown = "";

    /// <summary>Every cue shown this match, oldest first.</summary>
    public IReadOnlyList<string> History => _history;

    /// <summary>The cue on the line now; empty while it is hidden.</summary>
    public string Showing => _age < ShowSeconds ? _shown : "";

    protected override void Start()
    {
        _roster = AllCharacterManager.Instance;
        if (_roster == null) return;
        foreach (var c in _roster.allCharactersConstant) Watch(c);
        _roster.CharacterAddedToList += Watch;
        if (group != null) group.alpha = 0f;
    }

    protected override void OnDestroy()
    {
        if (_roster != null) _roster.CharacterAddedToList -= Watch;
        if (_player != null) _player.CharacterPowerupScoreChanged -= OnPowerup;
        if (_playerMovement != null) _playerMovement.OnCharacterCollided -= OnBumped;
    }

    private void Watch(CharacterControl c)
    {
        if (!c.isPlayer || _player != null) return;
        _player = c;
        c.CharacterPowerupScoreChanged += OnPowerup;
        _playerMovement = c.characterMovementHandler;
        if (_playerMovement != null) _playerMovement.OnCharacterCollided += OnBumped;
    }

    private void OnBumped(CharacterControl? by)
    {
        if (by == null || by == _player || _player == null || !_player.isAlive) return;
        Show("Bumped by " + EliminationFeed.NameOf(by) + "!");
    }

    private void OnPowerup(CharacterControl c)
    {
        if (c.lastCollectedPowerup is { } p) Show(p.CaptionText);
    }

    /// <summary>Puts <paramref name="cue"/> on the line; the same cue again soon only keeps it up.</summary>
    public void Show(string cue)
    {
        bool repeat = cue == _shown && _age < RepeatSeconds;
        _age = 0f;
        if (repeat) return;
        _shown = cue;
        _history.Add(cue);
        if (text != null) text.text = cue;
    }

    protected override void Update()
    {
        var holder = BombTagBombControl.attachedCharacter;
        if (holder != _bombHolder)
        {
            var before = _bombHolder;
            _bombHolder = holder;
            if (holder != null && holder.isPlayer) Show(BombToYou);
            else if (holder != null && before != null && before.isPlayer) Show("Bomb passed to " + EliminationFeed.NameOf(holder));
        }
        if (_player != null)
        {
            bool stunned = _player.IsStunned;
            if (stunned && !_wasStunned) Show(Zapped);
            _wasStunned = stunned;
        }

        if (_age >= ShowSeconds + 1f) return;
        _age += Time.deltaTime;
        if (group != null)
            group.alpha = _age < ShowSeconds - FadeSeconds ? 1f : Mathv.Clamp01((ShowSeconds - _age) / FadeSeconds);
    }
}

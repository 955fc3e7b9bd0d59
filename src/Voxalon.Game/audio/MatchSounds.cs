using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Match;

namespace Voxalon.Game.Audio;

/// <summary>
/// The sounds of play that come from the characters: the player's tiles pop with rising pitch,
/// tiles others drop crumble where they fall, bumps, splashes, and the player's hops and landings.
/// Others' sounds are placed in the arena (quieter with distance, panned to their side), so a far
/// crowd never turns into noise.
/// </summary>
public sealed class MatchSounds : Behaviour
{
    public const float CrumbleIntervalSeconds = 0.06f;
    public const float TakeOffSpeed = 3f;
    public const float LandingSpeed = -3f;

    private AllCharacterManager? _roster;
    private readonly List<CharacterControl> _watched = new();
    private float _nextCrumble;
    private float _lastVerticalSpeed;

    protected override void Start()
    {
        _roster = AllCharacterManager.Instance;
        if (_roster == null) return;
        foreach (var c in _roster.allCharactersConstant) Watch(c);
        _roster.CharacterAddedToList += Watch;
    }

    protected override void OnDestroy()
    {
        if (_roster != null) _roster.CharacterAddedToList -= Watch;
        foreach (var c in _watched)
        {
            c.CharacterTileScoreChanged -= OnTile;
            c.CharacterPushScoreChanged -= OnPush;
            c.CharacterKilled -= OnKilled;
        }
    }

    private void Watch(CharacterControl c)
    {
        if (_watched.Contains(c)) return;
        _watched.Add(c);
        c.CharacterTileScoreChanged += OnTile;
        c.CharacterPushScoreChanged += OnPush;
        c.CharacterKilled += OnKilled;
    }

    private static void Play(string tag) => AudioManager.Instance?.PlayAudio(tag, AudioManager.AudioType.SFX);

    private static void PlayAt(string tag, CharacterControl c) => AudioManager.Instance?.PlayAudioAt(tag, c.transform.position);

    /// <summary>Whether a sound of <paramref name="c"/> would be heard at all (the crumble throttle spends its turn only then).</summary>
    private static bool Heard(CharacterControl c) => SoundPlacement.Place(c.transform.position).Gain >= AudioManager.InaudibleGain;

    private void OnTile(CharacterControl c)
    {
        if (c.isPlayer) { Play(SoundTags.TilePop); return; }
        if (Time.time < _nextCrumble || !Heard(c)) return;
        _nextCrumble = Time.time + CrumbleIntervalSeconds;
        PlayAt(SoundTags.TileCrumble, c);
    }

    private void OnPush(CharacterControl c) => PlayAt(SoundTags.Bump, c);

    private void OnKilled(CharacterControl c) => PlayAt(SoundTags.Splash, c);

    protected override void LateUpdate()
    {
        var player = CameraControl.Instance?.followCharacter;
        var rb = player?.rb;
        if (player == null || rb == null || !player.isAlive) return;
        float vy = rb.velocity.Y;
        if (_lastVerticalSpeed <= TakeOffSpeed && vy > TakeOffSpeed) Play(SoundTags.Hop);
        else if (_lastVerticalSpeed < LandingSpeed && vy > LandingSpeed * 0.3f) Play(SoundTags.Land);
        _lastVerticalSpeed = vy;
    }
}

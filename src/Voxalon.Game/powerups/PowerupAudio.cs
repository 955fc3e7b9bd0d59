using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Powerups;

/// <summary>
/// The powerups' and the bomb's sounds. Only what happens near the player is heard (the player's
/// own powerups and those collected in the player's layer), placed where it happens.
/// </summary>
public static class PowerupAudio
{
    public static void Play(string tag) => AudioManager.Instance?.PlayAudio(tag, AudioManager.AudioType.SFX);

    public static void Stop(string tag) => AudioManager.Instance?.StopAudio(tag);

    /// <summary>Plays <paramref name="tag"/> as a sound at <paramref name="position"/> in the arena.</summary>
    public static void PlayAt(string tag, System.Numerics.Vector3 position) => AudioManager.Instance?.PlayAudioAt(tag, position);

    /// <summary>True for the player and for characters in the player's layer.</summary>
    public static bool Audible(CharacterControl? character)
    {
        if (character == null || !character) return false;
        if (character.isPlayer) return true;
        return AudibleIn(character.currentWorldTileGroup);
    }

    /// <summary>True when <paramref name="layer"/> is the layer the player is in.</summary>
    public static bool AudibleIn(WorldTileGroupManager? layer)
    {
        if (layer == null) return false;
        var player = AllCharacterManager.Instance?.ReturnPlayerCharacter();
        return player != null && player.currentWorldTileGroup == layer;
    }

    public static void PlayIfAudible(CharacterControl? character, string tag)
    {
        if (Audible(character)) PlayAt(tag, character!.transform.position);
    }
}

/// <summary>Hums the jetpack loop while the player's jetpack flies; added to the player when it first takes off.</summary>
public sealed class JetpackHum : Behaviour
{
    private CharacterControl? _character;
    private bool _humming;

    /// <summary>Makes sure the player's character hums while it flies.</summary>
    public static void Follow(CharacterControl character)
    {
        if (!character.isPlayer || character.GetComponent<JetpackHum>() != null) return;
        character.gameObject.AddComponent<JetpackHum>();
    }

    protected override void Awake() => _character = GetComponent<CharacterControl>();

    protected override void Update()
    {
        bool flying = _character != null && _character.jetpackActive;
        if (flying == _humming) return;
        _humming = flying;
        if (flying) PowerupAudio.Play(SoundTags.Jetpack);
        else PowerupAudio.Stop(SoundTags.Jetpack);
    }

    protected override void OnDisable()
    {
        if (!_humming) return;
        _humming = false;
        PowerupAudio.Stop(SoundTags.Jetpack);
    }
}

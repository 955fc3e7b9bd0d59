using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Powerups;

/// <summary>
/// One lightning strike on a tile: after its delay it drops the tile (the tile's powerup goes to
/// nobody) and its zap trigger stuns every other character it catches, 10 points each to the
/// character whose lightning it is. The zap stays on until the fallen tile is hidden.
/// </summary>
public class LightningStrikeControl : Behaviour
{
    public const float StunSeconds = 1f;
    public const int StunPoints = 10;

    public CharacterControl? triggeredCharacter;
    public float delay;
    public ParticleSystem? system;
    public Collider? zapCollider;
    public WorldTileControl? tile;

    private bool _didFire;

    public bool DidFire => _didFire;

    protected override void Update()
    {
        if (_didFire) return;
        if (delay <= 0f)
        {
            _didFire = true;
            system?.Play();
            if (zapCollider != null) zapCollider.enabled = true;
            tile?.TryDrop(triggeredCharacter, false, false);
        }
        else delay -= Time.deltaTime;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        var caught = other.GetComponent<CharacterControl>();
        if (caught == null || caught == triggeredCharacter) return;
        if (!caught.Stun(StunSeconds, triggeredCharacter)) return;
        triggeredCharacter?.IncrementScore(StunPoints, false);
        if (PowerupAudio.Audible(caught)) PowerupAudio.PlayAt(SoundTags.Zap, caught!.transform.position);
    }
}

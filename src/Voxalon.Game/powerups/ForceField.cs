using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Audio;
using Voxalon.Game.Characters;
using Voxalon.Game.Effects;

namespace Voxalon.Game.Powerups;

/// <summary>
/// The shield of the force field, a pooled object: for 5 seconds after it is handed out it rides on
/// its owner and throws every other character that enters its trigger away at 25 units per second;
/// then its particles fade and it switches itself off, back into its pool. The thrown character is
/// counted as having pushed the owner (so the bomb passes even through a shield).
/// </summary>
public class ForceField : Behaviour, IPooledObject
{
    public delegate void RepelCallback(ForceField shield, CharacterControl thrown);

    public const float ProtectionSeconds = 5f;
    /// <summary>Push strength of a throw: 10 units per second each, so 25 units per second.</summary>
    public const float ThrowStrength = 2.5f;

    private readonly List<ParticleEmissionModule> _allSystems = new();
    private CharacterControl? _attachedCharacter;
    private bool _initialized;
    private float _timer;
    private float _destroyTimer;
    private float _destroyTimerMax;
    private bool _hasDisabled;

    /// <summary>Raised for each character the shield throws.</summary>
    public event RepelCallback? Repelled;

    public CharacterControl? AttachedCharacter => _attachedCharacter;
    public bool Initialized => _initialized;
    /// <summary>Seconds of protection left.</summary>
    public float ProtectionLeft => _timer;
    /// <summary>The protection has ended and the particles are fading.</summary>
    public bool HasDisabled => _hasDisabled;
    /// <summary>How long the particles fade after the protection (the longest particle lifetime).</summary>
    public float FadeSeconds => _destroyTimerMax;

    protected override void Awake()
    {
        _allSystems.Clear();
        _destroyTimerMax = 0f;
        foreach (var ps in GetComponentsInChildren<ParticleSystem>(true))
        {
            _allSystems.Add(ps.emission);
            _destroyTimerMax = MathF.Max(_destroyTimerMax, ps.main.startLifetime.max);
        }
        OnObjectSpawn();
    }

    /// <summary>Each hand-out: a fresh 5 seconds, upright, every emitter on.</summary>
    public void OnObjectSpawn()
    {
        _hasDisabled = false;
        _timer = ProtectionSeconds;
        _destroyTimer = _destroyTimerMax;
        transform.rotation = Quaternion.Identity;
        // An owner's elimination hides everything under it, this shield's parts included.
        ShowParts(transform);
        foreach (var e in _allSystems) e.enabled = true;
    }

    private static void ShowParts(Transform t)
    {
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            c.gameObject.SetActive(true);
            ShowParts(c);
        }
    }

    /// <summary>Gives the shield its owner; it follows the owner from now on, and grows with it.</summary>
    public void Initialize(CharacterControl character)
    {
        _attachedCharacter = character;
        _initialized = true;
        transform.SetParent(character.transform, worldPositionStays: true);
        transform.localScale = Vector3.One;
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        if (_timer > 0f)
        {
            _timer -= dt;
            return;
        }
        if (!_hasDisabled)
        {
            _hasDisabled = true;
            foreach (var e in _allSystems) e.enabled = false;
        }
        _destroyTimer -= dt;
        if (_destroyTimer <= 0f) gameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        _attachedCharacter = null;
        _initialized = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_initialized || _hasDisabled) return;
        var entering = other.GetComponent<CharacterControl>();
        if (entering == null) return;
        var owner = _attachedCharacter;
        // The owner's own body: never a throw, whoever owns the shield.
        if (owner == null || entering == owner) return;
        // A player's own shield never acts on the player, and a shielded player is immune to others' shields.
        if (entering.isPlayer && entering.GetComponentInChildren<ForceField>() != null) return;

        var offset = entering.transform.position - transform.position;
        var d = Mathv.NormalizedOrZero(new Vector3(offset.X, 0f, offset.Z)) * ThrowStrength;
        owner.characterMovementHandler?.Push(Vector3.Zero, entering, true, false);
        entering.characterMovementHandler?.Push(d, owner, false, true);
        Repelled?.Invoke(this, entering);
        PowerupAudio.PlayIfAudible(owner, SoundTags.Bump);
    }
}

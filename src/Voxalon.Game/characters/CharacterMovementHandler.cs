using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Effects;

namespace Voxalon.Game.Characters;

/// <summary>
/// Turns a character's steering into the velocity of its body, turns it to face where it goes,
/// makes it hop from tile to tile (each landing opens the tile detector there) and carries out
/// pushes between characters, with the bookkeeping of who pushed whom last that elimination
/// credit rests on.
/// </summary>
public class CharacterMovementHandler : Behaviour
{
    public delegate void CharacterCallback(CharacterControl? character);

    public const float MaxMovementSpeed = 7f;
    public const float lastPushTimerMax = 2f;
    /// <summary>Speed given per unit of push strength.</summary>
    public const float PushSpeedPerStrength = 10f;
    /// <summary>Push strength lost per second; it also sets how long steering is suspended.</summary>
    public const float PushDecayPerSecond = 8f;
    public const float FacingTurnRate = 14f;
    public const float FacingLengthRate = 8f;
    /// <summary>Seconds after take-off before a falling character may start its next hop.</summary>
    public const float HopRearmSeconds = 0.2f;
    /// <summary>A hop is cancelled when the character has sunk this far below its tile before take-off.</summary>
    public const float HopCancelDepth = 0.1f;
    public const float SmallerPushFloor = 0.5f;
    public const float PushOnPlayer = 1f;
    public const float PushOnOpponent = 3f;
    public const string JumpTrigger = "Jump";
    public const string PlayerCollisionPoolTag = "PlayerCollision";
    public const string CharacterLandingPoolTag = "CharacterLanding";
    public const float LandingPuffHeight = 0.25f;

    [Authored] internal float jumpSpeed = 3f;
    [Authored] internal Rigidbody? rb;
    [Authored] internal Animator? anim;

    public bool CanMove = true;
    public bool singleDropMode;
    public CharacterCollider? characterCollider;
    public CharacterControl? characterControl;
    [NotCopied] public CharacterControl? lastCharacterThatPushedUs;
    [NotCopied] public float lastPushTimer;
    [NotCopied] public Vector3 movementVector;

    private WorldTileControl? _jumpTile;
    private float _jumpTimer;
    private Vector3 _pushDirection;

    /// <summary>Raised on every push request this character receives, with the pushing character (even when a running push makes it ignored).</summary>
    public event CharacterCallback? OnCharacterCollided;

    /// <summary>A hop has been started (from its landing until it may land again).</summary>
    public bool Jumping { get; private set; }
    /// <summary>The hop's take-off impulse has been given.</summary>
    public bool DidJump { get; private set; }
    /// <summary>A push is running; steering is ignored.</summary>
    public bool Pushed { get; private set; }
    /// <summary>What is left of the running push.</summary>
    public Vector3 PushDirection => _pushDirection;
    /// <summary>The last steering command's moving flag (recorded only).</summary>
    public bool Moving { get; private set; }
    public float JumpSpeed => jumpSpeed;

    protected override void Start()
    {
        // From now on the detector stays wherever it is put instead of following the character.
        characterCollider?.transform.SetParent(null, worldPositionStays: true);
    }

    /// <summary>The steering command: with a direction, its horizontal part cut to length 7; without one, standing still.</summary>
    public void SetMovementStatus(bool moving, Vector3? direction)
    {
        Moving = moving;
        if (direction is { } d) movementVector = Mathv.ClampMagnitude(new Vector3(d.X, 0f, d.Z), MaxMovementSpeed);
        else movementVector = Vector3.Zero;
    }

    protected override void Update()
    {
        if (Pushed || lastPushTimer <= 0f) return;
        lastPushTimer -= Time.deltaTime;
        if (lastPushTimer <= 0f) lastCharacterThatPushedUs = null;
    }

    protected override void FixedUpdate()
    {
        float h = Time.fixedDeltaTime;
        var character = characterControl;

        if (character != null && character.jetpackActive && character.jetpackEmitting && characterCollider != null)
        {
            var layer = character.jetpackWorldTileManager;
            var p = transform.position;
            characterCollider.SetPosition(new Vector3(p.X, layer != null ? layer.transform.position.Y : p.Y, p.Z));
        }

        if (Pushed)
        {
            if (_pushDirection != Vector3.Zero) _pushDirection = Mathv.MoveTowards(_pushDirection, Vector3.Zero, PushDecayPerSecond * h);
            else
            {
                lastPushTimer = lastPushTimerMax;
                Pushed = false;
            }
        }
        else if (CanMove && rb != null)
        {
            var v = rb.velocity;
            rb.AddForce(new Vector3(-v.X, 0f, -v.Z), ForceMode.VelocityChange);
            rb.AddForce(movementVector, ForceMode.VelocityChange);
        }

        if (movementVector != Vector3.Zero)
        {
            var forward = Mathv.RotateTowards(transform.forward, movementVector, FacingTurnRate * h, FacingLengthRate * h);
            var flat = Mathv.Flatten(forward);
            if (flat.LengthSquared() > 1e-8f && Vector3.Dot(Vector3.Normalize(flat), transform.forward) < 0.9999999f) transform.rotation = Mathv.LookRotation(flat);
        }

        if (Jumping && DidJump && rb != null)
        {
            _jumpTimer += h;
            if (rb.velocity.Y < 0f && _jumpTimer > HopRearmSeconds)
            {
                _jumpTimer = 0f;
                Jumping = false;
                DidJump = false;
            }
        }
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!enabled) return;
        var other = collision.gameObject;

        var tile = other.GetComponent<WorldTileControl>() ?? other.GetComponentInParent<WorldTileControl>();
        if (tile != null)
        {
            if (transform.position.Y > tile.transform.position.Y && collision.contactCount > 0)
                TryJump(collision.contacts[0].point, tile);
            return;
        }

        var body = collision.rigidbody?.gameObject ?? other;
        var otherHandler = body.GetComponent<CharacterMovementHandler>();
        var otherCharacter = body.GetComponent<CharacterControl>();
        if (otherHandler == null || otherCharacter == null) return;
        var self = characterControl;

        if (self != null && self.isPlayer) Host.Haptics.MediumImpact();
        if (collision.contactCount > 0) ResourceManager.Require(this)?.SpawnFromPool(PlayerCollisionPoolTag, collision.contacts[0].point);
        PushFromContact(otherHandler, otherCharacter);
    }

    /// <summary>
    /// This character's half of a contact with another: unless it is the smaller one, it pushes the
    /// other away, harder the bigger it is, and three times as hard against an opponent as against the player.
    /// </summary>
    public void PushFromContact(CharacterMovementHandler otherHandler, CharacterControl otherCharacter)
    {
        var self = characterControl;
        int ownSize = self?.Size ?? 0;
        if (ownSize < otherCharacter.Size) return;
        var d = Mathv.NormalizedOrZero(otherCharacter.transform.position - transform.position);
        float s = MathF.Max(ownSize - otherCharacter.Size, SmallerPushFloor);
        float m = otherCharacter.isPlayer ? PushOnPlayer : PushOnOpponent;
        otherHandler.Push(d * s * m, self, false, false);
    }

    /// <summary>
    /// A push request: unless a push is running (and this one does not override it), the body is
    /// given 10 units per second per unit of strength and steering stops until the push has faded.
    /// </summary>
    public void Push(Vector3 direction, CharacterControl? pushingCharacter, bool normalize, bool overridePastPush)
    {
        if (!Pushed || overridePastPush)
        {
            if (normalize) direction = Mathv.NormalizedOrZero(direction);
            direction.Y = 0f;
            rb?.AddForce(new Vector3(PushSpeedPerStrength * direction.X, 0f, PushSpeedPerStrength * direction.Z), ForceMode.VelocityChange);
            lastCharacterThatPushedUs = pushingCharacter;
            lastPushTimer = lastPushTimerMax;
            if (pushingCharacter != null) pushingCharacter.IncrementPushes();
            Pushed = true;
            _pushDirection = direction;
        }
        OnCharacterCollided?.Invoke(pushingCharacter);
    }

    /// <summary>Starts a hop from a landing at <paramref name="pos"/> on <paramref name="tile"/>: the detector opens there and the jump animation starts.</summary>
    public void TryJump(Vector3 pos, WorldTileControl tile)
    {
        if (Jumping || (characterControl != null && characterControl.jetpackActive)) return;
        _jumpTile = tile;
        if (singleDropMode) tile.TryDrop(characterControl, false, true);
        else characterCollider?.SetPosition(pos);
        ResourceManager.Require(this)?.SpawnFromPool(CharacterLandingPoolTag, pos + Vector3.UnitY * LandingPuffHeight);
        Jumping = true;
        // A new hop has not taken off yet (the take-off given at the start of play leaves this set).
        DidJump = false;
        _jumpTimer = 0f;
        anim?.SetTrigger(JumpTrigger);
    }

    /// <summary>The take-off, called by the jump animation when the feet leave the ground; cancelled when the tile fell away first.</summary>
    public void DoJump()
    {
        if (_jumpTile != null && _jumpTile && transform.position.Y <= _jumpTile.transform.position.Y - HopCancelDepth)
        {
            Jumping = false;
            return;
        }
        if (DidJump || rb == null) return;
        var vy = rb.velocity.Y;
        rb.AddForce(new Vector3(0f, -vy, 0f), ForceMode.VelocityChange);
        rb.AddForce(new Vector3(0f, jumpSpeed, 0f), ForceMode.VelocityChange);
        DidJump = true;
    }
}

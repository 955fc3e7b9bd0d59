using System.Numerics;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// A sandbox character that wanders over the top layer in hops, bumps into the others and lands
/// with a squash, a puff of dust and a dip of the tile below. Moved kinematically here; the body
/// (child "Visual") carries the squash and stretch.
/// </summary>
public sealed class SandboxHopper : Behaviour
{
    public TileField? field;
    public Transform? visual;
    public ParticleSystem? dust;
    public BlobShadow? shadow;
    public float bodyRadius = 0.4f;
    public float speed = 2.2f;
    public float gravity = 22f;

    private Vector3 _velocity;
    private Vector3 _target;
    private float _vy;
    private bool _grounded = true;
    private float _hopTimer;
    private float _squash, _squashVelocity;
    private float _ground;
    private readonly HashSet<SandboxHopper> _touching = new();

    protected internal override void Start()
    {
        _ground = field!.TopOf(0);
        _hopTimer = Host.Random.Range(0.05f, 0.6f);
        PickTarget();
        shadow?.SetGroundHeight(_ground);
    }

    private void PickTarget()
    {
        var r = Host.Random;
        var p = r.insideUnitCircle * field!.radius * 0.8f;
        _target = new Vector3(p.X, 0, p.Y);
    }

    protected internal override void Update()
    {
        float dt = Host.Time.deltaTime;
        if (dt <= 0f) return;
        var pos = transform.position;
        var flat = new Vector3(pos.X, 0, pos.Z);

        if ((flat - _target).LengthSquared() < 0.5f || Host.Random.value < 0.004f) PickTarget();
        var desired = Mathv.NormalizedOrZero(_target - flat) * speed;
        _velocity = Mathv.MoveTowards(_velocity, desired, (_grounded ? 6f : 3f) * dt);

        // Bump the others: push apart, and a first touch throws both back with a hop.
        foreach (var other in field!.hoppers)
        {
            if (other == this) continue;
            var d = flat - Mathv.Flatten(other.transform.position);
            float dist = d.Length();
            float min = bodyRadius + other.bodyRadius;
            bool overlapping = dist < min && MathF.Abs(pos.Y - other.transform.position.Y) < 0.9f;
            if (!overlapping) { _touching.Remove(other); continue; }
            var n = dist > 1e-4f ? d / dist : Vector3.UnitX;
            flat += n * (min - dist) * 0.5f;
            if (_touching.Add(other))
            {
                _velocity += n * 3.2f;
                _squashVelocity -= 6f;
                if (_grounded) { _vy = 4f; _grounded = false; }
            }
        }

        // Stay on the field.
        float len = flat.Length();
        float edge = field.radius;
        if (len > edge)
        {
            flat *= edge / len;
            _velocity -= Vector3.Dot(_velocity, flat / len) * (flat / len) * 1.5f;
            PickTarget();
        }
        flat += _velocity * dt;

        float y = pos.Y;
        if (_grounded)
        {
            _hopTimer -= dt;
            if (_hopTimer <= 0f)
            {
                _vy = Host.Random.Range(5.5f, 7.5f);
                _grounded = false;
                _squashVelocity -= 9f; // stretch on take-off
            }
        }
        else
        {
            _vy -= gravity * dt;
            y += _vy * dt;
            if (y <= _ground && _vy < 0f)
            {
                y = _ground;
                _grounded = true;
                _hopTimer = Host.Random.Range(0.15f, 0.7f);
                _squashVelocity += 7f + MathF.Min(6f, -_vy * 0.6f);
                _vy = 0f;
                dust?.Emit(7);
                Land(flat);
            }
        }
        transform.position = new Vector3(flat.X, y, flat.Z);

        // Face where it runs.
        if (_velocity.LengthSquared() > 0.05f)
        {
            var want = Mathv.LookRotation(Mathv.Flatten(_velocity));
            transform.rotation = Quaternion.Slerp(transform.rotation, want, Mathv.Clamp01(10f * dt));
        }

        // A damped spring: positive squashes (wide and low), negative stretches.
        _squashVelocity += (-140f * _squash - 11f * _squashVelocity) * dt;
        _squash = Math.Clamp(_squash + _squashVelocity * dt, -0.35f, 0.4f);
        if (visual != null)
        {
            float s = _squash;
            visual.localScale = new Vector3(1f + s * 0.55f, 1f - s, 1f + s * 0.55f);
        }
    }

    private void Land(Vector3 at)
    {
        var (q, r) = field!.CellAt(at);
        if (field.layers.Count > 0 && field.layers[0].TryGetValue((q, r), out var tile)) tile.Dip();
    }
}

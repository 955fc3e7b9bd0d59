using System.Numerics;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// A sandbox character: a rigid capsule that wanders over the tiles in hops, bumps into the others
/// (the physics pushes them apart; a bump adds a shove and a wobble) and lands with a squash, a puff
/// of dust and a dip of the tile below. Whoever falls through a hole lands on the layer below;
/// whoever falls off the tower comes back on top. The body (child "Visual") turns and squashes.
/// </summary>
public sealed class SandboxHopper : Behaviour
{
    public TileField? field;
    public Transform? visual;
    public ParticleSystem? dust;
    public float bodyRadius = 0.4f;
    public float speed = 2.4f;
    public float hopSpeed = 6.2f;

    private Rigidbody? _body;
    private Vector3 _target;
    private bool _grounded;
    private float _hopTimer;
    private float _squash, _squashVelocity;
    private Quaternion _facing = Quaternion.Identity;

    protected internal override void Start()
    {
        _body = GetComponent<Rigidbody>();
        _hopTimer = Host.Random.Range(0.05f, 0.6f);
        PickTarget();
    }

    private void PickTarget()
    {
        var p = Host.Random.insideUnitCircle * field!.radius * 0.85f;
        _target = new Vector3(p.X, 0, p.Y);
    }

    protected internal override void FixedUpdate()
    {
        if (_body == null || field == null) return;
        var physics = Host.Physics;
        float dt = Host.Time.fixedDeltaTime;
        var pos = _body.position;
        var v = _body.velocity;

        bool wasGrounded = _grounded;
        bool touching = physics.Raycast(pos + Vector3.UnitY * 0.1f, -Vector3.UnitY, 0.16f, out var hit, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        _grounded = touching && v.Y < 0.5f;
        if (_grounded && !wasGrounded)
        {
            _squashVelocity += 7f + MathF.Min(6f, MathF.Abs(v.Y) * 0.6f);
            _hopTimer = Host.Random.Range(0.15f, 0.7f);
            dust?.Emit(7);
            hit.collider.GetComponent<TileDip>()?.Dip();
        }

        var flat = new Vector3(pos.X, 0, pos.Z);
        if ((flat - _target).LengthSquared() < 0.5f || Host.Random.value < 0.003f) PickTarget();
        var desired = Mathv.NormalizedOrZero(_target - flat) * speed;
        var change = new Vector3(desired.X - v.X, 0, desired.Z - v.Z);
        float accel = _grounded ? 9f : 3f;
        _body.AddForce(Mathv.ClampMagnitude(change, accel * dt), ForceMode.VelocityChange);

        if (_grounded)
        {
            _hopTimer -= dt;
            if (_hopTimer <= 0f)
            {
                _body.AddForce(new Vector3(0, Host.Random.Range(hopSpeed * 0.85f, hopSpeed * 1.15f) - v.Y, 0), ForceMode.VelocityChange);
                _grounded = false;
                _squashVelocity -= 9f; // stretch on take-off
            }
        }

        // Fell off the tower: back on top.
        if (pos.Y < field.TopOf(field.layers.Count - 1) - 8f)
        {
            var p = Host.Random.insideUnitCircle * 3f;
            _body.position = new Vector3(p.X, field.TopOf(0) + 4f, p.Y);
            _body.velocity = Vector3.Zero;
        }
    }

    protected internal override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.GetComponent<SandboxHopper>() == null || _body == null) return;
        var away = Mathv.NormalizedOrZero(Mathv.Flatten(_body.position - collision.transform.position));
        _body.AddForce(away * 2.5f + Vector3.UnitY * (_grounded ? 2.5f : 0f), ForceMode.VelocityChange);
        _squashVelocity -= 6f;
    }

    protected internal override void Update()
    {
        float dt = Host.Time.deltaTime;
        if (dt <= 0f || visual == null) return;
        var v = _body?.velocity ?? Vector3.Zero;
        if (v.X * v.X + v.Z * v.Z > 0.05f) _facing = Quaternion.Slerp(_facing, Mathv.LookRotation(Mathv.Flatten(v)), Mathv.Clamp01(10f * dt));

        // A damped spring: positive squashes (wide and low), negative stretches.
        _squashVelocity += (-140f * _squash - 11f * _squashVelocity) * dt;
        _squash = Math.Clamp(_squash + _squashVelocity * dt, -0.35f, 0.4f);
        visual.localRotation = _facing;
        visual.localScale = new Vector3(1f + _squash * 0.55f, 1f - _squash, 1f + _squash * 0.55f);
    }
}

using System.Numerics;

namespace Voxalon.Engine;

/// <summary>
/// A soft dark disc on the surface below an object (a character's contact shadow). It fades and
/// shrinks as the object rises above the ground and disappears below it. Either game code tells it
/// where the ground is (<see cref="SetGroundHeight"/> or <see cref="SetGround"/>; the last value
/// holds until it is changed or cleared), or with <see cref="probeGround"/> it casts a physics ray
/// straight down every frame (the object's own collider, which the ray starts inside, is skipped).
/// </summary>
public sealed class BlobShadow : Behaviour, IRenderListItem
{
    /// <summary>Radius on contact with the ground, in world units; 0 or less sizes it from the object's shadow-casting renderers.</summary>
    public float radius = 0.45f;
    /// <summary>Darkness at the centre on contact (0..1).</summary>
    public float opacity = 0.4f;
    /// <summary>Height above the ground at which the shadow has faded out completely.</summary>
    public float fadeHeight = 5f;
    /// <summary>Size at <see cref="fadeHeight"/> as a fraction of the contact size.</summary>
    public float scaleAtFadeHeight = 0.45f;
    /// <summary>
    /// Darkness kept far above the ground, as a fraction of <see cref="opacity"/> (0: the shadow fades out at
    /// <see cref="fadeHeight"/>). A character over a deep drop still marks the spot where it will land.
    /// </summary>
    public float farOpacity;
    /// <summary>From the transform to the point whose height above the ground is measured (the feet).</summary>
    public Vector3 offset;
    /// <summary>Lift above the surface that keeps the disc from flickering into it.</summary>
    public float surfaceOffset = 0.02f;
    public Color color = new(0.08f, 0.06f, 0.14f);
    /// <summary>Find the ground with a physics ray down from the measured point each frame (triggers ignored).</summary>
    public bool probeGround;
    /// <summary>How far below the measured point the probe looks.</summary>
    public float probeDistance = 30f;
    /// <summary>Layers the probe can hit.</summary>
    public int probeLayerMask = Physics.DefaultRaycastLayers;

    private bool _hasGround;
    private bool _heightOnly;
    private Vector3 _groundPoint;
    private Vector3 _groundNormal = Vector3.UnitY;
    private float _autoRadius = -1f;

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    /// <summary>True when a ground was given and the object is above it.</summary>
    public bool visible { get; private set; }
    /// <summary>Where the disc lies this frame (on the ground under the object).</summary>
    public Vector3 shadowPosition { get; private set; }
    public Vector3 shadowNormal { get; private set; } = Vector3.UnitY;
    /// <summary>Current radius after shrinking with height.</summary>
    public float currentRadius { get; private set; }
    /// <summary>Current darkness after fading with height.</summary>
    public float currentOpacity { get; private set; }
    /// <summary>Height of the measured point above the ground, or NaN with no ground.</summary>
    public float heightAboveGround { get; private set; } = float.NaN;

    /// <summary>The ground is the horizontal plane at height <paramref name="y"/> under the object, wherever it moves.</summary>
    public void SetGroundHeight(float y)
    {
        _hasGround = true;
        _heightOnly = true;
        _groundPoint = new Vector3(0, y, 0);
        _groundNormal = Vector3.UnitY;
        Refresh();
    }

    /// <summary>The ground is the surface through <paramref name="point"/> with <paramref name="normal"/>.</summary>
    public void SetGround(Vector3 point, Vector3 normal)
    {
        _hasGround = true;
        _heightOnly = false;
        _groundPoint = point;
        _groundNormal = Mathv.NormalizedOrZero(normal) is var n && n != Vector3.Zero ? n : Vector3.UnitY;
        Refresh();
    }

    /// <summary>No ground below (falling off the tower): the shadow hides.</summary>
    public void ClearGround()
    {
        _hasGround = false;
        Refresh();
    }

    protected internal override void OnEnable()
    {
        Host.Rendering().blobShadows.Add(this);
        Refresh();
    }

    protected internal override void OnDisable() => Host.Rendering().blobShadows.Remove(this);

    protected internal override void LateUpdate() => Refresh();

    /// <summary>Recomputes where and how dark the disc is from the object's current position.</summary>
    public void Refresh()
    {
        var feet = transform.position + offset;
        if (probeGround) Probe(feet);
        if (!_hasGround)
        {
            visible = false; heightAboveGround = float.NaN; currentOpacity = 0f; currentRadius = 0f;
            return;
        }
        var n = _groundNormal;
        var gp = _heightOnly ? new Vector3(feet.X, _groundPoint.Y, feet.Z) : _groundPoint;
        float h = Vector3.Dot(feet - gp, n);
        heightAboveGround = h;
        // Project the feet straight down onto the ground plane (along the normal).
        var onGround = feet - n * h;
        shadowPosition = onGround + n * surfaceOffset;
        shadowNormal = n;
        if (h < -0.05f || fadeHeight <= 0f)
        {
            visible = false; currentOpacity = 0f; currentRadius = 0f;
            return;
        }
        float t = Mathv.Clamp01(h / fadeHeight);
        float baseRadius = radius > 0f ? radius : AutoRadius();
        currentRadius = baseRadius * Mathv.LerpUnclamped(1f, scaleAtFadeHeight, t);
        float fade = 1f - t;
        currentOpacity = Mathv.Clamp01(opacity) * MathF.Max(fade * fade, Mathv.Clamp01(farOpacity));
        visible = currentOpacity > 0.003f && currentRadius > 0f;
    }

    private void Probe(Vector3 feet)
    {
        const float lift = 0.05f;
        if (Host.Physics.Raycast(feet + Vector3.UnitY * lift, -Vector3.UnitY, probeDistance + lift, out var hit, probeLayerMask, QueryTriggerInteraction.Ignore))
        {
            _hasGround = true;
            _heightOnly = false;
            _groundPoint = hit.point;
            _groundNormal = hit.normal.LengthSquared() > 1e-6f ? Vector3.Normalize(hit.normal) : Vector3.UnitY;
        }
        else _hasGround = false;
    }

    private float AutoRadius()
    {
        if (_autoRadius > 0f) return _autoRadius;
        float r = 0f;
        foreach (var mr in GetComponentsInChildren<MeshRenderer>())
        {
            if (!mr.castShadows || mr.mesh == null) continue;
            var e = mr.bounds.extents;
            r = MathF.Max(r, MathF.Max(e.X, e.Z));
        }
        _autoRadius = r > 0f ? r * 1.1f : 0.4f;
        return _autoRadius;
    }
}

using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Match;

/// <summary>
/// Keeps the followed character in sight: every renderer that comes between the camera and the
/// character's body (an opponent passing the camera, an arrow, a powerup, a tile of a layer not
/// yet culled) is drawn see-through while it is in the way and eases back once it has passed.
/// The test is the sight line widened to the body's width, against the renderer's box first and
/// then its triangles, so a large mesh beside the line is left alone.
/// </summary>
// After everything that moves in LateUpdate (the camera rig, the bomb at 1000-1001), so the line tested is the one drawn.
[ExecutionOrder(2000)]
public sealed class PlayerSightline : Behaviour
{
    /// <summary>Opacity of a renderer in the way (the body behind reads through it).</summary>
    public const float FadedAlpha = 0.28f;
    /// <summary>Opacity regained per second once out of the way.</summary>
    public const float RecoverPerSecond = 4f;
    /// <summary>Clearance around the body's radius kept free of opaque things.</summary>
    public const float ClearanceMargin = 0.15f;

    private sealed class Fade
    {
        public Material?[] originals = [];
        public Material?[] copies = [];
        /// <summary>The array the renderer draws with while faded.</summary>
        public Material?[] drawn = [];
        public float alpha = 1f;
        public bool inWay;
    }

    private readonly Dictionary<MeshRenderer, Fade> _fades = new();
    private readonly List<MeshRenderer> _recovered = new();
    private readonly Vector3[] _rayStarts = new Vector3[5];
    private readonly Vector3[] _rayEnds = new Vector3[5];

    /// <summary>Renderers drawn see-through this frame or easing back.</summary>
    public int FadedCount => _fades.Count;

    public bool IsFaded(MeshRenderer r) => _fades.ContainsKey(r);

    protected override void OnDestroy()
    {
        foreach (var (r, f) in _fades) Restore(r, f);
        _fades.Clear();
    }

    protected override void LateUpdate()
    {
        // Fading what hides the player is for the picture alone.
        if (Host.Options.DrawsNothing) return;
        foreach (var f in _fades.Values) f.inWay = false;
        var rig = CameraControl.Instance;
        var player = rig?.followCharacter;
        var cam = rig?.cam;
        if (player != null && cam != null && player.isAlive && player.gameObject.activeInHierarchy) MarkInWay(cam, player.transform);
        Ease(Time.deltaTime);
    }

    private void MarkInWay(Camera cam, Transform body)
    {
        var eye = cam.transform.position;
        var centre = body.position;
        var to = centre - eye;
        float length = to.Length();
        if (length < 1e-3f) return;
        var dir = to / length;
        float radius = Characters.CharacterTemplates.CapsuleRadius * body.lossyScale.X + ClearanceMargin;
        var start = eye + dir * MathF.Min(cam.nearClipPlane, length * 0.5f);
        // The centre line and four lines to the body's outline, so nothing covers half of it.
        var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir) is var c && c.LengthSquared() > 1e-6f ? c : Vector3.UnitX);
        var up = Vector3.Cross(dir, right);
        _rayStarts[0] = start; _rayEnds[0] = centre;
        _rayStarts[1] = start; _rayEnds[1] = centre + right * radius;
        _rayStarts[2] = start; _rayEnds[2] = centre - right * radius;
        _rayStarts[3] = start; _rayEnds[3] = centre + up * radius;
        _rayStarts[4] = start; _rayEnds[4] = centre - up * radius;

        var renderers = Host.Rendering().Renderers;
        for (int i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            var mesh = r.mesh;
            if (mesh == null || mesh.vertexCount == 0) continue;
            if (!SightLine.SegmentHitsBox(start, centre, r.bounds, radius)) continue;
            if (r.transform.IsChildOf(body)) continue;
            if (!HitsMesh(r, mesh)) continue;
            if (!_fades.TryGetValue(r, out var f))
            {
                if (!AnyOpaque(r)) continue;
                f = new Fade();
                _fades[r] = f;
            }
            f.inWay = true;
            f.alpha = FadedAlpha;
        }
    }

    private bool HitsMesh(MeshRenderer r, Mesh mesh)
    {
        if (!Matrix4x4.Invert(r.transform.localToWorldMatrix, out var toLocal)) return true;
        var verts = mesh.vertices;
        var tris = mesh.triangles;
        for (int k = 0; k < _rayStarts.Length; k++)
        {
            var a = Vector3.Transform(_rayStarts[k], toLocal);
            var d = Vector3.Transform(_rayEnds[k], toLocal) - a;
            for (int i = 0; i + 2 < tris.Length; i += 3)
                if (SegmentHitsTriangle(a, d, verts[tris[i]], verts[tris[i + 1]], verts[tris[i + 2]])) return true;
        }
        return false;
    }

    /// <summary>Möller-Trumbore on the segment a + t d, t in [0, 1], either face.</summary>
    private static bool SegmentHitsTriangle(Vector3 a, Vector3 d, Vector3 p0, Vector3 p1, Vector3 p2)
    {
        var e1 = p1 - p0; var e2 = p2 - p0;
        var pv = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, pv);
        if (MathF.Abs(det) < 1e-9f) return false;
        float inv = 1f / det;
        var tv = a - p0;
        float u = Vector3.Dot(tv, pv) * inv;
        if (u < 0f || u > 1f) return false;
        var qv = Vector3.Cross(tv, e1);
        float w = Vector3.Dot(d, qv) * inv;
        if (w < 0f || u + w > 1f) return false;
        float t = Vector3.Dot(e2, qv) * inv;
        return t >= 0f && t <= 1f;
    }

    /// <summary>Whether fading would change anything (a decal drawn see-through at full strength counts as covering).</summary>
    private static bool AnyOpaque(MeshRenderer r)
    {
        foreach (var m in r.sharedMaterials)
            if (m != null && (!m.transparent || m.color.a > FadedAlpha)) return true;
        return false;
    }

    private void Ease(float dt)
    {
        _recovered.Clear();
        foreach (var (r, f) in _fades)
        {
            if (!r.IsAlive()) { _recovered.Add(r); continue; }
            if (!f.inWay) f.alpha = MathF.Min(1f, f.alpha + RecoverPerSecond * dt);
            if (f.alpha >= 1f) { Restore(r, f); _recovered.Add(r); continue; }
            Apply(r, f);
        }
        foreach (var r in _recovered) _fades.Remove(r);
    }

    /// <summary>
    /// Draws the renderer with see-through copies of its materials, in an array of its own (a
    /// template's copies may share one). A slot that someone else changed meanwhile (a new skin, a
    /// tile's colour) is taken as that slot's new original.
    /// </summary>
    private static void Apply(MeshRenderer r, Fade f)
    {
        var mats = r.sharedMaterials;
        if (mats != f.drawn)
        {
            f.originals = (Material?[])mats.Clone();
            f.copies = new Material?[mats.Length];
            f.drawn = new Material?[mats.Length];
            r.sharedMaterials = f.drawn;
        }
        for (int s = 0; s < f.drawn.Length; s++)
        {
            var current = f.drawn[s] ?? f.originals[s];
            if (current == null) continue;
            if (current != f.copies[s])
            {
                f.originals[s] = current;
                f.copies[s] = new Material(current) { name = current.name + " (Faded)", transparent = true };
                f.drawn[s] = f.copies[s];
            }
            var src = f.originals[s]!;
            var copy = f.copies[s]!;
            if (copy == src) continue;
            var c = src.color;
            copy.color = new Color(c.r, c.g, c.b, c.a * f.alpha);
            copy.mainTexture = src.mainTexture;
            copy.emissionColor = src.emissionColor;
        }
    }

    private static void Restore(MeshRenderer r, Fade f)
    {
        if (!r.IsAlive() || r.sharedMaterials != f.drawn) return;
        var back = new Material?[f.drawn.Length];
        for (int s = 0; s < back.Length; s++) back[s] = f.drawn[s] == f.copies[s] && f.copies[s] != null ? f.originals[s] : f.drawn[s];
        r.sharedMaterials = back;
    }
}

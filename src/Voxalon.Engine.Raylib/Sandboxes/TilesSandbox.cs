/*
 * Builds the scene in one pass: sky, fog, sun and camera first, then the stacked tile layers, then
 * the characters. The TileField is created ahead of the tiles because its tileHeight shapes their
 * mesh and colliders, its ringCount and CellCentre lay out the grid, and TopOf(0) sets the
 * characters' starting height. Build fills that field in return, with one cell-to-TileDip
 * dictionary per layer, top layer first, and one SandboxHopper per character. Build itself does no
 * per-frame work; motion is left to the components it attaches.
 */
using System.Numerics;

namespace Voxalon.Engine.Raylib;

/// <summary>
/// The "tiles" sandbox: six stacked layers of about 200 pastel hex tiles each (coral, mint, sky,
/// sunflower, lavender, peach) under a warm key light and a cool sky, with fog that melts the
/// lower layers into the sky, and twelve jelly-bean characters (rigid capsules) hopping and bumping
/// on top. Tiles have hex prism colliders; characters that fall through a hole land on the layer below.
/// </summary>
public static class TilesSandbox
{
    public const int LayerCount = 6;
    /// <summary>
    /// An upper limit, not a guarantee: a grid of n rings has 3n(n+1)+1 cells, and a layer that
    /// starts with fewer than this keeps them all. With n = 8 there are 217 cells, so 17 are
    /// knocked out.
    /// </summary>
    public const int TilesPerLayer = 200;
    public const int CharacterCount = 12;

    /// <summary>
    /// Indexed directly by layer, so it needs at least LayerCount entries; a shorter array throws
    /// during Build.
    /// </summary>
    private static readonly string[] _layerColors = ["#FF7A6B", "#4FD8A4", "#5CB8FF", "#FFCB3D", "#AE8CFF", "#FFA574"];
    /// <summary>
    /// Indexed directly by character number, so raising CharacterCount above 12 needs more colours
    /// here.
    /// </summary>
    private static readonly string[] _bodyColors =
        ["#FF4F5E", "#3D8BFF", "#3CCB6B", "#FFC53D", "#A05CFF", "#FF8A2B", "#FF6FB5", "#22C7C7", "#F2F2F2", "#8A5A44", "#7ED957", "#5C6BFF"];

    public static void Build(GameHost host, Scene scene)
    {
        var env = host.Rendering().environment;
        env.skyTopColor = Color.FromHex("#5FB8F0");
        env.skyBottomColor = Color.FromHex("#D6F1FB");
        env.fog = true;
        env.fogMode = FogMode.Linear;
        env.fogColor = Color.FromHex("#CDEBF8");
        // The camera stands 21 units from its target, so the point it looks at lies nearer than
        // the fog start. Linear fog is half strength at 40.5 and complete at 56, well inside the
        // far clip plane at 120.
        env.fogStartDistance = 25f;
        env.fogEndDistance = 56f;
        env.ambientSkyColor = Color.FromHex("#B7D4F2");
        env.ambientGroundColor = Color.FromHex("#E6BFAE");
        env.ambientIntensity = 0.5f;

        var sun = new GameObject("Sun");
        sun.transform.rotation = Mathv.Euler(52f, -38f, 0f);
        env.sun = sun.AddComponent<Light>(l => { l.color = Color.FromHex("#FFEBCF"); l.intensity = 0.95f; });

        var camGo = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        var target = new Vector3(0f, 0f, -0.6f);
        float pitch = 50f, distance = 21f;
        // Steps back from the target along a 50 degree slope: 21 * sin 50 is about 16.1 up and 21
        // * cos 50 about 13.5 back, which puts the camera near (0, 16.1, -14.1). LookAt has to
        // follow, since it aims from the position set here.
        camGo.transform.position = target + new Vector3(0f, MathF.Sin(pitch * Mathv.Deg2Rad), -MathF.Cos(pitch * Mathv.Deg2Rad)) * distance;
        camGo.transform.LookAt(target);
        camGo.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.5f; c.farClipPlane = 120f; c.clearFlags = CameraClearFlags.Skybox; });
        camGo.AddComponent<PostProcessVolume>(v => { v.weight = 1f; v.vignetteIntensity = 0.28f; v.vignetteColor = Color.FromHex("#1B2A4A"); });

        var fieldGo = new GameObject("Field");
        var field = fieldGo.AddComponent<TileField>();
        // One mesh serves the tiles of all layers. Its 0.55 circumradius is repeated in the
        // HexPrismCollider below, and the two must change together or characters will stand on
        // edges that don't match the picture.
        var tileMesh = MeshBuilder.HexPrism(new HexPrismShape
        {
            circumradius = 0.55f,
            height = field.tileHeight,
            bevel = 0.08f,
            bevelDrop = 0.06f,
            sideBottomShade = 0.62f,
            includeBottom = false,
        }, "Tile");
        var flash = new Material("Flash", Color.FromHex("#FFFFFF")) { smoothness = 0.1f };

        var rng = host.Random;
        for (int layer = 0; layer < LayerCount; layer++)
        {
            var layerGo = new GameObject($"Layer {layer}", fieldGo.transform);
            // Only the top layer is close enough for the bevel to show.
            layerGo.AddComponent<StaticBatchRoot>(b => b.lowDetail = layer > 0);
            var top = Color.FromHex(_layerColors[layer]);
            Material[] tops =
            [
                new Material($"L{layer} top", top) { smoothness = 0f },
                new Material($"L{layer} top light", Color.Lerp(top, Color.white, 0.16f)) { smoothness = 0f },
                new Material($"L{layer} top deep", top.Shade(0.9f)) { smoothness = 0f },
            ];
            var side = new Material($"L{layer} side", Color.Lerp(top.Shade(0.72f), Color.FromHex("#6A5A8C"), 0.18f)) { smoothness = 0f };
            var cells = new List<(int q, int r)>();
            int n = field.ringCount;
            // Walks a square of axial coordinates and keeps the hexagon inside it. For n = 1 the
            // square has 9 pairs; (1, 1) and (-1, -1) fail the q + r test, leaving the centre and
            // its 6 neighbours.
            for (int q = -n; q <= n; q++)
                for (int r = -n; r <= n; r++)
                    if (Math.Abs(q + r) <= n) cells.Add((q, r));
            // Knock out holes (never in the middle of the top layer, where the characters start) down to the layer's tile count.
            while (cells.Count > TilesPerLayer)
            {
                int i = rng.Range(0, cells.Count);
                var (q, r) = cells[i];
                // The largest of |q|, |r| and |q + r| is the distance from the centre in hex
                // steps: (2, -5) gives max(2, 5, 3) = 5 and may go. Distances 0 to 3 cover 37
                // protected cells, so the loop can end only while TilesPerLayer is at least 37.
                if (layer == 0 && Math.Max(Math.Abs(q), Math.Max(Math.Abs(r), Math.Abs(q + r))) < 4) continue;
                cells.RemoveAt(i);
            }
            var lookup = new Dictionary<(int q, int r), TileDip>();
            foreach (var (q, r) in cells)
            {
                var tile = new GameObject($"Tile {q},{r}", layerGo.transform);
                tile.transform.localPosition = field.CellCentre(q, r, layer);
                // Adding 3 before the second remainder keeps the index in 0..2, because % keeps
                // the sign in C#: q = -1, r = 1 gives -2, then 1. A step to any neighbour changes
                // q - r by 1 or 2 either way, so touching tiles never share a tone.
                int tone = ((q - r) % 3 + 3) % 3;
                tile.AddComponent<MeshRenderer>(mr => { mr.mesh = tileMesh; mr.sharedMaterials = [tops[tone], side]; });
                tile.AddComponent<HexPrismCollider>(c => { c.circumradius = 0.55f; c.height = field.tileHeight; });
                // The dip component starts disabled and is stored under its cell, so the field can
                // reach a tile by coordinates. A cell that was knocked out has no key, so a
                // missing entry means a hole.
                lookup[(q, r)] = tile.AddComponent<TileDip>(d => { d.flashMaterial = flash; d.enabled = false; });
            }
            // The position in this list is the layer number, so layers must be added in loop
            // order.
            field.layers.Add(lookup);
        }

        var body = MeshBuilder.Capsule(0.4f, 1.16f, 16, 5, "Body");
        var eye = MeshBuilder.Sphere(0.5f, 9, 5, "Eye");
        var eyeWhite = new Material("Eye", Color.white) { smoothness = 0.6f };
        var pupil = new Material("Pupil", Color.FromHex("#1C1B2E")) { smoothness = 0.8f };
        for (int i = 0; i < CharacterCount; i++)
        {
            // Twelve characters stand 30 degrees apart, alternating between an inner ring at 2.2
            // and an outer one at 3.6. Character 3, for example, is at 90 degrees on the outer
            // ring, at x = 0, z = 3.6.
            float a = i * MathF.PI * 2f / CharacterCount;
            float rad = i % 2 == 0 ? 2.2f : 3.6f;
            var go = new GameObject($"Character {i}");
            go.transform.position = new Vector3(MathF.Cos(a) * rad, field.TopOf(0), MathF.Sin(a) * rad);
            // The visible parts hang under their own node, which is handed to the hopper, so the
            // picture can be posed without moving the rigidbody and collider on the root.
            var visual = new GameObject("Visual", go.transform);
            var bodyGo = new GameObject("Body", visual.transform);
            // Half of the 1.16 height, which puts the capsule's lowest point at the root's origin.
            // The collider's centre below uses the same offset to stay in line with the body.
            bodyGo.transform.localPosition = new Vector3(0, 0.58f, 0);
            var skin = new Material($"Skin {i}", Color.FromHex(_bodyColors[i])) { smoothness = 0.7f };
            bodyGo.AddComponent<MeshRenderer>(mr => { mr.mesh = body; mr.sharedMaterial = skin; mr.allowBatching = false; });
            for (int s = -1; s <= 1; s += 2)
            {
                var e = new GameObject("Eye", bodyGo.transform);
                e.transform.localPosition = new Vector3(0.14f * s, 0.2f, 0.33f);
                e.transform.localScale = new Vector3(0.22f, 0.27f, 0.13f);
                e.AddComponent<MeshRenderer>(mr => { mr.mesh = eye; mr.sharedMaterial = eyeWhite; mr.allowBatching = false; mr.castShadows = false; });
                var p = new GameObject("Pupil", e.transform);
                // Measured in the eye's scaled space: 0.4 * 0.13 moves the pupil about 0.05
                // forward, and its width comes out as 0.5 * 0.22 = 0.11 of the sphere mesh.
                p.transform.localPosition = new Vector3(0f, -0.05f, 0.4f);
                p.transform.localScale = new Vector3(0.5f, 0.5f, 0.4f);
                p.AddComponent<MeshRenderer>(mr => { mr.mesh = eye; mr.sharedMaterial = pupil; mr.allowBatching = false; mr.castShadows = false; });
            }
            var dustGo = new GameObject("Dust", go.transform);
            var dust = dustGo.AddComponent<ParticleSystem>(ps =>
            {
                // With no play on awake, no loop and a zero emission rate, the system emits
                // nothing by itself; the hopper gets the reference to drive it. World space leaves
                // puffs where they were emitted while the character moves on.
                ps.main.playOnAwake = false;
                ps.main.loop = false;
                ps.main.simulationSpace = ParticleSimulationSpace.World;
                ps.main.startLifetime = new MinMax(0.35f, 0.6f);
                ps.main.startSpeed = new MinMax(0.8f, 1.8f);
                ps.main.startSize = new MinMax(0.2f, 0.34f);
                ps.main.startColor = Color.FromHex("#FFFFFF").WithAlpha(0.85f);
                ps.main.gravityModifier = -0.04f;
                ps.main.drag = 3f;
                ps.main.maxParticles = 48;
                ps.emission.rateOverTime = 0f;
                ps.shape.shapeType = ParticleShapeType.Circle;
                ps.shape.radius = 0.28f;
                ps.shape.radiusThickness = 0.2f;
                ps.sizeOverLifetime.enabled = true;
                ps.sizeOverLifetime.size = ParticleCurves.EaseOut(0.6f, 1.3f);
                ps.colorOverLifetime.enabled = true;
                ps.colorOverLifetime.color = Gradient.FadeOut();
                ps.render.lit = true;
            });
            go.AddComponent<BlobShadow>(b => { b.radius = 0.55f; b.opacity = 0.6f; b.fadeHeight = 5f; b.probeGround = true; });
            // Frozen rotation keeps the capsule upright when it is bumped, and the body adds no
            // friction of its own.
            go.AddComponent<Rigidbody>(rb => { rb.mass = 1f; rb.constraints = RigidbodyConstraints.FreezeRotation; rb.friction = 0f; });
            go.AddComponent<CapsuleCollider>(c => { c.radius = 0.4f; c.height = 1.16f; c.center = new Vector3(0, 0.58f, 0); });
            var hopper = go.AddComponent<SandboxHopper>(h => { h.field = field; h.visual = visual.transform; h.dust = dust; });
            field.hoppers.Add(hopper);
        }
    }
}

using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Characters;

/// <summary>
/// The arrow over the player's head during the match, in a colour no skin uses and unaffected by
/// light, so the player finds themself at a glance in a crowd of look-alikes. It grows with its
/// distance from the camera so it never shrinks below its size in the usual follow view, and bobs gently.
/// </summary>
public sealed class PlayerMarker : Behaviour
{
    /// <summary>Electric magenta: no skin's body colour lies within 25 degrees of its hue.</summary>
    public static readonly Color MarkerColor = Color.FromHex("#F02CFF");
    /// <summary>Camera distance at which the arrow has its authored size; further away it grows with the distance.</summary>
    public const float ReferenceDistance = 8.5f;
    public const float MaxGrowth = 3f;
    public const float BobHeight = 0.08f;
    public const float BobPerSecond = 1.6f;

    /// <summary>The arrow (its local position is its rest place over the head).</summary>
    public Transform? arrow;
    private Vector3 _restPosition;
    private bool _started;

    protected override void Start()
    {
        if (arrow != null) _restPosition = arrow.localPosition;
        _started = true;
    }

    protected override void LateUpdate()
    {
        if (!_started || arrow == null) return;
        var state = GameManager.Instance?.CurrentGameState;
        bool show = state is GameManager.GameState.GameStarting or GameManager.GameState.Ingame;
        if (arrow.gameObject.activeSelf != show) arrow.gameObject.SetActive(show);
        if (!show) return;
        float bob = MathF.Sin(Time.time * BobPerSecond * 2f * MathF.PI) * BobHeight;
        arrow.localPosition = _restPosition + new Vector3(0f, bob, 0f);
        var cam = Camera.main;
        float growth = 1f;
        if (cam != null)
        {
            float parentScale = MathF.Max(1e-3f, transform.lossyScale.Y);
            growth = Mathv.Clamp(Vector3.Distance(cam.transform.position, arrow.position) / ReferenceDistance, 1f, MaxGrowth) / parentScale;
            // A grown character keeps an arrow at least as large as a small one's.
            growth = MathF.Max(growth, 1f / parentScale);
        }
        arrow.localScale = new Vector3(growth);
        // Always square to the camera's heading, so the arrow's flat face is seen.
        if (cam != null)
        {
            var to = cam.transform.position - arrow.position;
            to.Y = 0f;
            if (to.LengthSquared() > 1e-6f) arrow.rotation = Mathv.LookRotation(to);
        }
    }

    /// <summary>A flat downward arrow (a triangle head over a short stem), thick enough to read from the side.</summary>
    public static Mesh BuildArrowMesh()
    {
        const float headHalf = 0.22f, headHeight = 0.26f, stemHalf = 0.08f, stemHeight = 0.18f, depth = 0.05f;
        Vector2[] outline =
        [
            new(0f, 0f), new(headHalf, headHeight), new(stemHalf, headHeight), new(stemHalf, headHeight + stemHeight),
            new(-stemHalf, headHeight + stemHeight), new(-stemHalf, headHeight), new(-headHalf, headHeight),
        ];
        var verts = new List<Vector3>();
        var tris = new List<int>();
        // Front and back faces, fanned from the tip for the head and as a quad for the stem.
        foreach (float z in new[] { -depth, depth })
        {
            int b = verts.Count;
            foreach (var p in outline) verts.Add(new Vector3(p.X, p.Y, z));
            int[] faces = [0, 1, 6, 2, 3, 4, 2, 4, 5];
            for (int i = 0; i < faces.Length; i += 3)
            {
                if (z < 0f) { tris.Add(b + faces[i]); tris.Add(b + faces[i + 2]); tris.Add(b + faces[i + 1]); }
                else { tris.Add(b + faces[i]); tris.Add(b + faces[i + 1]); tris.Add(b + faces[i + 2]); }
            }
        }
        // Rim.
        for (int i = 0; i < outline.Length; i++)
        {
            int j = (i + 1) % outline.Length;
            int b = verts.Count;
            verts.Add(new Vector3(outline[i].X, outline[i].Y, -depth));
            verts.Add(new Vector3(outline[j].X, outline[j].Y, -depth));
            verts.Add(new Vector3(outline[j].X, outline[j].Y, depth));
            verts.Add(new Vector3(outline[i].X, outline[i].Y, depth));
            // Both windings: the rim is seen from either side.
            tris.AddRange([b, b + 1, b + 2, b, b + 2, b + 3, b, b + 2, b + 1, b, b + 3, b + 2]);
        }
        var mesh = new Mesh("Player Marker") { vertices = verts.ToArray(), triangles = tris.ToArray() };
        mesh.RecalculateNormals();
        return mesh;
    }
}

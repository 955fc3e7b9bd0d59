/*
 * Decides by geometry, without drawing, whether the player can be seen during bot-played matches.
 * WatchMatch steps a seeded match and passes the frames with a living, followed player to Check,
 * which returns a reason or null. Check projects the player into the viewport, then follows the
 * line from the camera to the body, first against bounding boxes and then against triangles. Bad
 * frames are collected instead of failing at once, so the message can give both the first reasons
 * and the total. The theories and the bench differ only in the world, seed and window shape they
 * pass in.
 */
using System.Numerics;
using System.Text;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Services;

namespace Voxalon.Game.Tests.Match;

/// <summary>
/// Autoplayed matches watched frame by frame, the way the window would draw them: the player
/// projects inside the picture and no renderer the backend would draw opaque (enabled, a material
/// that is not faded) has a triangle on the line from the camera to the player's body.
/// </summary>
public class PlayerVisibilityTests
{
    public static readonly (int w, int h)[] Shapes = [(540, 960), (1920, 1080), (2560, 1080), (720, 720)];
    public static readonly string[] Worlds = [TowerDesigns.StandardTag, TowerDesigns.SnakeTag, TowerDesigns.HiddenDoorTag, TowerDesigns.BombTagTag];

    // One match per world, each in another window shape; two classes so that they run side by side.
    [Theory]
    [InlineData(TowerDesigns.StandardTag, 5, 540, 960)]
    [InlineData(TowerDesigns.SnakeTag, 24, 1920, 1080)]
    public void EveryFrame_ThePlayerIsInFrameAndUncovered(string world, int seed, int width, int height)
        => WatchMatch(world, seed, width, height);

    /// <summary>Runs one autoplayed match and fails with the first frames that lost the player.</summary>
    internal static void WatchMatch(string world, int seed, int width, int height)
    {
        // One seed drives both the game and the bot, and the run is deterministic, so a failing
        // case can be repeated from the numbers in its message.
        using var host = GameBoot.Create(new BootOptions { Seed = seed, Prefs = new MemoryPreferenceStore(), Input = new AutoplayBot(seed), RethrowExceptions = true, Deterministic = true, World = world });
        host.Screen.width = width;
        host.Screen.height = height;
        var reporter = MatchReporter.Attach(host, TextWriter.Null);
        var problems = new StringBuilder();
        int bad = 0, watched = 0, frame = 0;
        const float limitSeconds = 60f * 8f;
        while (reporter.Written == 0 && host.Time.unscaledTime < limitSeconds)
        {
            host.AdvanceFrames(1);
            frame++;
            var gm = GameManager.Instance;
            // Other states are passed over: before the countdown there is nothing to judge, and
            // after a failure the player is out.
            if (gm == null || GameManager.Instance!.CurrentGameState is not (GameManager.GameState.GameStarting or GameManager.GameState.Ingame or GameManager.GameState.Success)) continue;
            var rig = CameraControl.Instance;
            var player = rig?.followCharacter;
            var cam = rig?.cam;
            if (player == null || cam == null || !player.IsAlive() || !player.isAlive || !player.gameObject.activeInHierarchy) continue;
            // The hidden-door win flies the rig to the podium view: judged once it has arrived.
            if (rig!.currentState == CameraControl.CameraState.SuccessHiddenDoor && Vector3.Distance(rig.transform.position, rig.finalTarget!.position) > 0.5f) continue;
            watched++;
            string? issue = Check(host, cam, player);
            if (issue == null) continue;
            // Counts every bad frame but describes only the first six, which keeps the message
            // readable when a whole stretch fails.
            if (bad++ < 6) problems.AppendLine($"frame {frame} ({gm.CurrentGameState}, camera {rig.currentState}): {issue}");
        }
        // Checked first, because a match that hit the time limit makes the two counts below less
        // telling.
        Assert.True(reporter.Written > 0, $"{world} seed {seed}: the match did not end within {limitSeconds} s");
        Assert.True(watched > 300, $"{world} seed {seed}: only {watched} frames watched");
        Assert.True(bad == 0, $"{world} seed {seed} {width}x{height}: {bad} of {watched} frames lost the player:\n{problems}");
    }

    /// <summary>Why the player cannot be seen in this frame, or null.</summary>
    internal static string? Check(GameHost host, Camera cam, CharacterControl player)
    {
        var centre = player.transform.position;
        var v = cam.WorldToViewportPoint(centre);
        // The depth test rejects a player behind the camera or nearer than the near plane. The 2 %
        // margin asks for more than touching the edge: in a window 540 wide, the centre must be at
        // least 10.8 pixels inside.
        if (v.Z <= cam.nearClipPlane || v.X < 0.02f || v.X > 0.98f || v.Y < 0.02f || v.Y > 0.98f)
            return $"player at viewport {v.X:F2}, {v.Y:F2} (depth {v.Z:F1})";
        var eye = cam.transform.position;
        var to = centre - eye;
        float length = to.Length();
        var dir = to / length;
        // From the near plane to the player's skin.
        var a = eye + dir * cam.nearClipPlane;
        // Stops one scaled radius short of the centre, so that something touching the body or
        // lying inside it does not count as covering it.
        var b = centre - dir * (CharacterTemplates.CapsuleRadius * player.transform.lossyScale.X);
        foreach (var r in host.Rendering().Renderers)
        {
            if (r.mesh == null || r.mesh.vertexCount == 0 || !DrawnOpaque(r)) continue;
            if (r.transform.IsChildOf(player.transform)) continue;
            // The box test is cheap and rules a renderer out before its triangles have to be
            // transformed one by one.
            if (!SightLine.SegmentHitsBox(a, b, r.bounds, 0f)) continue;
            if (HitsTriangles(r, a, b)) return $"{Describe(r)} lies between the camera and the player";
        }
        return null;
    }

    /// <summary>
    /// One solid slot is enough. A transparent material counts as solid while its alpha is above
    /// 0.5: at 0.6 it covers the player, at 0.5 it does not. A slot without a material covers
    /// nothing, and Max makes slot 0 be checked even if the mesh reports no submeshes.
    /// </summary>
    private static bool DrawnOpaque(MeshRenderer r)
    {
        int slots = Math.Max(1, r.mesh!.subMeshCount);
        for (int s = 0; s < slots; s++)
            if (r.GetMaterialForSlot(s) is { } m && (!m.transparent || m.color.a > 0.5f)) return true;
        return false;
    }

    /// <summary>
    /// Tests the segment from a to b against the mesh in world space, so the vertices are
    /// transformed by the renderer's matrix first. True comes with the first hit, as which triangle
    /// it was does not matter.
    /// </summary>
    private static bool HitsTriangles(MeshRenderer r, Vector3 a, Vector3 b)
    {
        var m = r.transform.localToWorldMatrix;
        var verts = r.mesh!.vertices;
        var tris = r.mesh.triangles;
        var d = b - a;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var p0 = Vector3.Transform(verts[tris[i]], m);
            var p1 = Vector3.Transform(verts[tris[i + 1]], m);
            var p2 = Vector3.Transform(verts[tris[i + 2]], m);
            // Möller-Trumbore, both faces, 0 <= t <= 1.
            var e1 = p1 - p0; var e2 = p2 - p0;
            var pv = Vector3.Cross(d, e2);
            float det = Vector3.Dot(e1, pv);
            // A determinant near zero means that the segment runs parallel to the triangle or that
            // the triangle has no area; dividing by it would give useless values.
            if (MathF.Abs(det) < 1e-9f) continue;
            float inv = 1f / det;
            var tv = a - p0;
            float u = Vector3.Dot(tv, pv) * inv;
            if (u < 0f || u > 1f) continue;
            var qv = Vector3.Cross(tv, e1);
            float w = Vector3.Dot(d, qv) * inv;
            // Together with the test on u this keeps the hit inside the triangle: u = 0.7 with w =
            // 0.4 sums to 1.1 and lies beyond the far edge.
            if (w < 0f || u + w > 1f) continue;
            // d is not normalised, so t is a fraction of the segment: 0 is a, 1 is b, and a
            // triangle behind the player gives t above 1 and is ignored.
            float t = Vector3.Dot(e2, qv) * inv;
            if (t >= 0f && t <= 1f) return true;
        }
        return false;
    }

    /// <summary>
    /// Names the object and up to three of its ancestors, innermost first, since a part's own name
    /// seldom tells where it belongs.
    /// </summary>
    private static string Describe(MeshRenderer r)
    {
        var names = new List<string>();
        for (var t = r.transform; t != null && names.Count < 4; t = t.parent) names.Add(t.gameObject.name);
        return string.Join(" < ", names);
    }
}

public class PlayerVisibilityInModesTests
{
    [Theory]
    [InlineData(TowerDesigns.HiddenDoorTag, 5, 2560, 1080)]
    [InlineData(TowerDesigns.BombTagTag, 26, 720, 720)]
    public void EveryFrame_ThePlayerIsInFrameAndUncovered(string world, int seed, int width, int height)
        => PlayerVisibilityTests.WatchMatch(world, seed, width, height);
}

/// <summary>
/// The trait lets a test run select or leave out this long sweep by category.
/// </summary>
[Trait("Category", "Bench")]
public class PlayerVisibilityBench
{
    /// <summary>
    /// Crosses every world with every shape and three seeds: 4 x 4 x 3 = 48 full matches. A new
    /// entry in Worlds or Shapes adds twelve more.
    /// </summary>
    public static TheoryData<string, int, int, int> All()
    {
        var d = new TheoryData<string, int, int, int>();
        foreach (var world in PlayerVisibilityTests.Worlds)
            foreach (var (w, h) in PlayerVisibilityTests.Shapes)
                foreach (int seed in new[] { 2, 7, 11 })
                    d.Add(world, seed, w, h);
        return d;
    }

    [Theory]
    [MemberData(nameof(All))]
    public void ManySeeds_EveryFrame_ThePlayerIsInFrameAndUncovered(string world, int seed, int width, int height)
        => PlayerVisibilityTests.WatchMatch(world, seed, width, height);
}

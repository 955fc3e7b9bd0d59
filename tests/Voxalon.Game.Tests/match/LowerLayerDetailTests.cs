/*
 * Checks the reduced tile mesh in two ways: in a seeded bot match, where the mesh of each visible
 * layer chunk is compared with the one its depth calls for, and by counting the geometry of both
 * meshes directly. The match test works out the expected detail itself from the heights of camera
 * and layer. Its checks sit inside a loop that could skip every frame, so it also counts what it
 * saw and requires enough of it at the end.
 */
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Services;

namespace Voxalon.Game.Tests.Match;

/// <summary>
/// Through an autoplayed match, with the window's batcher run over every frame: the layers far
/// below the camera draw the tile without its bevel, the layer the player runs on never does.
/// </summary>
public class LowerLayerDetailTests
{
    [Fact]
    public void ThroughAMatch_LayersFarBelowTheCameraDrawLowDetail_ThePlayersLayerNever()
    {
        using var host = GameBoot.Create(new BootOptions { Seed = 5, Prefs = new MemoryPreferenceStore(), Input = new AutoplayBot(5), RethrowExceptions = true, Deterministic = true, World = TowerDesigns.StandardTag });
        host.Screen.width = 540;
        host.Screen.height = 960;
        var reporter = MatchReporter.Attach(host, TextWriter.Null);
        var batcher = new StaticBatcher();
        int watched = 0, lowChunks = 0, playerLayerFrames = 0;
        var layersLow = new HashSet<WorldTileGroupManager>();
        // Ends when the reporter has written the match result or after 480 s of unscaled time; the
        // first assertion after the loop tells the two apart.
        while (reporter.Written == 0 && host.Time.unscaledTime < 480f)
        {
            host.AdvanceFrames(1);
            if (GameManager.Instance is not { CurrentGameState: GameManager.GameState.Ingame }) continue;
            var cam = CameraControl.Instance?.cam;
            var player = CameraControl.Instance?.followCharacter;
            var tower = WorldTileTowerGroupManager.Instance;
            if (cam == null || tower == null) continue;
            watched++;
            // Must run before Chunks is read, so that the chunks match what this frame renders.
            batcher.Update(host.Rendering());
            foreach (var chunk in batcher.Chunks)
            {
                var layer = chunk.root?.gameObject.GetComponent<WorldTileGroupManager>();
                if (layer == null || chunk.shownCount == 0) continue;
                // Y points up, so a layer is far once it lies more than LowDetailDepth below the
                // camera; at exactly that depth it still keeps the full mesh.
                bool far = layer.transform.position.Y < cam.transform.position.Y - LowerLayerDetail.LowDetailDepth;
                var tileMesh = layer.allTiles[0].rend!.mesh!;
                Assert.Same(far ? tileMesh.lowDetail : tileMesh, chunk.sourceMesh);
                if (far) { lowChunks++; layersLow.Add(layer); }
            }
            // Counts only frames with the player above the layer last recorded for it. One who has
            // fallen below that layer no longer needs its bevel.
            if (player != null && player.isAlive && player.currentWorldTileGroup is { } standing
                && player.transform.position.Y > standing.transform.position.Y)
            {
                playerLayerFrames++;
                Assert.False(standing.GetComponent<StaticBatchRoot>()!.lowDetail, $"frame {watched}: the player's own layer {standing.name} lost its bevel");
            }
        }
        Assert.True(reporter.Written > 0, "the match did not end");
        // Without these minimums a match that hardly showed the player or the lower layers would
        // pass with nothing checked.
        Assert.True(watched > 300 && playerLayerFrames > 300, $"only {watched} frames in play, {playerLayerFrames} with the player on a layer");
        Assert.True(lowChunks > 0 && layersLow.Count >= 2, $"low detail was drawn in {lowChunks} chunks of {layersLow.Count} layers");
    }

    /// <summary>The camera only ever looks down on the tiles: no bottom face to draw, in either detail.</summary>
    [Fact]
    public void TheTileMesh_HasNoBottomFace_AndItsLowDetailHasNoBevel()
    {
        var mesh = new TileTemplates(new TilePalette()).TileMesh;
        var low = mesh.lowDetail!;
        foreach (var m in new[] { mesh, low })
            for (int t = 0; t < m.triangles.Length; t += 3)
                Assert.True(m.normals[m.triangles[t]].Y > -0.5f, $"{m.name}: triangle {t / 3} faces down");
        // The index count divided by three gives the triangles: low detail saves 24 of 54 vertices
        // and 12 of 28 triangles per tile.
        Assert.Equal((54, 28), (mesh.vertexCount, mesh.triangles.Length / 3));
        Assert.Equal((30, 16), (low.vertexCount, low.triangles.Length / 3));
    }
}

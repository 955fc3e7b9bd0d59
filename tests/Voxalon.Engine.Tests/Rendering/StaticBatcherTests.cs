/*
 * Checks how StaticBatcher sorts the renderers below a StaticBatchRoot into merged chunks and
 * individually drawn ones. Most tests build a row of hex tiles with Row, call Update by hand and
 * then read Chunks and Individuals. Each Update call counts as one frame for the settling rule, so
 * the number and order of calls matter. The batcher keeps its state between calls, which is why a
 * test makes its change after a first Update and looks at the result of a later one.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Rendering;

public class StaticBatcherTests
{
    /// <summary>
    /// Shared by the tests of this class, which only read it. Without a bevel or a bottom, a tile
    /// has just a top and side faces, which keeps the expected index counts simple.
    /// </summary>
    private static readonly Mesh _tile = MeshBuilder.HexPrism(new HexPrismShape { circumradius = 0.5f, height = 0.3f, bevel = 0f, includeBottom = false });

    /// <summary>A root with <paramref name="count"/> tiles in a row, far enough apart that no sides touch.</summary>
    private static (GameObject root, List<MeshRenderer> tiles) Row(int count, Material top, Material side, float spacing = 3f, bool markRoot = true)
    {
        var root = new GameObject("Layer");
        if (markRoot) root.AddComponent<StaticBatchRoot>();
        var tiles = new List<MeshRenderer>();
        for (int i = 0; i < count; i++)
        {
            var t = new GameObject($"Tile {i}", root.transform);
            t.transform.localPosition = new Vector3(i * spacing, 0, 0);
            // Each renderer gets its own slot array, but the material objects in it are the same
            // for the whole row. Replacing a slot therefore touches one tile, while recolouring a
            // material touches all that use it.
            tiles.Add(t.AddComponent<MeshRenderer>(mr => { mr.mesh = _tile; mr.sharedMaterials = [top, side]; }));
        }
        return (root, tiles);
    }

    /// <summary>
    /// The triangles array holds vertex indices, three to a triangle.
    /// </summary>
    private static int TileTriangles => _tile.triangles.Length / 3;

    [Fact]
    public void RenderersUnderOneRoot_MergeIntoOneChunk()
    {
        using var host = RenderTestHost.Create();
        Row(10, RenderTestHost.Plain("top"), RenderTestHost.Plain("side"));
        var batcher = new StaticBatcher();

        batcher.Update(host.Rendering());

        Assert.Single(batcher.Chunks);
        Assert.Empty(batcher.Individuals);
        Assert.Equal(10, batcher.Chunks[0].shownCount);
        // indexCount counts indices and not triangles, hence the factor 3. The full count is only
        // reached because the tiles stand apart and no side is left out.
        Assert.Equal(10 * TileTriangles * 3, batcher.Chunks[0].indexCount);
    }

    [Fact]
    public void TooFewRenderers_AreDrawnOnTheirOwn()
    {
        using var host = RenderTestHost.Create();
        // One below the threshold, the largest group that must still be drawn tile by tile.
        Row(StaticBatcher.MinMembers - 1, RenderTestHost.Plain(), RenderTestHost.Plain());
        var batcher = new StaticBatcher();

        batcher.Update(host.Rendering());

        Assert.Empty(batcher.Chunks);
        Assert.Equal(StaticBatcher.MinMembers - 1, batcher.Individuals.Count);
    }

    [Fact]
    public void MaterialColours_AreBakedIntoTheVertexColoursBySlot()
    {
        using var host = RenderTestHost.Create();
        var top = RenderTestHost.Plain("top", Color.FromHex("#FF0000"));
        var side = RenderTestHost.Plain("side", Color.FromHex("#0000FF"));
        Row(5, top, side);
        var batcher = new StaticBatcher();

        batcher.Update(host.Rendering());

        var c = batcher.Chunks[0];
        // The first index of a slot names a vertex that slot uses. It can be looked up in the
        // chunk unchanged because the first member's vertices start at 0 there.
        var topIndex = _tile.GetIndices(MeshBuilder.HexTopSlot)[0];
        var sideIndex = _tile.GetIndices(MeshBuilder.HexSideSlot)[0];
        // A baked colour is the slot's material colour times the mesh's own vertex colour, in
        // packed form. Red and blue make a mix-up of the two slots show.
        Assert.Equal(StaticBatcher.Chunk.Pack(Color.FromHex("#FF0000") * _tile.colors[topIndex]), c.colors[topIndex]);
        Assert.Equal(StaticBatcher.Chunk.Pack(Color.FromHex("#0000FF") * _tile.colors[sideIndex]), c.colors[sideIndex]);
    }

    [Fact]
    public void AMovingMember_IsDrawnOnItsOwn_UntilItHasSettled()
    {
        using var host = RenderTestHost.Create();
        var (_, tiles) = Row(6, RenderTestHost.Plain(), RenderTestHost.Plain());
        var batcher = new StaticBatcher();
        batcher.Update(host.Rendering());

        // Nothing is told to the batcher; the next Update finds the changed position itself and
        // takes only this tile out of the chunk.
        tiles[2].transform.localPosition += new Vector3(0, -0.2f, 0);
        batcher.Update(host.Rendering());

        Assert.Equal([tiles[2]], batcher.Individuals);
        Assert.Equal(5, batcher.Chunks[0].shownCount);

        // Counting starts after the Update that saw the move. The tile stays on its own for
        // SettleFrames - 1 quiet updates, and the one after those merges it again.
        for (int i = 0; i < StaticBatcher.SettleFrames - 1; i++) batcher.Update(host.Rendering());
        Assert.Single(batcher.Individuals);

        batcher.Update(host.Rendering());
        Assert.Empty(batcher.Individuals);
        Assert.Equal(6, batcher.Chunks[0].shownCount);
        // Members lie in the chunk as consecutive blocks of vertexCount vertices, so the third
        // tile starts at twice that number. The row stands at Y 0, which leaves the mesh's own Y
        // minus the 0.2 the tile was lowered.
        var p = batcher.Chunks[0].positions[2 * _tile.vertexCount];
        Assert.Equal(_tile.vertices[0].Y - 0.2f, p.Y, 4);
    }

    [Fact]
    public void MovingTheRoot_KeepsEveryMemberMerged()
    {
        using var host = RenderTestHost.Create();
        var (root, _) = Row(6, RenderTestHost.Plain(), RenderTestHost.Plain());
        var batcher = new StaticBatcher();
        batcher.Update(host.Rendering());
        // The index version tells whether the drawn indices were rebuilt. Moving the root shifts
        // all tiles alike, so it has to stay the same and no tile may start settling.
        int indexVersion = batcher.Chunks[0].indexVersion;

        for (int i = 0; i < 5; i++)
        {
            root.transform.position += new Vector3(0, -1f, 0);
            batcher.Update(host.Rendering());
        }

        Assert.Empty(batcher.Individuals);
        Assert.Equal(indexVersion, batcher.Chunks[0].indexVersion);
    }

    [Fact]
    public void SwappingOrRecolouringAMaterial_TakesTheMemberOutUntilItSettles()
    {
        using var host = RenderTestHost.Create();
        var top = RenderTestHost.Plain("top", Color.white);
        var (_, tiles) = Row(5, top, RenderTestHost.Plain("side"));
        var batcher = new StaticBatcher();
        batcher.Update(host.Rendering());

        // The new material is written straight into the array, with no assignment to the
        // renderer's property, and the next Update must still notice.
        tiles[1].sharedMaterials[0] = RenderTestHost.Plain("flash", Color.FromHex("#FFFF00"));
        batcher.Update(host.Rendering());
        Assert.Equal([tiles[1]], batcher.Individuals);

        // Four tiles still use this material and come out now. Tile 1 no longer does, but it is
        // still settling from the swap before, which makes five.
        top.color = Color.FromHex("#00FF00");
        batcher.Update(host.Rendering());
        Assert.Equal(5, batcher.Individuals.Count);

        for (int i = 0; i < StaticBatcher.SettleFrames; i++) batcher.Update(host.Rendering());
        Assert.Empty(batcher.Individuals);
        // This vertex belongs to the first tile, whose top slot still holds the recoloured
        // material; the flash material is only on tile 1.
        var topIndex = _tile.GetIndices(MeshBuilder.HexTopSlot)[0];
        Assert.Equal(StaticBatcher.Chunk.Pack(Color.FromHex("#00FF00")), batcher.Chunks[0].colors[topIndex]);
    }

    [Theory]
    [InlineData("disable")]
    [InlineData("deactivate")]
    [InlineData("destroy")]
    public void ARendererThatStops_LeavesTheDrawnIndices(string how)
    {
        using var host = RenderTestHost.Create();
        var (_, tiles) = Row(6, RenderTestHost.Plain(), RenderTestHost.Plain());
        var batcher = new StaticBatcher();
        batcher.Update(host.Rendering());

        switch (how)
        {
            // Three ways for a renderer to stop. The destroy case uses DestroyImmediate because
            // the test runs no host frame that could carry out a delayed Destroy.
            case "disable": tiles[3].enabled = false; break;
            case "deactivate": tiles[3].gameObject.SetActive(false); break;
            default: GameObject.DestroyImmediate(tiles[3].gameObject); break;
        }
        batcher.Update(host.Rendering());

        Assert.Equal(5, batcher.Chunks[0].shownCount);
        Assert.Equal(5 * TileTriangles * 3, batcher.Chunks[0].indexCount);
        // A stopped renderer must not turn up as an individual either, or it would still be drawn.
        Assert.Empty(batcher.Individuals);
    }

    [Fact]
    public void TransparentTexturedOrWavyMaterials_AndBatchingOff_AreNeverMerged()
    {
        using var host = RenderTestHost.Create();
        var (_, tiles) = Row(9, RenderTestHost.Plain(), RenderTestHost.Plain());
        // Tiles 0 to 3 are each unfit for one reason of their own: transparency, a texture,
        // batching switched off, and waves. The other slot keeps its plain material, so one unfit
        // slot is enough to keep the whole tile out. Of nine tiles, five are left to merge.
        tiles[0].sharedMaterials = [new Material("glass", Color.white) { transparent = true }, tiles[0].sharedMaterials[1]];
        tiles[1].sharedMaterials = [new Material("pic") { mainTexture = new Texture2D("t", 2, 2) }, tiles[1].sharedMaterials[1]];
        tiles[2].allowBatching = false;
        // Ripples are shaded per pixel from the material; baked into a chunk they would stand still.
        tiles[3].sharedMaterials = [tiles[3].sharedMaterials[0], new Material("sea", Color.white) { waves = 1f }];
        var batcher = new StaticBatcher();

        batcher.Update(host.Rendering());

        Assert.Equal(4, batcher.Individuals.Count);
        Assert.Equal(5, batcher.Chunks[0].shownCount);
    }

    [Fact]
    public void TouchingSides_AreLeftOut_AndComeBackWhenTheNeighbourLeaves()
    {
        using var host = RenderTestHost.Create();
        // Flat-topped hexes: the neighbour along +X sits at 1.5 R, +-sqrt(3)/2 R; side by side they touch.
        float r = 0.5f;
        var root = new GameObject("Layer");
        root.AddComponent<StaticBatchRoot>();
        var top = RenderTestHost.Plain(); var side = RenderTestHost.Plain();
        var tiles = new List<MeshRenderer>();
        // The first two tiles share a side: their centres are about 0.866 apart, twice the
        // distance from centre to side at a circumradius of 0.5. The other two stand far off and
        // bring the group to four.
        Vector3[] at = [Vector3.Zero, new(1.5f * r, 0, MathF.Sqrt(3f) / 2f * r), new(10, 0, 0), new(20, 0, 0)];
        foreach (var p in at)
        {
            var t = new GameObject("Tile", root.transform);
            t.transform.localPosition = p;
            tiles.Add(t.AddComponent<MeshRenderer>(mr => { mr.mesh = _tile; mr.sharedMaterials = [top, side]; }));
        }
        var batcher = new StaticBatcher();

        batcher.Update(host.Rendering());
        // Each tile of the touching pair loses the side that faces the other. A side is two
        // triangles, so four are missing from the total.
        Assert.Equal((4 * TileTriangles - 4) * 3, batcher.Chunks[0].indexCount);

        // The lift of 0.5 is more than the tile height of 0.3, so the sides no longer cover each
        // other. The moved tile also leaves the chunk to settle, and the three that remain are
        // drawn with all their sides.
        tiles[1].transform.localPosition += new Vector3(0, 0.5f, 0);
        batcher.Update(host.Rendering());
        Assert.Equal(3 * TileTriangles * 3, batcher.Chunks[0].indexCount);
    }

    [Fact]
    public void ALowDetailRoot_MergesTheLowDetailMesh()
    {
        using var host = RenderTestHost.Create();
        var bevelled = MeshBuilder.HexPrism(new HexPrismShape { bevel = 0.06f, includeBottom = false });
        var root = new GameObject("Layer");
        var marker = root.AddComponent<StaticBatchRoot>(b => b.lowDetail = true);
        for (int i = 0; i < 5; i++)
        {
            var t = new GameObject("Tile", root.transform);
            t.transform.localPosition = new Vector3(i * 3f, 0, 0);
            // Each tile gets material objects of its own, and they still merge, as colours are
            // baked into the vertices and a chunk does not depend on a common material.
            t.AddComponent<MeshRenderer>(mr => { mr.mesh = bevelled; mr.sharedMaterials = [RenderTestHost.Plain(), RenderTestHost.Plain()]; });
        }
        var batcher = new StaticBatcher();

        batcher.Update(host.Rendering());
        Assert.Same(bevelled.lowDetail, batcher.Chunks[0].sourceMesh);
        Assert.Equal(5 * bevelled.lowDetail!.triangles.Length, batcher.Chunks[0].indexCount);

        // Switching the detail level replaces the chunk at the next Update without a settling
        // time. The new one is built from the full mesh, and the old one is handed over in
        // Retired.
        marker.lowDetail = false;
        batcher.Update(host.Rendering());
        Assert.Same(bevelled, batcher.Chunks.Single().sourceMesh);
        Assert.Equal(5 * bevelled.triangles.Length, batcher.Chunks[0].indexCount);
        Assert.Single(batcher.Retired);
    }

    [Fact]
    public void ManyMembers_SplitIntoChunksUnderTheVertexLimit()
    {
        using var host = RenderTestHost.Create();
        // Whole division gives the number of complete tiles that fit under the limit. Three more
        // must open a second chunk, since a tile is not split between two.
        int perChunk = StaticBatcher.MaxChunkVertices / _tile.vertexCount;
        Row(perChunk + 3, RenderTestHost.Plain(), RenderTestHost.Plain());
        var batcher = new StaticBatcher();

        batcher.Update(host.Rendering());

        Assert.Equal(2, batcher.Chunks.Count);
        Assert.All(batcher.Chunks, c => Assert.True(c.vertexCapacity <= StaticBatcher.MaxChunkVertices));
        Assert.Equal(perChunk + 3, batcher.Chunks.Sum(c => c.shownCount));
    }

    [Fact]
    public void SteadyFrames_AllocateNothing()
    {
        using var host = RenderTestHost.Create();
        Row(200, RenderTestHost.Plain(), RenderTestHost.Plain(), spacing: 0.8660254f);
        var batcher = new StaticBatcher();
        // Fetched once beforehand, so the measured lambda does nothing but call Update.
        var world = host.Rendering();
        // A second of frames first: one-time work (first builds, a loaded machine's late JIT paths) is not the steady state.
        for (int i = 0; i < 60; i++) batcher.Update(world);

        // A hundred updates are measured together, so an allocation that happens only now and then
        // is caught too.
        Assert.Equal(0, Allocations.Of(() =>
        {
            for (int i = 0; i < 100; i++) batcher.Update(world);
        }));
    }
}

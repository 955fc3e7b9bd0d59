/*
 * Checks what GameObject.Instantiate carries over to a copy, what it points elsewhere and what it
 * starts afresh. BuildLayer makes a layer with four tiles that refer to each other, to the layer
 * and to an object outside, either as a template or live in the scene. The tests copy it and
 * compare copies and originals by position, so TilesOf has to return the tiles in the order they
 * were made. References inside the copied tree must lead to the copies, and those leading out of
 * it must stay as they are.
 */
namespace Voxalon.Engine.Tests.Scenes;

public class InstantiateTests
{
    /// <summary>Shared authored data: kept by reference in copies.</summary>
    private sealed record TileStyle(string colour);

    /// <summary>
    /// Holds one field for each shape the copier must handle: a list, an array, a two-dimensional
    /// array with a null, arrays inside a list, shared data, and references inside and outside the
    /// tree. A new kind of field needs a value in BuildLayer and a check in the first test.
    /// </summary>
    private sealed class Tile : Behaviour
    {
        public List<Tile> neighbours = new();
        public Tile[] ring = Array.Empty<Tile>();
        public Tile?[,] grid = new Tile?[0, 0];
        public List<Tile[]> rows = new();
        public TileStyle? style;
        public GameObject? outside;
        public Layer? layer;
        public int number;
        /// <summary>
        /// The attribute makes a private field travel with the copy: tile 2 has 3.5 and so must its
        /// copy.
        /// </summary>
        [Authored] private float _weight;
        /// <summary>
        /// Public, but left out by the attribute: the original holds 3 and the copy starts at 0.
        /// </summary>
        [NotCopied] public int dropsSeen;
        /// <summary>
        /// A private field without the attribute is running state: 7 in the original, 0 in the
        /// copy.
        /// </summary>
        private int _hits;
        public event Action? Dropped;

        public bool awokeWithNeighboursInItsOwnTree;
        public bool awakeCalled;

        public float Weight { get => _weight; set => _weight = value; }
        public int Hits { get => _hits; set => _hits = value; }
        public void Drop() => Dropped?.Invoke();

        protected internal override void Awake()
        {
            awakeCalled = true;
            var root = transform.root;
            // True only if the neighbours already lead into the tile's own tree at this moment. An
            // empty list gives true as well, so the result says something only for copies whose
            // neighbours were filled in beforehand.
            awokeWithNeighboursInItsOwnTree = neighbours.All(n => n.transform.root == root);
        }
    }

    private sealed class Layer : Behaviour
    {
        public List<Tile> tiles = new();
        public bool awakeCalled;
        protected internal override void Awake() => awakeCalled = true;
    }

    /// <summary>A layer with 4 tiles in a ring (each the neighbour of the next and the previous).</summary>
    private static (GameObject layer, Tile[] tiles, GameObject outsider, TileStyle style) BuildLayer(bool template)
    {
        // The template form stays out of the scene and its components are not awakened; the other
        // form is live from the start.
        var root = template ? GameObject.CreateTemplate("Layer") : new GameObject("Layer");
        var layer = root.AddComponent<Layer>();
        var outsider = new GameObject("Outsider");
        var style = new TileStyle("red");
        var tiles = new Tile[4];
        for (int i = 0; i < 4; i++)
        {
            var go = new GameObject($"Tile{i}", root.transform);
            tiles[i] = go.AddComponent<Tile>();
            tiles[i].number = i;
            tiles[i].style = style;
            tiles[i].outside = outsider;
            tiles[i].layer = layer;
        }
        // A second loop, because the ring needs all four tiles to exist before they can refer to
        // each other.
        for (int i = 0; i < 4; i++)
        {
            var t = tiles[i];
            t.neighbours.Add(tiles[(i + 1) % 4]);
            // Adding 3 modulo 4 gives the previous tile without going negative: for tile 0 that is
            // tile 3.
            t.neighbours.Add(tiles[(i + 3) % 4]);
            t.ring = [tiles[(i + 1) % 4], tiles[(i + 2) % 4]];
            t.grid = new Tile?[2, 2] { { tiles[0], tiles[1] }, { tiles[2], null } };
            // Mixes a tile of the tree and one outside it in the same inner array. Each pass adds
            // another Tile to the outsider, so each tile has its own outside partner there.
            t.rows = [[tiles[3]], [tiles[0], outsider.AddComponent<Tile>()]];
            t.Weight = 1.5f + i;
            t.Hits = 7;
            t.dropsSeen = 3;
        }
        layer.tiles.AddRange(tiles);
        return (root, tiles, outsider, style);
    }

    /// <summary>
    /// Inactive objects are included so that the result does not depend on active flags. The
    /// outsider's tiles are not below this root and do not appear.
    /// </summary>
    private static Tile[] TilesOf(GameObject root) => root.GetComponentsInChildren<Tile>(includeInactive: true);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Copy_RemapsReferencesInsideTheTree_AndKeepsThoseOutside(bool fromTemplate)
    {
        using var host = TestHost.Create();
        var (original, originals, outsider, style) = BuildLayer(fromTemplate);

        var copy = GameObject.Instantiate(original);

        var copies = TilesOf(copy);
        Assert.Equal(4, copies.Length);
        var layerCopy = copy.GetComponent<Layer>()!;
        for (int i = 0; i < 4; i++)
        {
            var c = copies[i];
            Assert.Equal(i, c.number);
            Assert.NotSame(originals[i], c);
            Assert.Equal([copies[(i + 1) % 4], copies[(i + 3) % 4]], c.neighbours);
            // The container must be new as well as its contents, or adding a neighbour to the copy
            // would change the original.
            Assert.NotSame(originals[i].neighbours, c.neighbours);
            Assert.Equal([copies[(i + 1) % 4], copies[(i + 2) % 4]], c.ring);
            Assert.NotSame(originals[i].ring, c.ring);
            Assert.Equal(new Tile?[2, 2] { { copies[0], copies[1] }, { copies[2], null } }, c.grid);
            Assert.Same(copies[3], c.rows[0][0]);
            Assert.Same(copies[0], c.rows[1][0]);
            // The outside tile is kept as the same object, even though its neighbour in the same
            // array was replaced by a copy.
            Assert.Same(originals[i].rows[1][1], c.rows[1][1]);
            Assert.Same(layerCopy, c.layer);
            Assert.Same(outsider, c.outside);
            // Shared data is no part of the tree, so original and copy point at the same style.
            Assert.Same(style, c.style);
            Assert.Equal(1.5f + i, c.Weight);
        }
        Assert.Equal(copies, layerCopy.tiles);
    }

    [Fact]
    public void Copy_StartsPrivateStateAndSubscriptionsFresh()
    {
        using var host = TestHost.Create();
        var (original, originals, _, _) = BuildLayer(template: false);
        int drops = 0;
        originals[0].Dropped += () => drops++;

        var copy = TilesOf(GameObject.Instantiate(original))[0];
        // Raises the copy's own event. The handler was added to the original, so the counter has
        // to stay at 0.
        copy.Drop();

        Assert.Equal(0, copy.Hits);
        Assert.Equal(0, copy.dropsSeen);
        Assert.Equal(0, drops);
        Assert.Equal(7, originals[0].Hits);
    }

    [Fact]
    public void Copy_IsAwakeBeforeInstantiateReturns_WithItsReferencesAlreadyRemapped()
    {
        using var host = TestHost.Create();
        var (template, _, _, _) = BuildLayer(template: true);

        var copy = GameObject.Instantiate(template);

        Assert.True(copy.GetComponent<Layer>()!.awakeCalled);
        // Both flags are needed: the second is set in Awake, and together they show that
        // references were remapped before Awake was called.
        Assert.All(TilesOf(copy), t => Assert.True(t.awakeCalled && t.awokeWithNeighboursInItsOwnTree));
        // The source is a template and not live itself, so the copy must have become live during
        // the call.
        Assert.True(copy.isLive);
    }

    [Fact]
    public void CopyOfATemplate_LeavesTheTemplateUntouchedAndUnawake()
    {
        using var host = TestHost.Create();
        var (template, originals, _, _) = BuildLayer(template: true);

        GameObject.Instantiate(template);
        // A second copy from the same template, so that damage the first one did to its references
        // or children would show.
        GameObject.Instantiate(template);
        // Gives the engine two frames in which it must not awaken the template.
        host.AdvanceFrames(2);

        Assert.Null(template.scene);
        Assert.False(template.isLive);
        Assert.False(template.GetComponent<Layer>()!.awakeCalled);
        Assert.Equal(4, template.transform.childCount);
        for (int i = 0; i < 4; i++)
        {
            Assert.False(originals[i].awakeCalled);
            Assert.Equal([originals[(i + 1) % 4], originals[(i + 3) % 4]], originals[i].neighbours);
            Assert.Same(template, originals[i].transform.parent!.gameObject);
        }
    }

    [Fact]
    public void Copy_KeepsActiveFlagsEnabledFlagsTagsAndLocalTransforms()
    {
        using var host = TestHost.Create();
        var root = GameObject.CreateTemplate("Root");
        root.tag = "Character";
        root.layer = 3;
        var child = new GameObject("Child", root.transform);
        child.transform.localPosition = new(1, 2, 3);
        child.transform.localScale = new(2, 2, 2);
        child.SetActive(false);
        var probe = root.AddComponent<Probe>();
        probe.enabled = false;

        // The position given applies to the root only. The child keeps its local offset, so its
        // world X is 10 + 1 = 11, and it stays inactive with its own scale.
        var copy = GameObject.Instantiate(root, new System.Numerics.Vector3(10, 0, 0), System.Numerics.Quaternion.Identity);

        Assert.Equal("Character", copy.tag);
        Assert.Equal(3, copy.layer);
        Assert.Equal(new System.Numerics.Vector3(10, 0, 0), copy.transform.position);
        var childCopy = copy.transform.Find("Child")!;
        Assert.False(childCopy.gameObject.activeSelf);
        Assert.Equal(new System.Numerics.Vector3(11, 2, 3), childCopy.position);
        Assert.Equal(new System.Numerics.Vector3(2, 2, 2), childCopy.localScale);
        Assert.False(copy.GetComponent<Probe>()!.enabled);
    }

    [Fact]
    public void Copy_UnderAParent_JoinsTheParentsSceneAndHierarchy()
    {
        using var host = TestHost.Create();
        var (template, _, _, _) = BuildLayer(template: true);
        var tower = new GameObject("Tower");

        var copy = GameObject.Instantiate(template, tower.transform);

        Assert.Same(tower.transform, copy.transform.parent);
        Assert.Same(tower.scene, copy.scene);
        // The copy belongs to the tower's scene through its parent and must not be listed as a
        // root besides.
        Assert.DoesNotContain(copy, tower.scene!.GetRootGameObjects());
    }

    [Fact]
    public void InstantiateComponent_OnAChildObject_ReturnsTheSameComponentOfTheCopy()
    {
        using var host = TestHost.Create();
        var (template, originals, _, _) = BuildLayer(template: true);
        // A further tile one level below the copied one, to show that children come along when a
        // component is passed in.
        var extra = new GameObject("Deep", originals[2].transform).AddComponent<Tile>();
        extra.number = 42;

        var copy = GameObject.Instantiate(originals[2]);

        Assert.NotSame(originals[2], copy);
        // The returned component is the counterpart of the one passed in, number 2, and not the
        // deeper tile with number 42.
        Assert.Equal(2, copy.number);
        // The original hangs below the template, but the copy does not inherit that parent and
        // becomes a root.
        Assert.Null(copy.transform.parent);
        Assert.Equal(42, copy.transform.GetChild(0).GetComponent<Tile>()!.number);
    }

    [Fact]
    public void Copy_OfADestroyedObject_IsRefused()
    {
        using var host = TestHost.Create();
        var go = new GameObject("Gone");
        // Destroyed at once, as a plain Destroy would leave the object in place until a frame has
        // run and the refusal could not be tested here.
        GameObject.DestroyImmediate(go);

        Assert.Throws<ArgumentException>(() => GameObject.Instantiate(go));
    }
}

using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Arena;

/// <summary>
/// The tile, the question marker and the down arrow as templates, with their animations: a tile's
/// drop reads as a squash, a white flash, then a sink that shrinks it away; its return rises back
/// with an overshoot.
/// </summary>
public sealed class TileTemplates
{
    public const float TileRadius = 0.55f;
    public const float TileGap = 0.07f;
    public const float TileHeight = 0.32f;
    /// <summary>
    /// Friction of the tiles (the physics world's static friction). None: steering sets a body's
    /// horizontal speed every physics step anyway, and a character that runs into the side of a tile
    /// at the rim of a hole must slide down it instead of hanging there, held by friction.
    /// </summary>
    public const float TileFriction = 0f;
    public const float DropSeconds = 0.45f;
    public const float ReturnSeconds = 0.4f;
    public const string IdleState = "Idle";
    public const string DropState = "Drop";
    public const string ReturnState = "Return";

    // No bottom face: the camera always looks down on the tiles (the layers above it are not drawn).
    public readonly Mesh TileMesh = MeshBuilder.HexPrism(new HexPrismShape { circumradius = TileRadius, height = TileHeight, bevel = 0.07f, sideBottomShade = 0.62f, includeBottom = false }, "Hex Tile");
    public readonly AnimatorController TileAnimator = BuildTileAnimator();
    public readonly AnimatorController QuestionAnimator = BuildQuestionAnimator();
    public readonly GameObject Tile;
    public readonly GameObject Question;
    public readonly GameObject DownArrow;
    /// <summary>The pips a snake tile shows its remaining lives with, one child per pip.</summary>
    public readonly GameObject LifePips;
    public const int MaxPips = 5;
    public const float PipRadius = 0.075f, PipHeight = 0.02f, PipSpacing = 0.19f;
    public readonly Mesh PipMesh = MeshBuilder.Cylinder(PipRadius, PipHeight, 12, "Life Pip");
    public readonly Texture2D QuestionTexture = PaintQuestionMark();

    public TileTemplates(TilePalette palette)
    {
        Question = BuildQuestion();
        DownArrow = BuildDownArrow(palette);
        LifePips = BuildLifePips(palette);
        Tile = BuildTile(palette);
    }

    private GameObject BuildTile(TilePalette palette)
    {
        var tile = GameObject.CreateTemplate("Tile");
        var rend = tile.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = TileMesh;
            r.sharedMaterials = new Material?[] { palette.TopLayer, TileSideShade.For(palette.TopLayer) };
        });
        var col = tile.AddComponent<HexPrismCollider>(c => { c.circumradius = TileRadius; c.height = TileHeight; });
        var anim = tile.AddComponent<Animator>(a => { a.controller = TileAnimator; a.enabled = false; });
        var control = tile.AddComponent<WorldTileControl>(t =>
        {
            t.anim = anim;
            t.rend = rend;
            t.collider = col;
            t.whiteMaterial = palette.White;
            t.questionObject = Question;
            t.meshRendererMaterialIndex = MeshBuilder.HexTopSlot;
            t.sideMaterialIndex = MeshBuilder.HexSideSlot;
            t.powerupOffset = new Vector3(0f, 0.75f, 0f);
            t.lifePips = LifePips;
            t.pipMaterials = palette.SnakePips;
        });
        tile.AddComponent<WorldTileAnimationCallback>(c => c.childTile = control);
        return tile;
    }

    private GameObject BuildLifePips(TilePalette palette)
    {
        var root = GameObject.CreateTemplate("Lives");
        root.transform.localPosition = new Vector3(0f, TileHeight * 0.5f + PipHeight * 0.5f, 0f);
        for (int i = 0; i < MaxPips; i++)
        {
            var pip = new GameObject("Pip" + i, root.transform);
            pip.AddComponent<MeshRenderer>(r => { r.mesh = PipMesh; r.sharedMaterial = palette.SnakePips[0]; r.castShadows = false; });
            pip.SetActive(false);
        }
        return root;
    }

    /// <summary>Where the pips of a count stand on the top, as on a die, so a count reads at a glance.</summary>
    public static Vector2 PipPosition(int count, int index)
    {
        const float d = PipSpacing;
        return (count, index) switch
        {
            (1, _) => Vector2.Zero,
            (2, 0) or (3, 0) or (4, 0) or (5, 0) => new Vector2(-d, -d),
            (2, 1) or (3, 2) or (4, 1) or (5, 1) => new Vector2(d, d),
            (3, 1) or (5, 4) => Vector2.Zero,
            (4, 2) or (5, 2) => new Vector2(-d, d),
            _ => new Vector2(d, -d),
        };
    }

    private static AnimatorController BuildTileAnimator()
    {
        var c = new AnimatorController("Tile")
            .AddParameter(WorldTileControl.DropTrigger, AnimatorParameterType.Trigger)
            .AddParameter(WorldTileControl.ReturnTrigger, AnimatorParameterType.Trigger);
        var layer = c.AddLayer("Base");
        layer.AddState(IdleState, null);

        var drop = new AnimationClip("TileDrop", DropSeconds, sample: SampleDrop)
            .AddEvent(0.02f, nameof(WorldTileAnimationCallback.SetTileToWhite))
            .AddEvent(DropSeconds, nameof(WorldTileAnimationCallback.Deactivate));
        var ret = new AnimationClip("TileReturn", ReturnSeconds, sample: SampleReturn)
            .AddEvent(ReturnSeconds, nameof(WorldTileAnimationCallback.SetTileToBase));
        var dropState = layer.AddState(DropState, drop);
        var returnState = layer.AddState(ReturnState, ret);
        layer.AddAnyStateTransition(dropState, false, AnimatorController.If(WorldTileControl.DropTrigger));
        layer.AddAnyStateTransition(returnState, false, AnimatorController.If(WorldTileControl.ReturnTrigger));
        return c;
    }

    private static Vector3 Rest(Animator a) => a.GetComponent<WorldTileControl>()?.RestLocalPosition ?? a.transform.localPosition;

    private static void SampleDrop(Animator a, float t)
    {
        var rest = Rest(a);
        const float squash = 0.08f;
        if (t < squash)
        {
            float k = MathF.Sin(t / squash * MathF.PI * 0.5f);
            a.transform.localScale = new Vector3(1f + 0.14f * k, 1f - 0.35f * k, 1f + 0.14f * k);
            a.transform.localPosition = rest - new Vector3(0f, 0.06f * k, 0f);
            return;
        }
        float u = (t - squash) / (DropSeconds - squash);
        float fall = Mathv.EaseInCubic(u);
        float s = Mathv.Lerp(1.14f, 0.15f, Mathv.EaseInCubic(u));
        a.transform.localScale = new Vector3(s, Mathv.Lerp(0.65f, 0.3f, u), s);
        a.transform.localPosition = rest - new Vector3(0f, 0.06f + 2.2f * fall, 0f);
    }

    private static void SampleReturn(Animator a, float t)
    {
        var rest = Rest(a);
        float u = Mathv.Clamp01(t / ReturnSeconds);
        float s = Mathv.EaseOutBack(u, 2.2f);
        a.transform.localScale = new Vector3(s, s, s);
        a.transform.localPosition = rest - new Vector3(0f, 1.5f * (1f - Mathv.EaseOutCubic(u)), 0f);
    }

    /// <summary>Height of the question mark over the tile's centre: just above its top face.</summary>
    public const float QuestionHeight = TileHeight * 0.5f + 0.015f;
    public const float QuestionSize = 0.46f;
    public static readonly Color QuestionTint = Color.white.WithAlpha(0.62f);

    /// <summary>
    /// A question mark printed flat on the tile's top, half see-through: a whole layer of them
    /// reads as a pattern on the floor instead of a wall of signs in front of the characters.
    /// </summary>
    private GameObject BuildQuestion()
    {
        var q = GameObject.CreateTemplate("Question");
        q.transform.localPosition = new Vector3(0f, QuestionHeight, 0f);
        q.transform.localRotation = Mathv.Euler(90f, 0f, 0f);
        var sprite = Sprite.Whole(QuestionTexture);
        q.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = sprite;
            s.size = new Vector2(QuestionSize, QuestionSize);
            s.billboard = BillboardMode.None;
            s.color = QuestionTint;
        });
        q.AddComponent<Animator>(a => a.controller = QuestionAnimator);
        return q;
    }

    private static AnimatorController BuildQuestionAnimator()
    {
        var c = new AnimatorController("Question").AddParameter(WorldTileControl.QuestionActiveBool, AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        var bob = new AnimationClip("QuestionBob", 1.6f, loop: true, sample: (a, t) =>
        {
            // A slow breath of the print, not a bob: the floor stays calm.
            float s = 1f + 0.05f * MathF.Sin(t / 1.6f * MathF.Tau);
            a.transform.localPosition = new Vector3(0f, QuestionHeight, 0f);
            a.transform.localScale = new Vector3(s, s, s);
        });
        var found = new AnimationClip("QuestionFound", 0.35f, sample: (a, t) =>
        {
            float u = t / 0.35f;
            float s = u < 0.35f ? Mathv.Lerp(1f, 1.5f, u / 0.35f) : Mathv.Lerp(1.5f, 0f, (u - 0.35f) / 0.65f);
            a.transform.localScale = new Vector3(s, s, s);
            a.transform.localPosition = new Vector3(0f, QuestionHeight + 0.25f * u, 0f);
        });
        var idle = layer.AddState("Idle", bob);
        var gone = layer.AddState("Discovered", found);
        idle.AddTransition(gone, conditions: AnimatorController.If(WorldTileControl.QuestionActiveBool));
        return c;
    }

    /// <summary>A white question mark with a soft dark rim, to lie on a tile of any colour.</summary>
    private static Texture2D PaintQuestionMark()
    {
        var t = new Texture2D("Question Mark", 128, 128);
        var p = new Painter(t);
        // A question mark of strokes: a hook, a stem, a dot (y grows downwards in the texture).
        var hook = new List<Vector2>();
        for (int i = 0; i <= 16; i++)
        {
            float a = MathF.PI * (1.05f + 1.3f * i / 16f);
            hook.Add(new Vector2(64 + 26 * MathF.Cos(a), 44 + 26 * MathF.Sin(a)));
        }
        var end = hook[^1];
        void Mark(float width, float dot, Color c)
        {
            for (int i = 0; i + 1 < hook.Count; i++) p.DrawLine(hook[i], hook[i + 1], width, c);
            p.DrawLine(end, new Vector2(64, 76), width, c);
            p.DrawLine(new Vector2(64, 76), new Vector2(64, 86), width, c);
            p.FillCircle(new Vector2(64, 106), dot, c);
        }
        Mark(24f, 13f, new Color(0.1f, 0.1f, 0.25f, 0.35f));
        Mark(15f, 9f, Color.white);
        t.Apply();
        return t;
    }

    private static GameObject BuildDownArrow(TilePalette palette)
    {
        var arrow = GameObject.CreateTemplate("DownArrow");
        // Small enough that a handful over a crumbling layer still leaves the characters in view.
        arrow.transform.localScale = new Vector3(ArrowScale, ArrowScale, ArrowScale);
        var shaft = new GameObject("Shaft", arrow.transform);
        shaft.transform.localPosition = new Vector3(0f, 0.45f, 0f);
        shaft.AddComponent<MeshRenderer>(r => { r.mesh = MeshBuilder.Box(new Vector3(0.22f, 0.6f, 0.22f)); r.sharedMaterial = palette.ArrowMaterial; r.castShadows = false; });
        var head = new GameObject("Head", arrow.transform);
        head.transform.localRotation = Mathv.Euler(180f, 0f, 0f);
        head.AddComponent<MeshRenderer>(r => { r.mesh = Cone(0.32f, 0.4f); r.sharedMaterial = palette.ArrowMaterial; r.castShadows = false; });
        arrow.AddComponent<BobAndVanish>();
        return arrow;
    }

    public const float ArrowScale = 0.6f;

    private static Mesh Cone(float radius, float height)
    {
        // A cylinder whose top ring collapses to a point: the head of the arrow.
        var m = MeshBuilder.Cylinder(radius, height, 16, "Cone");
        var v = m.vertices;
        for (int i = 0; i < v.Length; i++)
            if (v[i].Y > 0f) v[i] = new Vector3(0f, v[i].Y, 0f);
        m.vertices = v;
        return m;
    }
}

/// <summary>
/// Bobs a marker up and down for a while, then shrinks it away and removes it. At most
/// <see cref="MaxLive"/> stand at once: a newer one sends the oldest on its way out.
/// </summary>
public sealed class BobAndVanish : Behaviour
{
    public const int MaxLive = 5;
    public const float VanishSeconds = 0.3f;

    private sealed class Live { public readonly List<BobAndVanish> markers = new(); }

    public float lifetime = 3.5f;
    private float _age;
    private Vector3 _start;
    private Vector3 _startScale = Vector3.One;

    protected override void Start()
    {
        _start = transform.position;
        _startScale = transform.localScale;
        var live = Host.State<Live>().markers;
        live.Add(this);
        int standing = 0;
        for (int i = live.Count - 1; i >= 0; i--)
        {
            var m = live[i];
            if (m._age >= m.lifetime - VanishSeconds) continue;
            if (++standing > MaxLive) m._age = m.lifetime - VanishSeconds;
        }
    }

    protected override void OnDestroy() => Host.State<Live>().markers.Remove(this);

    /// <summary>True once the marker has started to shrink away.</summary>
    public bool IsVanishing => _age >= lifetime - VanishSeconds;

    protected override void Update()
    {
        _age += Time.deltaTime;
        float s = _age > lifetime - VanishSeconds ? Mathv.Clamp01((lifetime - _age) / VanishSeconds) : Mathv.EaseOutBack(Mathv.Clamp01(_age / 0.25f));
        transform.localScale = _startScale * s;
        transform.position = _start + new Vector3(0f, 0.25f * MathF.Sin(_age * 6f), 0f);
        if (_age >= lifetime) GameObject.Destroy(gameObject);
    }
}

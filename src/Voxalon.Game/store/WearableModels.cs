/*
 * Builds hat and skin-decoration models from a handful of unit-sized meshes and one palette of
 * named materials. A builder calls Root for a new template, then Part for each piece, looking its
 * material up by key with M, and returns the root. Meshes and materials are made on first use and
 * then shared by the models, while each builder call makes a new template. Hats are laid out from
 * the hat anchor and decorations from the body's centre, so the same height is a different number
 * in each. Moving pieces carry a Spinner.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Effects;

namespace Voxalon.Game.Store;

/// <summary>
/// The models of the hats and of the skins' decorations, built in code as templates. Positions are
/// in the body's space: its centre at the origin, the top of the head at y = 0.5, the face towards +Z.
/// </summary>
public static class WearableModels
{
    /// <summary>Where a hat sits on the head (the body template's hat anchor).</summary>
    public static readonly Vector3 HatAnchor = new(0f, 0.44f, 0f);

    // ---- shared meshes ----
    private static readonly Lazy<Mesh> _sphereMesh = new(() => MeshBuilder.Sphere(0.5f, 18, 12, "Ball"));
    /// <summary>
    /// Radius 0.5 and height 1 make a part's scale its real size, centred on its position: the top
    /// hat's crown at y = 0.2 with height 0.38 runs from 0.01 to 0.39.
    /// </summary>
    private static readonly Lazy<Mesh> _cylinderMesh = new(() => MeshBuilder.Cylinder(0.5f, 1f, 24, "Cylinder"));
    /// <summary>
    /// Stands on its position instead of being centred on it, with the apex one y scale higher: the
    /// party cone starts at 0 and ends at 0.44, just where its pompom sits.
    /// </summary>
    private static readonly Lazy<Mesh> _coneMesh = new(() => CharacterMeshes.Cone(0.5f, 1f, 24));
    /// <summary>
    /// Also rises from its position, but a radius of 0.5 makes its height half the y scale: the
    /// cap's 0.36 puts the top at 0.18, the height of its button.
    /// </summary>
    private static readonly Lazy<Mesh> _domeMesh = new(() => CharacterMeshes.Dome(0.5f, 24, 8));
    /// <summary>
    /// The ring lies flat around the Y axis, so x and z scale set its width and y scale only
    /// flattens or thickens the rim.
    /// </summary>
    private static readonly Lazy<Mesh> _torusMesh = new(() => CharacterMeshes.Torus(0.5f, 0.12f, 32, 10));
    private static readonly Lazy<Mesh> _thinTorusMesh = new(() => CharacterMeshes.Torus(0.5f, 0.07f, 32, 8, "Thin Torus"));
    private static readonly Lazy<Mesh> _boxMesh = new(() => MeshBuilder.Box(1f));

    private static Mesh Sphere => _sphereMesh.Value;
    private static Mesh Cylinder => _cylinderMesh.Value;
    private static Mesh Cone => _coneMesh.Value;
    private static Mesh Dome => _domeMesh.Value;
    private static Mesh Torus => _torusMesh.Value;
    private static Mesh ThinTorus => _thinTorusMesh.Value;
    private static Mesh Box => _boxMesh.Value;

    // ---- materials ----
    private static Material Mat(string name, string hex, float smooth = 0.35f) => new(name, Color.FromHex(hex)) { smoothness = smooth };
    /// <summary>
    /// The emission comes from the same hex as the base colour, so both change together; strength
    /// runs from 0.25 for gold to 1 for the stars.
    /// </summary>
    private static Material Glow(string name, string hex, float strength = 0.6f)
        => new(name, Color.FromHex(hex)) { emissionColor = Color.FromHex(hex).Shade(strength), smoothness = 0.7f };

    /// <summary>
    /// The first lookup builds the whole palette at once. Models share these instances, so changing
    /// a material at run time shows on every part that uses its key: "red" alone is on the cap, the
    /// bow, the horns and more.
    /// </summary>
    private static readonly Lazy<Dictionary<string, Material>> _mats = new(() => new Dictionary<string, Material>
    {
        ["white"] = Mat("Hat White", "#FAFAFA", 0.2f),
        ["ink"] = Mat("Hat Ink", "#24233A", 0.5f),
        ["red"] = Mat("Hat Red", "#F2424F", 0.45f),
        ["coral"] = Mat("Hat Coral", "#FF7F66"),
        ["pink"] = Mat("Hat Pink", "#FF8FC0"),
        ["blue"] = Mat("Hat Blue", "#3B7BFF"),
        ["sky"] = Mat("Hat Sky", "#6CCBFF"),
        ["green"] = Mat("Hat Green", "#3FC46A"),
        ["yellow"] = Mat("Hat Yellow", "#FFD43B", 0.4f),
        ["purple"] = Mat("Hat Purple", "#7A4DFF", 0.4f),
        ["brown"] = Mat("Hat Brown", "#9A6336", 0.25f),
        ["tan"] = Mat("Hat Tan", "#E8B36A", 0.2f),
        ["steel"] = Mat("Hat Steel", "#A9B4C6", 0.8f),
        ["ivory"] = Mat("Hat Ivory", "#FFF3D6", 0.4f),
        ["gold"] = Glow("Hat Gold", "#FFC93C", 0.25f),
        ["gem"] = Glow("Hat Gem", "#FF3B6B", 0.35f),
        ["glow"] = Glow("Halo Glow", "#FFE27A", 0.8f),
        ["lamp"] = Glow("Antenna Lamp", "#FF4A4A", 0.9f),
        ["star"] = Glow("Star Glow", "#FFF4B0", 1f),
        ["wing"] = new Material("Wing", Color.FromHex("#FFFFFFB0")) { transparent = true, smoothness = 0.9f },
        ["party"] = new Material("Party Stripes", Color.FromHex("#FF5EA8")) { mainTexture = SkinPatterns.Bands("Party Bands", Color.FromHex("#FFE066"), 4, 12f, 6f), smoothness = 0.4f },
    });

    /// <summary>
    /// Keys are case-sensitive and a key missing from the palette throws KeyNotFoundException, so a
    /// mistyped one fails when its model is built, not at compile time.
    /// </summary>
    private static Material M(string key) => _mats.Value[key];

    /// <summary>A part of a model: a mesh with a material under <paramref name="parent"/>.</summary>
    private static GameObject Part(GameObject parent, string name, Mesh mesh, Material mat, Vector3 position, Vector3 scale, Vector3 euler = default)
    {
        // The transform is local to the parent, so a part follows the root's tilt and scale, or
        // the spin of a rotor when it hangs under one.
        var go = new GameObject(name, parent.transform);
        go.transform.localPosition = position;
        go.transform.localScale = scale;
        // Angles are in degrees; leaving euler out means no rotation.
        go.transform.localRotation = Mathv.Euler(euler);
        // sharedMaterial takes the palette's own instance, which is what keeps one material per
        // key across the models.
        go.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = mat; r.allowBatching = false; r.castShadows = false; });
        return go;
    }

    /// <summary>
    /// The tilt is set on the root itself, so the whole model leans as one and part positions can
    /// be written as if it stood upright. Code that later overwrites the root's rotation loses that
    /// lean.
    /// </summary>
    private static GameObject Root(string name, Vector3 euler = default)
    {
        var go = GameObject.CreateTemplate(name);
        go.transform.localRotation = Mathv.Euler(euler);
        return go;
    }

    // ---- hats (roots sit at the hat anchor plus the hat's offset) ----

    public static GameObject PartyCone()
    {
        var h = Root("Party Cone", new Vector3(0, 0, -12));
        Part(h, "Cone", Cone, M("party"), Vector3.Zero, new Vector3(0.34f, 0.44f, 0.34f));
        Part(h, "Pompom", Sphere, M("yellow"), new Vector3(0, 0.45f, 0), new Vector3(0.13f));
        Part(h, "Rim", ThinTorus, M("yellow"), new Vector3(0, 0.01f, 0), new Vector3(0.34f, 0.34f, 0.34f));
        return h;
    }

    /// <summary>
    /// The visor is centred 0.26 forward, towards the face, and reaches beyond the crown's radius
    /// of 0.31.
    /// </summary>
    public static GameObject Cap()
    {
        var h = Root("Cap", new Vector3(-6, 0, 0));
        Part(h, "Crown", Dome, M("red"), Vector3.Zero, new Vector3(0.62f, 0.36f, 0.62f));
        Part(h, "Visor", Cylinder, M("red"), new Vector3(0, 0.01f, 0.26f), new Vector3(0.44f, 0.025f, 0.3f), new Vector3(-8, 0, 0));
        Part(h, "Button", Sphere, M("white"), new Vector3(0, 0.18f, 0), new Vector3(0.06f));
        return h;
    }

    public static GameObject Beanie()
    {
        var h = Root("Beanie", new Vector3(-4, 0, 6));
        Part(h, "Knit", Dome, M("coral"), Vector3.Zero, new Vector3(0.64f, 0.46f, 0.64f));
        Part(h, "Rim", Torus, M("white"), new Vector3(0, 0.02f, 0), new Vector3(0.62f, 0.5f, 0.62f));
        Part(h, "Pompom", Sphere, M("white"), new Vector3(0, 0.25f, 0), new Vector3(0.15f));
        return h;
    }

    public static GameObject Flower()
    {
        var h = Root("Flower", new Vector3(-20, 0, -28));
        // Enlarges the finished flower, so the sizes below are before scaling: a petal 0.11 long
        // ends up 0.187 long. Replacing the root's scale elsewhere would shrink it.
        h.transform.localScale = new Vector3(1.7f);
        for (int i = 0; i < 6; i++)
        {
            float a = i * 60f;
            // Petals stand 60 degrees apart; for i = 1 the offset is (0.0375, 0.03, 0.065).
            // Turning each by -a points its long x axis outwards along dir; with +a only the
            // petals on the x axis would still line up.
            var dir = new Vector3(MathF.Cos(a * Mathv.Deg2Rad), 0, MathF.Sin(a * Mathv.Deg2Rad));
            Part(h, "Petal", Sphere, M("pink"), dir * 0.075f + new Vector3(0, 0.03f, 0), new Vector3(0.11f, 0.04f, 0.075f), new Vector3(0, -a, 0));
        }
        Part(h, "Centre", Sphere, M("yellow"), new Vector3(0, 0.045f, 0), new Vector3(0.075f, 0.05f, 0.075f));
        return h;
    }

    public static GameObject Bow()
    {
        var h = Root("Bow", new Vector3(-10, 0, -18));
        // As with the flower, part sizes are before scaling: the 0.07 knot comes out 0.112 wide.
        h.transform.localScale = new Vector3(1.6f);
        Part(h, "Left", Cone, M("red"), new Vector3(-0.02f, 0.06f, 0), new Vector3(0.14f, 0.16f, 0.1f), new Vector3(0, 0, 90));
        Part(h, "Right", Cone, M("red"), new Vector3(0.02f, 0.06f, 0), new Vector3(0.14f, 0.16f, 0.1f), new Vector3(0, 0, -90));
        Part(h, "Knot", Sphere, M("red"), new Vector3(0, 0.06f, 0), new Vector3(0.07f));
        return h;
    }

    public static GameObject Headphones()
    {
        var h = Root("Headphones");
        // Turned 90 degrees about X, the flat ring stands upright and passes over the head. Its
        // centre is at 0.44 - 0.3 = 0.14 in body space and its radius is 0.39, so it peaks near
        // 0.53, just above the head's top at 0.5.
        Part(h, "Band", ThinTorus, M("ink"), new Vector3(0, -0.3f, 0), new Vector3(0.78f, 0.6f, 0.78f), new Vector3(90, 0, 0));
        foreach (float s in new[] { -1f, 1f })
        {
            // The 90 degree roll lays the cylinder's axis along X, so its y scale becomes the
            // cup's thickness. The pads sit 0.04 further in, against the head.
            Part(h, "Cup", Cylinder, M("coral"), new Vector3(0.37f * s, -0.28f, 0), new Vector3(0.2f, 0.08f, 0.2f), new Vector3(0, 0, 90));
            Part(h, "Pad", Cylinder, M("ink"), new Vector3(0.33f * s, -0.28f, 0), new Vector3(0.16f, 0.03f, 0.16f), new Vector3(0, 0, 90));
        }
        return h;
    }

    public static GameObject TopHat()
    {
        var h = Root("Top Hat", new Vector3(0, 0, 8));
        Part(h, "Brim", Cylinder, M("ink"), new Vector3(0, 0.01f, 0), new Vector3(0.6f, 0.03f, 0.6f));
        Part(h, "Crown", Cylinder, M("ink"), new Vector3(0, 0.2f, 0), new Vector3(0.4f, 0.38f, 0.4f));
        // Slightly wider than the crown (0.41 against 0.4), or the ribbon would be hidden inside
        // it. The other hat bands on straight crowns keep the same 0.01 margin.
        Part(h, "Band", Cylinder, M("red"), new Vector3(0, 0.06f, 0), new Vector3(0.41f, 0.07f, 0.41f));
        return h;
    }

    public static GameObject Cowboy()
    {
        var h = Root("Cowboy Hat", new Vector3(-6, 0, -6));
        Part(h, "Brim", Cylinder, M("tan"), new Vector3(0, 0.01f, 0), new Vector3(0.78f, 0.025f, 0.72f));
        Part(h, "Brim Edge", Torus, M("tan"), new Vector3(0, 0.035f, 0), new Vector3(0.78f, 0.35f, 0.72f));
        Part(h, "Crown", Cylinder, M("tan"), new Vector3(0, 0.1f, 0), new Vector3(0.36f, 0.2f, 0.32f));
        // The dome starts at 0.2, exactly where the crown cylinder ends, with the same width and
        // depth; change the two together or a step appears.
        Part(h, "Top", Dome, M("tan"), new Vector3(0, 0.2f, 0), new Vector3(0.36f, 0.12f, 0.32f));
        Part(h, "Band", Cylinder, M("brown"), new Vector3(0, 0.04f, 0), new Vector3(0.37f, 0.05f, 0.33f));
        return h;
    }

    public static GameObject Chef()
    {
        var h = Root("Chef Hat", new Vector3(0, 0, 5));
        Part(h, "Band", Cylinder, M("white"), new Vector3(0, 0.07f, 0), new Vector3(0.48f, 0.14f, 0.48f));
        for (int i = 0; i < 5; i++)
        {
            // Five puffs, 72 degrees apart on a radius of 0.14, have centres about 0.165 apart;
            // being 0.26 wide, they overlap into one cloud with no gaps.
            float a = i * 72f * Mathv.Deg2Rad;
            Part(h, "Puff", Sphere, M("white"), new Vector3(MathF.Cos(a) * 0.14f, 0.24f, MathF.Sin(a) * 0.14f), new Vector3(0.26f));
        }
        Part(h, "Top Puff", Sphere, M("white"), new Vector3(0, 0.32f, 0), new Vector3(0.3f));
        return h;
    }

    public static GameObject Propeller()
    {
        var h = Root("Propeller Cap");
        Part(h, "Cap", Dome, M("yellow"), Vector3.Zero, new Vector3(0.62f, 0.36f, 0.62f));
        // A narrow dome over the cap, larger by 0.01 in height and depth so that its surface lies
        // outside the yellow one.
        Part(h, "Stripe", Dome, M("blue"), Vector3.Zero, new Vector3(0.2f, 0.37f, 0.63f));
        Part(h, "Stick", Cylinder, M("ink"), new Vector3(0, 0.22f, 0), new Vector3(0.025f, 0.1f, 0.025f));
        // An empty pivot on the cap's axis, so that the Spinner turns the blades and hub but not
        // the cap. At 540 degrees per second it makes one and a half turns a second.
        var rotor = new GameObject("Rotor", h.transform);
        rotor.transform.localPosition = new Vector3(0, 0.28f, 0);
        rotor.AddComponent<Spinner>(s => { s.axis = Vector3.UnitY; s.degreesPerSecond = 540f; });
        // Each blade is 0.22 long and centred 0.11 from the pivot, so the two meet at the hub.
        // Their opposite 12 degree pitches give the twist of a propeller.
        Part(rotor, "Blade", Box, M("red"), new Vector3(0.11f, 0, 0), new Vector3(0.22f, 0.012f, 0.07f), new Vector3(12, 0, 0));
        Part(rotor, "Blade", Box, M("green"), new Vector3(-0.11f, 0, 0), new Vector3(0.22f, 0.012f, 0.07f), new Vector3(-12, 0, 0));
        Part(rotor, "Hub", Sphere, M("ink"), Vector3.Zero, new Vector3(0.05f));
        return h;
    }

    public static GameObject Wizard()
    {
        var h = Root("Wizard Hat", new Vector3(-8, 0, -10));
        Part(h, "Brim", Cylinder, M("purple"), new Vector3(0, 0.01f, 0), new Vector3(0.72f, 0.025f, 0.72f));
        Part(h, "Cone", Cone, M("purple"), Vector3.Zero, new Vector3(0.52f, 0.7f, 0.52f));
        // The stars are placed by hand just outside the cone: at y = 0.22 its radius is 0.26 * (1
        // - 0.22 / 0.7), about 0.178, and this star is about 0.189 from the axis. Resizing the
        // cone means moving both stars.
        Part(h, "Star", Sphere, M("star"), new Vector3(0.1f, 0.22f, 0.16f), new Vector3(0.06f));
        Part(h, "Star", Sphere, M("star"), new Vector3(-0.08f, 0.38f, 0.1f), new Vector3(0.045f));
        Part(h, "Band", Cylinder, M("yellow"), new Vector3(0, 0.04f, 0), new Vector3(0.5f, 0.05f, 0.5f));
        return h;
    }

    public static GameObject Viking()
    {
        var h = Root("Viking Helmet");
        Part(h, "Helmet", Dome, M("steel"), Vector3.Zero, new Vector3(0.66f, 0.46f, 0.66f));
        Part(h, "Band", Torus, M("gold"), new Vector3(0, 0.02f, 0), new Vector3(0.64f, 0.35f, 0.64f));
        // The sign s mirrors position and lean, so both horns tilt outwards: for s = 1 the tip
        // lands near x = 0.45, y = 0.35.
        foreach (float s in new[] { -1f, 1f })
            Part(h, "Horn", Cone, M("ivory"), new Vector3(0.25f * s, 0.1f, 0), new Vector3(0.13f, 0.32f, 0.13f), new Vector3(0, 0, -38 * s));
        return h;
    }

    public static GameObject Crown()
    {
        var h = Root("Crown", new Vector3(0, 0, 6));
        Part(h, "Band", Cylinder, M("gold"), new Vector3(0, 0.06f, 0), new Vector3(0.46f, 0.12f, 0.46f));
        for (int i = 0; i < 5; i++)
        {
            // Starting at 90 degrees puts the first point at +Z, above the gem on the face side.
            // Each cone ends at 0.11 + 0.14 = 0.25, where its ball sits.
            float a = (90f + i * 72f) * Mathv.Deg2Rad;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            Part(h, "Point", Cone, M("gold"), dir * 0.19f + new Vector3(0, 0.11f, 0), new Vector3(0.1f, 0.14f, 0.1f));
            Part(h, "Tip", Sphere, M("gold"), dir * 0.19f + new Vector3(0, 0.26f, 0), new Vector3(0.04f));
        }
        Part(h, "Gem", Sphere, M("gem"), new Vector3(0, 0.07f, 0.23f), new Vector3(0.06f, 0.06f, 0.03f));
        return h;
    }

    /// <summary>
    /// Worn as a hat, so y = -0.04 from the anchor is 0.4 in body space, the height DevilParts
    /// writes directly for its own horns.
    /// </summary>
    public static GameObject Horns()
    {
        var h = Root("Devil Horns");
        foreach (float s in new[] { -1f, 1f })
            Part(h, "Horn", Cone, M("red"), new Vector3(0.15f * s, -0.04f, 0.04f), new Vector3(0.12f, 0.22f, 0.12f), new Vector3(8, 0, -26 * s));
        return h;
    }

    public static GameObject Sombrero()
    {
        var h = Root("Sombrero", new Vector3(-5, 0, 4));
        Part(h, "Brim", Cylinder, M("yellow"), new Vector3(0, 0.01f, 0), new Vector3(1.05f, 0.025f, 1.05f));
        Part(h, "Brim Edge", Torus, M("yellow"), new Vector3(0, 0.04f, 0), new Vector3(1.04f, 0.4f, 1.04f));
        Part(h, "Crown", Cylinder, M("yellow"), new Vector3(0, 0.13f, 0), new Vector3(0.34f, 0.26f, 0.34f));
        // Continues the crown, which ends at 0.13 + 0.26 / 2 = 0.26.
        Part(h, "Top", Dome, M("yellow"), new Vector3(0, 0.26f, 0), new Vector3(0.34f, 0.1f, 0.34f));
        Part(h, "Band", Cylinder, M("red"), new Vector3(0, 0.05f, 0), new Vector3(0.35f, 0.05f, 0.35f));
        Part(h, "Trim", ThinTorus, M("green"), new Vector3(0, 0.03f, 0), new Vector3(0.8f, 0.4f, 0.8f));
        return h;
    }

    // ---- skin decorations (children of the body) ----

    public static GameObject BunnyEars()
    {
        var d = Root("Bunny Ears");
        foreach (float s in new[] { -1f, 1f })
        {
            Part(d, "Ear", Sphere, M("white"), new Vector3(0.13f * s, 0.68f, -0.02f), new Vector3(0.15f, 0.42f, 0.08f), new Vector3(0, 0, -10 * s));
            // Set 0.035 further forward than the white ear, so the thinner pink part comes through
            // its front only; both share one lean to stay aligned.
            Part(d, "Inner", Sphere, M("pink"), new Vector3(0.13f * s, 0.68f, 0.015f), new Vector3(0.08f, 0.3f, 0.04f), new Vector3(0, 0, -10 * s));
        }
        return d;
    }

    public static GameObject CatEars()
    {
        var d = Root("Cat Ears");
        foreach (float s in new[] { -1f, 1f })
        {
            Part(d, "Ear", Cone, M("coral"), new Vector3(0.18f * s, 0.36f, 0f), new Vector3(0.2f, 0.2f, 0.12f), new Vector3(0, 0, -22 * s));
            Part(d, "Inner", Cone, M("pink"), new Vector3(0.18f * s, 0.37f, 0.03f), new Vector3(0.11f, 0.14f, 0.05f), new Vector3(0, 0, -22 * s));
        }
        return d;
    }

    public static GameObject UnicornHorn()
    {
        var d = Root("Unicorn Horn");
        // Leans 22 degrees forward, so the tip is about 0.12 nearer the face side than the base.
        Part(d, "Horn", Cone, M("gold"), new Vector3(0, 0.44f, 0.13f), new Vector3(0.12f, 0.32f, 0.12f), new Vector3(22, 0, 0));
        // Palette keys from top to bottom. Each ball is 0.1 lower and 0.05 further back than the
        // last, from y = 0.46 to 0.16; another key lengthens the mane down the back.
        string[] mane = ["pink", "purple", "sky", "pink"];
        for (int i = 0; i < mane.Length; i++)
            Part(d, "Mane", Sphere, M(mane[i]), new Vector3(0, 0.46f - i * 0.1f, -0.2f - i * 0.05f), new Vector3(0.16f, 0.14f, 0.16f));
        return d;
    }

    public static GameObject DevilParts()
    {
        var d = Root("Devil Parts");
        foreach (float s in new[] { -1f, 1f })
            Part(d, "Horn", Cone, M("ink"), new Vector3(0.15f * s, 0.4f, 0.04f), new Vector3(0.11f, 0.2f, 0.11f), new Vector3(8, 0, -26 * s));
        // Leaning back by 60 degrees, the tail's upper end comes to about y = -0.245, z = -0.515,
        // where the tip begins with the same angle. Move or turn one and the other must follow.
        Part(d, "Tail", Cylinder, M("red"), new Vector3(0, -0.3f, -0.42f), new Vector3(0.04f, 0.22f, 0.04f), new Vector3(-60, 0, 0));
        Part(d, "Tip", Cone, M("red"), new Vector3(0, -0.22f, -0.52f), new Vector3(0.1f, 0.12f, 0.04f), new Vector3(-60, 0, 0));
        return d;
    }

    public static GameObject RobotParts()
    {
        var d = Root("Robot Parts");
        // Runs from 0.49 to 0.67, so its foot is just inside the head and its top inside the lamp.
        Part(d, "Antenna", Cylinder, M("steel"), new Vector3(0, 0.58f, 0), new Vector3(0.03f, 0.18f, 0.03f));
        Part(d, "Lamp", Sphere, M("lamp"), new Vector3(0, 0.69f, 0), new Vector3(0.08f));
        foreach (float s in new[] { -1f, 1f })
            Part(d, "Bolt", Cylinder, M("steel"), new Vector3(0.36f * s, 0.18f, 0), new Vector3(0.12f, 0.06f, 0.12f), new Vector3(0, 0, 90));
        return d;
    }

    public static GameObject AngelParts()
    {
        var d = Root("Angel Parts");
        var halo = Part(d, "Halo", Torus, M("glow"), new Vector3(0, 0.66f, 0), new Vector3(0.38f, 0.3f, 0.38f), new Vector3(-8, 0, 0));
        // The Spinner goes on the ring itself, without a pivot, as nothing else has to turn with
        // it; at 40 degrees per second a turn takes nine seconds.
        halo.AddComponent<Spinner>(s => { s.axis = Vector3.UnitY; s.degreesPerSecond = 40f; });
        foreach (float s in new[] { -1f, 1f })
            Part(d, "Wing", Sphere, M("white"), new Vector3(0.2f * s, 0.1f, -0.36f), new Vector3(0.34f, 0.22f, 0.06f), new Vector3(0, 30 * s, -25 * s));
        return d;
    }

    public static GameObject BeeParts()
    {
        var d = Root("Bee Parts");
        foreach (float s in new[] { -1f, 1f })
        {
            Part(d, "Antenna", Cylinder, M("ink"), new Vector3(0.1f * s, 0.56f, 0.06f), new Vector3(0.018f, 0.16f, 0.018f), new Vector3(10, 0, -20 * s));
            // Placed by hand at the leaning antenna's upper end, which is near (0.127 * s, 0.634,
            // 0.073); changing the antenna's length or angles means moving the knob too.
            Part(d, "Knob", Sphere, M("ink"), new Vector3(0.135f * s, 0.64f, 0.075f), new Vector3(0.06f));
            Part(d, "Wing", Sphere, M("wing"), new Vector3(0.2f * s, 0.2f, -0.36f), new Vector3(0.36f, 0.2f, 0.04f), new Vector3(0, 28 * s, -30 * s));
        }
        return d;
    }

    public static GameObject Sparkles()
    {
        var d = Root("Sparkles");
        // The stars hang under this pivot at the body's centre, so one Spinner carries them all
        // round together, each keeping its own height.
        var orbit = new GameObject("Orbit", d.transform);
        orbit.AddComponent<Spinner>(s => { s.axis = Vector3.UnitY; s.degreesPerSecond = 70f; });
        for (int i = 0; i < 5; i++)
        {
            float a = i * 72f * Mathv.Deg2Rad;
            // The doubled angle makes the height rise and fall twice round the circle of radius
            // 0.52: y is 0.1 for i = 0, about 0.17 for i = 1 and about -0.01 for i = 2.
            Part(orbit, "Star", Sphere, M("star"), new Vector3(MathF.Cos(a) * 0.52f, 0.1f + 0.12f * MathF.Sin(a * 2f), MathF.Sin(a) * 0.52f), new Vector3(0.05f));
        }
        return d;
    }
}

/*
 * Builds the powerup objects in code, piece by piece. Each public property reads a Lazy, so the
 * first read runs the builder and later reads return that same shared object; a change made to it
 * affects whatever is copied from it afterwards. The four kinds go through Coin, which differs
 * only in colour, icon and the component added by the callback, while the strike, wave and shield
 * have builders of their own. Builders set the resting pose, colours and sizes, then hand
 * references to a component on the root that runs or animates the parts, so that component is
 * added after them.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Effects;

namespace Voxalon.Game.Powerups;

/// <summary>
/// The powerup objects as templates, built once per process: a coin in the kind's colour with its
/// symbol on both faces, turning above its tile in a halo, with a ring on the tile; the lightning
/// strike (warning ring, bolt, flash, sparks and the zap trigger); the respawn's wave over the
/// floor; and the force-field shield (trigger, honeycomb bubble with a spinning rim, glow and
/// sparkles) for its pool.
/// </summary>
public static class PowerupTemplates
{
    public const float CoinRadius = 0.36f;
    public const float CoinThickness = 0.1f;
    /// <summary>
    /// Side of the square symbol: 0.54 fits within the coin's 0.72 diameter, though the corners,
    /// 0.38 from the centre, reach just past the 0.36 radius.
    /// </summary>
    public const float IconSize = 0.54f;
    /// <summary>The tile's top below the powerup's origin (the tile places powerups 0.75 above its centre).</summary>
    public const float TileTopBelow = 0.57f;
    /// <summary>
    /// Shared by the trigger, the bubble mesh and the sparkle shape, and scaled for the rim and
    /// glow, so what is seen and what is touched change together.
    /// </summary>
    public const float ShieldRadius = 1.05f;
    public const float ZapRadius = 0.6f;
    /// <summary>
    /// Height of the zap sphere's centre above the strike's root; with the 0.6 radius it covers
    /// heights from -0.05 to 1.15.
    /// </summary>
    public const float ZapHeight = 0.55f;
    public const float BoltLength = 14f;
    public const string StrikeTag = "Strike";

    private static readonly Lazy<Mesh> _coinMesh = new(() => MeshBuilder.Cylinder(CoinRadius, CoinThickness, 32, "Powerup Coin"));
    /// <summary>
    /// Wider than the coin but thinner: radius 0.395 against 0.36, thickness 0.07 against 0.1. The
    /// coin's faces therefore stand 0.015 proud of the rim on either side.
    /// </summary>
    private static readonly Lazy<Mesh> _rimMesh = new(() => MeshBuilder.Cylinder(CoinRadius + 0.035f, CoinThickness * 0.7f, 32, "Powerup Rim"));
    /// <summary>
    /// Radius 1.071, slightly outside the bubble's 1.05, so the line is not buried in the bubble's
    /// surface.
    /// </summary>
    private static readonly Lazy<Mesh> _rimTorus = new(() => CharacterMeshes.Torus(ShieldRadius * 1.02f, 0.014f, 48, 6, "Shield Rim"));
    private static readonly Lazy<Mesh> _bubbleMesh = new(() => MeshBuilder.Sphere(ShieldRadius, 32, 20, "Shield Bubble"));
    /// <summary>
    /// One material for the rims of all four kinds; a change here shows on every coin, unlike the
    /// face material, which Coin makes per kind.
    /// </summary>
    private static readonly Lazy<Material> _rimMaterial = new(() => new Material("Powerup Rim", Color.FromHex("#FFF6DA")) { smoothness = 0.8f, emissionColor = new Color(0.25f, 0.23f, 0.18f) });
    private static readonly Lazy<Material> _sparkMaterial = new(() => new Material("Spark", Color.white) { mainTexture = PowerupArt.Spark });

    /// <summary>
    /// With this form of Lazy an exception thrown by the factory is kept and thrown again on each
    /// later read, so a failed build is not retried within the process.
    /// </summary>
    private static readonly Lazy<GameObject> _forceField = new(() => Coin("Powerup ForceField", PowerupArt.ForceFieldColor, PowerupArt.ShieldIcon, root => root.AddComponent<ForceFieldPowerup>()));
    private static readonly Lazy<GameObject> _jetpack = new(() => Coin("Powerup Jetpack", PowerupArt.JetpackColor, PowerupArt.JetpackIcon, root => root.AddComponent<JetpackPowerup>()));
    /// <summary>
    /// Reading Strike here builds the strike template as part of the lightning coin. The strike
    /// must not read Lightning in turn, because a Lazy that is asked for its value inside its own
    /// factory throws.
    /// </summary>
    private static readonly Lazy<GameObject> _lightning = new(() => Coin("Powerup Lightning", PowerupArt.LightningColor, PowerupArt.LightningIcon,
        root => root.AddComponent<LightningPowerup>(p => p.additionalPowerupInformation.Add(new Powerup.AdditionalPowerupInformation { tag = StrikeTag, obj = Strike }))));
    /// <summary>
    /// RespawnPowerup.Activate looks the wave up by this same tag and plays no wave if it finds
    /// none, so a mismatched tag would fail silently.
    /// </summary>
    private static readonly Lazy<GameObject> _respawn = new(() => Coin("Powerup Respawn", PowerupArt.RespawnColor, PowerupArt.RespawnIcon,
        root => root.AddComponent<RespawnPowerup>(p => p.additionalPowerupInformation.Add(new Powerup.AdditionalPowerupInformation { tag = RespawnPowerup.WaveTag, obj = Wave }))));
    private static readonly Lazy<GameObject> _strike = new(BuildStrike);
    private static readonly Lazy<GameObject> _wave = new(BuildWave);
    private static readonly Lazy<GameObject> _shield = new(BuildShield);

    public static GameObject ForceField => _forceField.Value;
    public static GameObject Jetpack => _jetpack.Value;
    public static GameObject Lightning => _lightning.Value;
    public static GameObject Respawn => _respawn.Value;
    /// <summary>One lightning strike, spawned as a child of the struck tile.</summary>
    public static GameObject Strike => _strike.Value;
    /// <summary>The respawn's wave, spawned on the powerup's tile.</summary>
    public static GameObject Wave => _wave.Value;
    /// <summary>The template of the "ForceFieldPowerup" pool.</summary>
    public static GameObject Shield => _shield.Value;

    /// <summary>
    /// Assembles one kind: the root carries the kind's component and PowerupLook, a "Coin" child
    /// groups everything that turns, and halo and ring hang from the root so they stay still while
    /// the coin spins.
    /// </summary>
    private static GameObject Coin(string name, Color colour, Texture2D icon, Action<GameObject> addKind)
    {
        var root = GameObject.CreateTemplate(name);
        addKind(root);

        var coin = new GameObject("Coin", root.transform);
        var body = new GameObject("Body", coin.transform);
        // The quarter turn brings the cylinder's flat faces to front and back along Z, where the
        // symbols sit, so turning the coin about the up axis shows one face and then the other.
        body.transform.localRotation = Mathv.Euler(90f, 0f, 0f);
        var face = new Material(name + " Face", colour) { smoothness = 0.75f, emissionColor = colour * 0.35f };
        body.AddComponent<MeshRenderer>(r => { r.mesh = _coinMesh.Value; r.sharedMaterial = face; r.allowBatching = false; r.castShadows = false; });
        var rim = new GameObject("Rim", coin.transform);
        rim.transform.localRotation = Mathv.Euler(90f, 0f, 0f);
        rim.AddComponent<MeshRenderer>(r => { r.mesh = _rimMesh.Value; r.sharedMaterial = _rimMaterial.Value; r.allowBatching = false; r.castShadows = false; });

        var sprite = Sprite.Whole(icon);
        var front = new GameObject("Front", coin.transform);
        // Half the thickness plus a gap of 0.004, so z = -0.054: the symbol floats just off the
        // face instead of lying in the same plane and flickering.
        front.transform.localPosition = new Vector3(0f, 0f, -(CoinThickness * 0.5f + 0.004f));
        front.AddComponent<SpriteRenderer>(s => { s.sprite = sprite; s.size = new Vector2(IconSize); s.billboard = BillboardMode.None; s.sortingOrder = 2; });
        var back = new GameObject("Back", coin.transform);
        back.transform.localPosition = new Vector3(0f, 0f, CoinThickness * 0.5f + 0.004f);
        // Turned about the up axis so that the symbol faces outwards and reads unmirrored from
        // behind.
        back.transform.localRotation = Mathv.Euler(0f, 180f, 0f);
        back.AddComponent<SpriteRenderer>(s => { s.sprite = sprite; s.size = new Vector2(IconSize); s.billboard = BillboardMode.None; s.sortingOrder = 2; });

        var halo = new GameObject("Halo", root.transform);
        var haloSprite = halo.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprite.Whole(PowerupArt.Glow);
            s.size = new Vector2(1.35f);
            s.additive = true;
            // PowerupLook takes this as the full strength and pulses it between 70% and 100%, so
            // the alpha runs from 0.42 to 0.6.
            s.color = colour.WithAlpha(0.6f);
            s.sortingOrder = -1;
        });
        var ring = new GameObject("Ring", root.transform);
        // Works out to -0.55, which is 0.02 above the tile's top, to keep the ring clear of the
        // surface.
        ring.transform.localPosition = new Vector3(0f, -TileTopBelow + 0.02f, 0f);
        ring.transform.localRotation = Mathv.Euler(90f, 0f, 0f);
        var ringSprite = ring.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprite.Whole(PowerupArt.Ring);
            // The size belongs on the sprite, not on the transform: PowerupLook overwrites the
            // ring's local scale each frame with 0.92 to 1.02, giving a width of about 0.97 to
            // 1.07.
            s.size = new Vector2(1.05f);
            s.billboard = BillboardMode.None;
            s.additive = true;
            s.color = colour.Shade(1.2f).WithAlpha(0.85f);
        });

        root.AddComponent<PowerupLook>(l => { l.coin = coin.transform; l.halo = haloSprite; l.ring = ringSprite; });
        return root;
    }

    /// <summary>
    /// Adds a one-shot particle effect that throws all its particles at once, each shrinking to a
    /// tenth of its size while it fades. It does not start by itself; the caller either keeps the
    /// returned system to play it or turns playOnAwake on.
    /// </summary>
    private static ParticleSystem Burst(GameObject go, int count, MinMax speed, MinMax lifetime, MinMax size, Color colour, float gravity, ParticleShapeType shape, float radius)
    {
        return go.AddComponent<ParticleSystem>(p =>
        {
            p.main.loop = false;
            // Only spans the moment of emission; the particles live on for their own lifetimes.
            p.main.duration = 0.1f;
            p.main.playOnAwake = false;
            p.main.startSpeed = speed;
            p.main.startLifetime = lifetime;
            p.main.startSize = size;
            p.main.startColor = colour;
            p.main.gravityModifier = gravity;
            // Particles already in flight keep their course even if the object that emitted them
            // moves.
            p.main.simulationSpace = ParticleSimulationSpace.World;
            // No steady stream: the single burst at time zero supplies the whole count.
            p.emission.rateOverTime = 0f;
            p.emission.bursts = [new Burst(0f, count)];
            p.shape.shapeType = shape;
            p.shape.radius = radius;
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = ParticleCurves.Linear(1f, 0.1f);
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = Gradient.FadeOut();
            p.render.material = _sparkMaterial.Value;
            p.render.blend = ParticleBlend.Additive;
        });
    }

    private static GameObject BuildStrike()
    {
        var root = GameObject.CreateTemplate("Lightning Strike");
        // Starts disabled, so the strike touches nobody while only the warning shows.
        // LightningStrikeControl receives the reference below as its zapCollider.
        var zap = root.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = ZapRadius; c.center = new Vector3(0f, ZapHeight, 0f); c.enabled = false; });

        // Hangs from the root rather than from "Bolt", so the warning can be shown while the
        // bolt's parts are hidden or scaled as a group.
        var warning = new GameObject("Warning", root.transform);
        warning.transform.localPosition = new Vector3(0f, 0.18f, 0f);
        warning.transform.localRotation = Mathv.Euler(90f, 0f, 0f);
        var warningSprite = warning.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprite.Whole(PowerupArt.Ring);
            s.size = new Vector2(1.15f);
            s.billboard = BillboardMode.None;
            s.additive = true;
            s.color = PowerupArt.LightningColor.Shade(1.3f).WithAlpha(0.9f);
        });

        var visual = new GameObject("Bolt", root.transform);
        var boltGo = new GameObject("Core", visual.transform);
        // The sprite is centred on its position, so half the length plus 0.1 puts the lower end at
        // 0.1 and the upper end at 14.1.
        boltGo.transform.localPosition = new Vector3(0f, BoltLength * 0.5f + 0.1f, 0f);
        var bolt = boltGo.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprite.Whole(PowerupArt.BoltStreak);
            s.size = new Vector2(1.1f, BoltLength);
            s.billboard = BillboardMode.Upright;
            s.additive = true;
            s.color = new Color(0.92f, 0.9f, 1f);
            s.sortingOrder = 3;
        });
        var glowGo = new GameObject("Glow", visual.transform);
        glowGo.transform.localPosition = boltGo.transform.localPosition;
        // The same streak almost three times as wide, tinted and sorted beneath the core, which
        // gives the pale bolt a coloured edge. Its position is copied from the core so that both
        // stay aligned.
        var glow = glowGo.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprite.Whole(PowerupArt.BoltStreak);
            s.size = new Vector2(3.2f, BoltLength);
            s.billboard = BillboardMode.Upright;
            s.additive = true;
            s.color = PowerupArt.LightningColor.WithAlpha(0.7f);
            s.sortingOrder = 2;
        });
        var scorchGo = new GameObject("Scorch", visual.transform);
        scorchGo.transform.localPosition = new Vector3(0f, 0.25f, 0f);
        var scorch = scorchGo.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprite.Whole(PowerupArt.Glow);
            s.size = new Vector2(2.4f);
            s.additive = true;
            s.color = new Color(0.85f, 0.75f, 1f, 0.9f);
        });
        var flashGo = new GameObject("Flash", visual.transform);
        flashGo.transform.localPosition = new Vector3(0f, 1.2f, 0f);
        var flash = flashGo.AddComponent<Light>(l => { l.type = LightType.Point; l.color = new Color(0.8f, 0.72f, 1f); l.intensity = 3f; l.range = 6f; });
        var sparksGo = new GameObject("Sparks", visual.transform);
        sparksGo.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        var sparks = Burst(sparksGo, 26, new MinMax(3f, 7.5f), new MinMax(0.25f, 0.6f), new MinMax(0.1f, 0.22f),
            new Color(1f, 0.95f, 0.7f), 1.2f, ParticleShapeType.Hemisphere, 0.25f);

        // Added before LightningBoltLook, which needs the reference to it.
        var strike = root.AddComponent<LightningStrikeControl>(c => { c.system = sparks; c.zapCollider = zap; });
        root.AddComponent<LightningBoltLook>(l =>
        {
            l.strike = strike;
            l.warning = warningSprite;
            l.visual = visual.transform;
            l.bolt = bolt;
            l.boltGlow = glow;
            l.scorch = scorch;
            l.flash = flash;
        });
        return root;
    }

    private static GameObject BuildWave()
    {
        var root = GameObject.CreateTemplate("Respawn Wave");
        var ringGo = new GameObject("Ring", root.transform);
        // RespawnPowerup places the wave at the tile's centre. The tile's top is 0.75 - 0.57 =
        // 0.18 above that, so 0.2 leaves the ring 0.02 clear of it.
        ringGo.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        ringGo.transform.localRotation = Mathv.Euler(90f, 0f, 0f);
        var ring = ringGo.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprite.Whole(PowerupArt.Ring);
            // A unit size lets the scales given to EffectFade below read directly as widths, from
            // 0.8 to 5.
            s.size = Vector2.One;
            s.billboard = BillboardMode.None;
            s.additive = true;
            s.color = PowerupArt.RespawnColor.Shade(1.3f).WithAlpha(0.95f);
        });
        var sparklesGo = new GameObject("Sparkles", root.transform);
        sparklesGo.transform.localPosition = new Vector3(0f, 0.2f, 0f);
        // The negative gravity makes the sparkles drift upwards, and the circle of radius 2.1
        // spreads them over the floor around the tile.
        var sparkles = Burst(sparklesGo, 44, new MinMax(0.6f, 1.8f), new MinMax(0.5f, 1.0f), new MinMax(0.12f, 0.26f),
            new Color(0.75f, 1f, 0.8f), -0.25f, ParticleShapeType.Circle, 2.1f);
        // Overrides the setting from Burst: RespawnPowerup only instantiates the wave and never
        // starts its particles.
        sparkles.main.playOnAwake = true;
        // The lifetime of 1.2 s outlasts the longest sparkle, 1.0 s; keep it longer if the
        // sparkles are changed, or they would be cut off.
        root.AddComponent<EffectFade>(f => { f.ring = ring; f.startScale = 0.8f; f.endScale = 5f; f.ringSeconds = 0.55f; f.lifetime = 1.2f; });
        return root;
    }

    private static GameObject BuildShield()
    {
        var root = GameObject.CreateTemplate(ForceFieldPowerup.PoolTag);
        // Authored inactive like every pooled effect: a copy wakes when it is first handed out.
        root.SetActive(false);
        root.AddComponent<SphereCollider>(c => { c.isTrigger = true; c.radius = ShieldRadius; });
        var shield = root.AddComponent<ForceField>();

        var bubbleGo = new GameObject("Bubble", root.transform);
        var bubble = bubbleGo.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = _bubbleMesh.Value;
            // ShieldLook gives each copy its own clone of this material, so fading one shield
            // leaves the others alone. The alpha of 0.42 is its resting value; a flash raises it
            // to 0.42 * 2.2 = 0.92, still below full opacity.
            r.sharedMaterial = new Material("Shield Bubble", PowerupArt.ForceFieldColor.Shade(1.25f).WithAlpha(0.42f))
            {
                transparent = true,
                mainTexture = PowerupArt.Honeycomb,
                emissionColor = PowerupArt.ForceFieldColor * 0.45f,
                smoothness = 0.95f,
            };
            r.allowBatching = false;
            r.castShadows = false;
        });
        // A child of the bubble, so it pops, swells, shrinks and turns with it, and Spinner adds
        // its own turn on top.
        var rim = new GameObject("Rim", bubbleGo.transform);
        rim.transform.localRotation = Mathv.Euler(70f, 0f, 0f);
        rim.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = _rimTorus.Value;
            r.sharedMaterial = new Material("Shield Rim", Color.FromHex("#CFF6FF").WithAlpha(0.75f)) { transparent = true, lit = false };
            r.allowBatching = false;
            r.castShadows = false;
        });
        rim.AddComponent<Spinner>(s => { s.axis = Vector3.UnitZ; s.degreesPerSecond = 120f; });
        // Hangs from the root, so the bubble's scale does not reach it; ShieldLook fades its alpha
        // by that scale instead.
        var glowGo = new GameObject("Glow", root.transform);
        var glow = glowGo.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprite.Whole(PowerupArt.Glow);
            s.size = new Vector2(ShieldRadius * 2.6f);
            s.additive = true;
            s.color = PowerupArt.ForceFieldColor.WithAlpha(0.35f);
            s.sortingOrder = -1;
        });
        var sparklesGo = new GameObject("Sparkles", root.transform);
        sparklesGo.AddComponent<ParticleSystem>(p =>
        {
            p.main.loop = true;
            p.main.duration = 1f;
            p.main.startSpeed = new MinMax(0.1f, 0.4f);
            p.main.startLifetime = new MinMax(0.4f, 0.7f);
            p.main.startSize = new MinMax(0.1f, 0.2f);
            p.main.startColor = new ColorRange(Color.white, PowerupArt.ForceFieldColor.Shade(1.4f));
            // Local space carries the sparkles along with the shield as its owner runs, instead of
            // leaving a trail.
            p.main.simulationSpace = ParticleSimulationSpace.Local;
            // With lifetimes of 0.4 to 0.7 s, this keeps about 24 * 0.55 = 13 sparkles alive at a
            // time.
            p.emission.rateOverTime = 24f;
            p.shape.shapeType = ParticleShapeType.Sphere;
            p.shape.radius = ShieldRadius;
            // Zero thickness emits from the sphere's surface only, so the sparkles sit on the
            // bubble and not inside it.
            p.shape.radiusThickness = 0f;
            p.sizeOverLifetime.enabled = true;
            p.sizeOverLifetime.size = ParticleCurves.PopAndShrink();
            p.colorOverLifetime.enabled = true;
            p.colorOverLifetime.color = Gradient.FadeInOut();
            p.render.material = _sparkMaterial.Value;
            p.render.blend = ParticleBlend.Additive;
        });
        root.AddComponent<ShieldLook>(l => { l.shield = shield; l.bubble = bubble; l.glow = glow; });
        return root;
    }
}

/*
 * Builds the bomb's object tree in code, on the first read of Bomb, and hands back the same
 * template on later reads. Build makes the body with cap and fuse below it, a spark beside the
 * body, and the explosion from BuildExplosion. Two components on the root then receive references
 * into that tree: BombTagBombControl gets the explosion and the fuse, BombLook the parts it works
 * on. BombTagBombControl.applyExplodeTimerMax sets both the fizz's length and the blast's delay,
 * so the stages stay in step when it changes.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Effects;
using Voxalon.Game.Powerups;

namespace Voxalon.Game.BombTag;

/// <summary>
/// The bomb of the bomb-tag worlds as a template: a round, glossy bomb with a metal cap and a
/// burning cord whose spark sits on its tip, and its explosion effect: sparks fizzing out of it
/// while the last 1.75 seconds run, then a fireball and smoke at the moment its holder goes.
/// </summary>
public static class BombTemplate
{
    /// <summary>
    /// Also places the cap and fuse and sets the sphere the explosion's fizz leaves from, so a new
    /// radius moves them all.
    /// </summary>
    public const float BodyRadius = 0.42f;
    public const float FuseLength = 0.4f;

    /// <summary>
    /// Lazy runs Build once, even when several threads ask at the same time; if Build throws, later
    /// reads rethrow that exception instead of trying again.
    /// </summary>
    private static readonly Lazy<GameObject> _bomb = new(Build);

    /// <summary>The template world creation copies for every bomb-tag match.</summary>
    public static GameObject Bomb => _bomb.Value;

    /// <summary>
    /// Each call makes a new material, so the cord's spark and the explosion's fizz don't share
    /// one. White leaves the tint to the particles' own start colours.
    /// </summary>
    private static Material SparkMaterial() => new("Bomb Spark", Color.white) { mainTexture = PowerupArt.Spark };

    private static GameObject Build()
    {
        var root = GameObject.CreateTemplate("BombTag Bomb");

        var body = new GameObject("Body", root.transform);
        var bodyRenderer = body.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Sphere(BodyRadius, 28, 18, "Bomb");
            r.sharedMaterial = new Material("Bomb", Color.FromHex("#2A2E4C")) { smoothness = 0.85f, emissionColor = new Color(0.03f, 0.03f, 0.06f) };
            r.allowBatching = false;
        });
        var cap = new GameObject("Cap", body.transform);
        cap.transform.localPosition = new Vector3(0f, BodyRadius * 0.95f, 0f);
        cap.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Cylinder(0.13f, 0.14f, 16, "Bomb Cap");
            r.sharedMaterial = new Material("Bomb Cap", Color.FromHex("#9AA3B8")) { smoothness = 0.9f };
            r.allowBatching = false;
        });

        // The fuse's pivot is its base: shrinking its height burns it down towards the cap.
        var fuse = new GameObject("Fuse", body.transform);
        // The height is 0.42 * 0.95 + 0.06 = 0.459. The cap is centred at 0.399 and 0.14 high, so
        // it ends at 0.469 and the fuse's base sits 0.01 inside it, with no gap showing.
        fuse.transform.localPosition = new Vector3(0f, BodyRadius * 0.95f + 0.06f, 0f);
        fuse.transform.localRotation = Mathv.Euler(0f, 0f, -22f);
        var cord = new GameObject("Cord", fuse.transform);
        // The cylinder is centred on its object, so half a length up puts its lower end on the
        // fuse's pivot.
        cord.transform.localPosition = new Vector3(0f, FuseLength * 0.5f, 0f);
        cord.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = MeshBuilder.Cylinder(0.035f, FuseLength, 8, "Bomb Fuse");
            r.sharedMaterial = new Material("Bomb Fuse", Color.FromHex("#D9B27C")) { smoothness = 0.2f };
            r.allowBatching = false;
            r.castShadows = false;
        });

        // A child of the root, not of the fuse, so scaling the fuse doesn't squash the spark. No
        // position is set here; BombLook gets its transform and the fuse length.
        var spark = new GameObject("Spark", root.transform);
        spark.AddComponent<SpriteRenderer>(s =>
        {
            s.sprite = Sprite.Whole(PowerupArt.Spark);
            s.size = new Vector2(0.5f);
            s.additive = true;
            s.color = new Color(1f, 0.82f, 0.35f);
            s.sortingOrder = 3;
        });
        // At 34 a second and lives of 0.15 to 0.4 seconds, about nine sparks are in the air at a
        // time.
        spark.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .Looping(34f, duration: 1f).World()
            .Start(lifetime: new(0.15f, 0.4f), speed: new(1f, 2.6f), size: new(0.05f, 0.1f), color: new ColorRange(new Color(1f, 0.95f, 0.6f), new Color(1f, 0.55f, 0.15f)))
            .Motion(gravity: 0.5f)
            .Sphere(0.05f)
            .FadeOut()
            .Additive(SparkMaterial()));

        // Must come before the components below: the control takes the explosion, and BombLook in
        // turn takes the control.
        var explosion = BuildExplosion(root.transform);
        var bomb = root.AddComponent<BombTagBombControl>(b => { b.explodeSystem = explosion; b.fuse = fuse; });
        root.AddComponent<BombLook>(l =>
        {
            l.bomb = bomb;
            l.body = body.transform;
            l.bodyRenderer = bodyRenderer;
            l.spark = spark.transform;
            l.fuseLength = FuseLength;
        });
        return root;
    }

    /// <summary>Fizzing sparks for the 1.75 seconds before the blast, then the fireball and the smoke at 1.75 seconds.</summary>
    private static ParticleSystem BuildExplosion(Transform parent)
    {
        var fizzGo = new GameObject("Explosion", parent);
        // At 60 a second for 1.75 seconds this gives about 105 sparks. Zero thickness starts them
        // on the body's surface, not inside it.
        var fizz = fizzGo.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .OneShot(BombTagBombControl.applyExplodeTimerMax, playOnAwake: false).World()
            .Rate(60f)
            .Start(lifetime: new(0.2f, 0.45f), speed: new(2f, 4.5f), size: new(0.07f, 0.16f), color: new ColorRange(new Color(1f, 0.9f, 0.4f), new Color(1f, 0.3f, 0.1f)))
            .Motion(gravity: 0.4f)
            .Sphere(BodyRadius, thickness: 0f)
            .FadeOut()
            .Additive(SparkMaterial()));

        // Blast and smoke hang below the fizz and don't play on awake, so they depend on being
        // started together with it.
        var blastGo = new GameObject("Blast", fizzGo.transform);
        blastGo.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .OneShot(playOnAwake: false).World()
            .Delay(BombTagBombControl.applyExplodeTimerMax)
            .Start(lifetime: new(0.45f, 0.9f), speed: new(4f, 11f), size: new(0.5f, 1.1f), color: new ColorRange(new Color(1f, 0.95f, 0.55f), new Color(1f, 0.45f, 0.12f)))
            .Motion(drag: 3.5f)
            .Burst(56)
            .Sphere(0.3f)
            .SizeOverLife(ParticleCurves.PopAndShrink(1.2f))
            .ColorOverLife(new Gradient((0f, Color.white), (0.35f, new Color(1f, 0.6f, 0.3f)), (1f, new Color(0.5f, 0.2f, 0.1f, 0f))))
            .Additive());

        var smokeGo = new GameObject("Smoke", fizzGo.transform);
        // Starts 0.05 seconds after the fireball, and its negative gravity makes it rise.
        smokeGo.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .OneShot(playOnAwake: false).World()
            .Delay(BombTagBombControl.applyExplodeTimerMax + 0.05f)
            .Start(lifetime: new(0.9f, 1.6f), speed: new(1f, 3.2f), size: new(0.8f, 1.6f), color: new ColorRange(new Color(0.45f, 0.45f, 0.5f, 0.7f), new Color(0.7f, 0.7f, 0.75f, 0.55f)))
            .Motion(gravity: -0.12f, drag: 1.6f)
            .Burst(18)
            .Sphere(0.4f)
            .SizeOverLife(ParticleCurves.EaseOut(0.6f, 1.4f))
            .ColorOverLife(Gradient.FadeInOut())
            .Lit());
        // The parent alone is returned; it stands for all three stages.
        return fizz;
    }
}

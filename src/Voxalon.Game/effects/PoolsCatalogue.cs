/*
 * Builds the match's pooled effect objects in code and lists them, with a tag and a pool size
 * each, for a ResourceManager. Pools() is the way in: reading each Lazy runs its builder the first
 * time, and later calls return a new list that points at the same template objects, so a change
 * made to a template reaches every list. A builder makes an inactive root, adds its children and
 * components, and returns it. The shield's template comes ready from PowerupTemplates.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;
using Voxalon.Game.Powerups;

namespace Voxalon.Game.Effects;

/// <summary>
/// The pooled effects of a match and their templates, all authored inactive (a copy wakes only
/// when it is handed out): the floating score text, the stun halo of stars, the splash ring and
/// droplets on the water, the spark of a bump, the dust puff of a landing, and the force field's
/// shield (built with the powerups). The particle effects switch their own object off when their last particle is gone.
/// </summary>
public static class PoolsCatalogue
{
    public const string ScoreAdder = "ScoreAdder";
    /// <summary>
    /// Taken from the character classes' own constants, as are the next three, so the pool and the
    /// code that names the tag share one string. The tag also becomes the template root's name.
    /// </summary>
    public const string Stun = CharacterControl.StunPoolTag;
    public const string WaterSplash = CharacterControl.WaterSplashPoolTag;
    public const string PlayerCollision = CharacterMovementHandler.PlayerCollisionPoolTag;
    public const string CharacterLanding = CharacterMovementHandler.CharacterLandingPoolTag;
    public const string ForceFieldPowerup = "ForceFieldPowerup";

    /// <summary>
    /// Names the clip, the animator state and the state the managed component is given; the three
    /// must stay equal.
    /// </summary>
    public const string ScoreAdderState = "Pop";

    /// <summary>
    /// Each builder runs once, on the first Pools() call. A Lazy with a factory also keeps an
    /// exception, so a builder that throws will throw again on later reads.
    /// </summary>
    private static readonly Lazy<GameObject> _scoreAdderTemplate = new(BuildScoreAdder);
    private static readonly Lazy<GameObject> _stunTemplate = new(BuildStun);
    private static readonly Lazy<GameObject> _splashTemplate = new(BuildSplash);
    private static readonly Lazy<GameObject> _collisionTemplate = new(BuildCollision);
    private static readonly Lazy<GameObject> _landingTemplate = new(BuildLanding);

    /// <summary>A fresh pool configuration for a <see cref="ResourceManager"/>.</summary>
    public static List<ResourceManager.Pool> Pools() =>
    [
        new() { tag = ScoreAdder, template = _scoreAdderTemplate.Value, size = 10 },
        new() { tag = Stun, template = _stunTemplate.Value, size = 4 },
        new() { tag = WaterSplash, template = _splashTemplate.Value, size = 4 },
        new() { tag = PlayerCollision, template = _collisionTemplate.Value, size = 8 },
        new() { tag = CharacterLanding, template = _landingTemplate.Value, size = 24 },
        new() { tag = ForceFieldPowerup, template = PowerupTemplates.Shield, size = 3 },
    ];

    /// <summary>
    /// One material shared by the stun sparks and the bump stars, so editing it changes both. It
    /// may stand below the templates that use it because their builders run only after the static
    /// fields are set.
    /// </summary>
    private static readonly Lazy<Material> _starMat = new(() => new Material("Pool Stars", Color.white) { mainTexture = CharacterArt.Star });

    /// <summary>
    /// Switches the root off before the caller adds anything, so components that play on awake join
    /// an object that is already inactive.
    /// </summary>
    private static GameObject Template(string name)
    {
        var go = GameObject.CreateTemplate(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>"+N" that pops, lifts a little and fades in its row beside the score (the HUD sets its text, parent and row).</summary>
    private static GameObject BuildScoreAdder()
    {
        // Template() is not used here because the root has to be a UI object: the cast to
        // RectTransform below depends on it.
        var root = GameObject.CreateUITemplate(ScoreAdder);
        root.SetActive(false);
        var rt = (RectTransform)root.transform;
        rt.sizeDelta = new Vector2(240f, 50f);
        var labelGo = GameObject.CreateUI("Label", root.transform);
        var lrt = (RectTransform)labelGo.transform;
        // Anchors at opposite corners with no extra size make the label fill the 240 by 50 root.
        lrt.anchorMin = Vector2.Zero;
        lrt.anchorMax = Vector2.One;
        lrt.sizeDelta = Vector2.Zero;
        labelGo.AddComponent<Text>(t =>
        {
            t.text = "+2";
            t.fontSize = 50f;
            t.bold = true;
            t.alignment = TextAnchor.MiddleCenter;
            t.color = Color.FromHex("#FFE14D");
            t.outlineWidth = 6f;
            t.horizontalOverflow = HorizontalWrapMode.Overflow;
        });
        var clip = new AnimationClip(ScoreAdderState, 0.85f, sample: (a, t) =>
        {
            // Looks the label up by the child's name given above. If the two differ, the sampler
            // returns quietly and nothing moves or fades.
            var label = a.Bone("Label");
            if (label is not RectTransform l) return;
            // Grows from nothing with an overshoot during the first 0.18 s; the clamp then holds
            // the scale at 1.
            float pop = Mathv.EaseOutBack(Mathv.Clamp01(t / 0.18f), 2.4f);
            l.localScale = new Vector3(pop, pop, 1f);
            // A small lift: the row above may hold the next popup.
            l.anchoredPosition = new Vector2(0f, 4f * Mathv.EaseOutCubic(t / 0.85f));
            var text = l.gameObject.GetComponent<Text>();
            // Opaque until 0.5 s, half at 0.675 s, gone at 0.85 s. The 0.35 is the clip length
            // less 0.5, so change them together. Writing alpha 1 early in the clip also makes a
            // reused popup visible again, and the text keeps its own red, green and blue.
            if (text != null) text.color = text.color.WithAlpha(t < 0.5f ? 1f : 1f - (t - 0.5f) / 0.35f);
        }).AddEvent(0.85f, nameof(ResourceManagedAnimatedObject.OnAnimationCompleted));
        var controller = new AnimatorController("ScoreAdder");
        controller.AddLayer("Base").AddState(ScoreAdderState, clip);
        var anim = root.AddComponent<Animator>(a => a.controller = controller);
        // The clip's event at 0.85 s names this component's OnAnimationCompleted, so the event
        // must stay at or before the end of the clip.
        root.AddComponent<ResourceManagedAnimatedObject>(r => { r.anim = anim; r.BaseAnimationStateName = ScoreAdderState; });
        return root;
    }

    /// <summary>A ring of stars circling over a stunned character's head.</summary>
    private static GameObject BuildStun()
    {
        var root = Template(Stun);
        var ring = new GameObject("Ring", root.transform);
        // One turn takes 360 / 320 = 1.125 s. The stars are children of the ring and circle with
        // it; the sparks hang from the root and do not.
        ring.AddComponent<Spinner>(s => { s.axis = Vector3.UnitY; s.degreesPerSecond = 320f; });
        for (int i = 0; i < 5; i++)
        {
            // Five stars, 72 degrees apart. For i = 1 the star sits near (0.105, 0.029, 0.323);
            // doubling the angle in the height makes the ring rise and dip twice per turn.
            float a = i * 72f * Mathv.Deg2Rad;
            var star = new GameObject("Star", ring.transform);
            star.transform.localPosition = new Vector3(MathF.Cos(a) * 0.34f, 0.05f * MathF.Sin(a * 2f), MathF.Sin(a) * 0.34f);
            star.AddComponent<SpriteRenderer>(s =>
            {
                s.sprite = CharacterArt.StarSprite;
                // The lambda reads the loop's one shared i, so it must run before the loop moves
                // on. Stars 0, 2 and 4 are yellow, the others white.
                s.color = i % 2 == 0 ? Color.FromHex("#FFE14D") : Color.FromHex("#FFFFFF");
                s.size = new Vector2(0.2f, 0.2f);
                s.billboard = BillboardMode.FaceCamera;
            });
        }
        var sparks = new GameObject("Sparks", root.transform);
        // Loops with no stop action, unlike the splash, bump and landing, so its last particle
        // does not end it. At 14 a second living up to 0.5 s, about 7 are alive at once, well
        // under the cap of 20.
        sparks.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .Looping(14f)
            .Start(lifetime: new(0.3f, 0.5f), speed: new(0.3f, 0.8f), size: new(0.06f, 0.12f), color: Color.FromHex("#FFF3A0"))
            .Max(20)
            .Circle(0.34f, thickness: 0f)
            .FadeOut()
            .Additive(_starMat.Value));
        return root;
    }

    /// <summary>A splash where an eliminated character hits the water: droplets, spray and a spreading ring.</summary>
    private static GameObject BuildSplash()
    {
        var root = Template(WaterSplash);
        // Burst also sets the rate over time to zero, so 26 droplets are all it emits. The stop
        // action sits on this root system: droplets live at least 0.7 s, the longest the spray
        // lives, so the spray is not cut short. Keep that order when changing lifetimes.
        root.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .OneShot().World()
            .Start(lifetime: new(0.7f, 1.1f), speed: new(3.5f, 6.5f), size: new(0.1f, 0.22f), color: new ColorRange(Color.FromHex("#FFFFFF"), Color.FromHex("#BFEAFF")))
            .Motion(gravity: 0.9f)
            .Max(40)
            .DisableWhenDone()
            .Burst(26)
            .Cone(28f, 0.3f)
            .SizeOverLife(ParticleCurves.Linear(1f, 0.4f))
            .FadeOut()
            .Lit());
        var spray = new GameObject("Spray", root.transform);
        // No stop action here: it would switch off only this child, which could then stay off when
        // the copy is used again.
        spray.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .OneShot().World()
            .Start(lifetime: new(0.45f, 0.7f), speed: new(1.8f, 3.4f), size: new(0.3f, 0.55f), color: Color.white.WithAlpha(0.85f))
            .Motion(drag: 3f)
            .Max(24)
            .Burst(18)
            .Circle(0.35f, thickness: 0.1f)
            .SizeOverLife(ParticleCurves.EaseOut(0.6f, 1.3f))
            .FadeOut()
            .Lit());
        var ringGo = new GameObject("Ring", root.transform);
        var ring = ringGo.AddComponent<MeshRenderer>(r =>
        {
            r.mesh = CharacterMeshes.Torus(0.5f, 0.05f, 40, 6, "Splash Ring");
            r.sharedMaterial = new Material("Splash Ring", Color.white.WithAlpha(0.9f)) { transparent = true, lit = false };
            r.allowBatching = false;
            r.castShadows = false;
        });
        // Squashes the ring to a fifth of its height, leaving its width alone.
        ringGo.transform.localScale = new Vector3(1f, 0.2f, 1f);
        root.AddComponent<SplashRing>(s => s.ring = ring);
        root.AddComponent<ResourceManagedParticleSystem>();
        return root;
    }

    /// <summary>The spark of two characters bumping: bright stars flying out and a soft puff.</summary>
    private static GameObject BuildCollision()
    {
        var root = Template(PlayerCollision);
        // A random starting rotation keeps the 14 stars from all pointing the same way. Additive
        // blending is set on this system's renderer, so the shared star material is not altered.
        root.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .OneShot().World()
            .Start(lifetime: new(0.25f, 0.45f), speed: new(3f, 6f), size: new(0.12f, 0.22f), color: new ColorRange(Color.FromHex("#FFF06A"), Color.white), rotation: new MinMax(0f, 360f))
            .Motion(drag: 4f)
            .Max(24)
            .DisableWhenDone()
            .Burst(14)
            .Sphere(0.1f)
            .SizeOverLife(ParticleCurves.PopAndShrink())
            .Additive(_starMat.Value));
        var puff = new GameObject("Puff", root.transform);
        puff.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .OneShot().World()
            .Start(lifetime: new(0.3f, 0.4f), speed: new(0.6f, 1.4f), size: new(0.35f, 0.55f), color: Color.white.WithAlpha(0.8f))
            .Motion(drag: 3f)
            .Max(10)
            .Burst(6)
            .Sphere(0.15f)
            .SizeOverLife(ParticleCurves.EaseOut(0.5f, 1.2f))
            .FadeOut()
            .Lit());
        root.AddComponent<ResourceManagedParticleSystem>();
        return root;
    }

    /// <summary>A ring of dust where a character lands.</summary>
    private static GameObject BuildLanding()
    {
        var root = Template(CharacterLanding);
        // The slightly negative gravity lets the dust drift upwards while drag slows its outward
        // push. With a single system, the stop action covers the whole effect; a burst of 8 to 10
        // stays under the cap of 16.
        root.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .OneShot().World()
            .Start(lifetime: new(0.35f, 0.55f), speed: new(0.8f, 1.8f), size: new(0.2f, 0.34f), color: Color.FromHex("#FFFDF5").WithAlpha(0.85f))
            .Motion(gravity: -0.04f, drag: 3f)
            .Max(16)
            .DisableWhenDone()
            .Burst(8, 10)
            .Circle(0.28f, thickness: 0.2f)
            .SizeOverLife(ParticleCurves.EaseOut(0.6f, 1.3f))
            .FadeOut()
            .Lit());
        root.AddComponent<ResourceManagedParticleSystem>();
        return root;
    }
}

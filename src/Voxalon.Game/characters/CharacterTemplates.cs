using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Effects;
using Voxalon.Game.Store;

namespace Voxalon.Game.Characters;

/// <summary>
/// The two character templates the tower creates at the spawn tiles: the player's (steered by
/// <see cref="PlayerController"/>) and the opponent's (steered by <see cref="AIMovementControl"/>,
/// with a floating name tag). Both are a jelly-bean body with a painted face, a hat anchor, an
/// animation state machine for the entrance, hops and the win, the size-up and jetpack effects, a
/// blob shadow and a tile detector on its own kinematic body. Steering and the movement handler
/// start disabled and the detector's sphere switched off, until play starts.
/// Built once per process and shared: nothing changes a template after it is built.
/// </summary>
public static class CharacterTemplates
{
    /// <summary>The world's gravity (twice the earth's): short, snappy hops that still read as hops.</summary>
    public static readonly Vector3 WorldGravity = new(0f, -19.62f, 0f);
    /// <summary>
    /// Take-off speed of a hop: about 0.6 s in the air and 0.9 high at this gravity, so a character
    /// at full speed lands about every fourth tile. Short, quick hops drop tiles so fast that a whole
    /// tower is gone in a quarter of a minute, and leave the opponents' skill hardly mattering.
    /// </summary>
    public const float JumpSpeed = 6f;
    /// <summary>
    /// Radius of the tile detector: a landing drops the tile under the feet, and a neighbour only
    /// when the feet come down near its edge. A wider sphere takes out a cluster of tiles at every
    /// landing and the layers crumble in seconds.
    /// </summary>
    public const float DetectorRadius = 0.3f;
    public const float CapsuleRadius = 0.35f;
    public const string CharacterTag = WorldBoundsControl.CharacterTag;

    /// <summary>Seconds of the jump clip: the crouch ends and the take-off event fires at <see cref="TakeOffSeconds"/>.</summary>
    public const float JumpClipSeconds = 0.42f;
    public const float TakeOffSeconds = 0.05f;
    public const float EntranceClipSeconds = 0.78f;
    public const float EntranceDropSeconds = 0.32f;
    public const float EntranceDropHeight = 12f;
    /// <summary>Where an opponent waits, out of sight above its spawn tile, before its entrance.</summary>
    public const float WaitingHeight = 40f;

    // Bone paths of the animation samplers.
    public const string ModelPath = "Model";
    public const string VisualPath = "Model/Visual";
    public const string PosePath = "Model/Visual/Pose";
    public const string NameTagPath = "Model/Visual/NameTag";

    public const string IdleState = "Idle";
    public const string PregameIdleState = "PregameIdle";
    public const string JumpState = "Jump";
    public const string SuccessState = "Success";
    public const string WaitingState = "Waiting";
    public const string EnteredState = "Entered";

    private static readonly Lazy<GameObject> _playerTemplate = new(() => Build(player: true));
    private static readonly Lazy<GameObject> _opponentTemplate = new(() => Build(player: false));

    public static GameObject Player => _playerTemplate.Value;
    public static GameObject Opponent => _opponentTemplate.Value;

    private static readonly Lazy<Mesh> _beanMesh = new(() => CharacterMeshes.Bean());
    private static readonly Lazy<Mesh> _faceMesh = new(() => CharacterMeshes.FacePatch());
    private static readonly Lazy<AnimatorController> _controller = new(BuildController);
    private static readonly Lazy<GameObject> _successTile = new(BuildSuccessTile);

    public static AnimatorController AnimatorController => _controller.Value;
    public static GameObject SuccessTileTemplate => _successTile.Value;

    private static GameObject Build(bool player)
    {
        var root = GameObject.CreateTemplate(player ? "Player" : "Opponent");
        root.tag = CharacterTag;

        var rb = root.AddComponent<Rigidbody>(b =>
        {
            b.mass = 1f;
            b.angularDrag = 0.6f;
            b.friction = 0f;
            b.collisionDetectionMode = CollisionDetectionMode.Continuous;
        });
        root.AddComponent<CapsuleCollider>(c => { c.radius = CapsuleRadius; c.height = CharacterMeshes.BodyHeight; });
        var anim = root.AddComponent<Animator>(a => a.controller = AnimatorController);

        // Model (child 0, the success tile's parent) at the feet; Visual drops in; Pose hops and squashes.
        var model = new GameObject("Model", root.transform);
        model.transform.localPosition = new Vector3(0f, -CharacterMeshes.BodyHeight * 0.5f, 0f);
        var visual = new GameObject("Visual", model.transform);
        var pose = new GameObject("Pose", visual.transform);
        var bodyGo = new GameObject("Body", pose.transform);
        bodyGo.transform.localPosition = new Vector3(0f, CharacterMeshes.BodyHeight * 0.5f, 0f);
        var body = bodyGo.AddComponent<MeshRenderer>(r => { r.mesh = _beanMesh.Value; r.sharedMaterial = ItemCatalogue.BasicMaterial; r.allowBatching = false; });
        var faceGo = new GameObject("Face", bodyGo.transform);
        var face = faceGo.AddComponent<MeshRenderer>(r => { r.mesh = _faceMesh.Value; r.sharedMaterial = CharacterArt.FaceMaterial(); r.allowBatching = false; r.castShadows = false; });
        var hatAnchor = new GameObject("HatAnchor", bodyGo.transform);
        hatAnchor.transform.localPosition = WearableModels.HatAnchor;
        var stun = new GameObject("StunPosition", bodyGo.transform);
        stun.transform.localPosition = new Vector3(0f, 0.78f, 0f);

        var shadow = visual.AddComponent<BlobShadow>(s => { s.radius = 0.42f; s.opacity = 0.5f; s.fadeHeight = 4f; s.farOpacity = 0.4f; s.scaleAtFadeHeight = 0.6f; });
        visual.AddComponent<CharacterGroundShadow>(g => { g.shadow = shadow; g.body = root.transform; });

        if (player) BuildPlayerMarker(root);

        var sizeUp = BuildSizeUpEffect(visual);
        var jetpack = BuildJetpackFlame(visual);

        var detectorGo = new GameObject("TileDetector", root.transform);
        detectorGo.transform.localPosition = new Vector3(0f, -CharacterMeshes.BodyHeight * 0.5f, 0f);
        detectorGo.AddComponent<Rigidbody>(b => { b.isKinematic = true; b.useGravity = false; });
        var sphere = detectorGo.AddComponent<SphereCollider>(s => { s.isTrigger = true; s.radius = DetectorRadius; s.enabled = false; });
        var detector = detectorGo.AddComponent<CharacterCollider>(c => c.sphereCollider = sphere);

        var character = root.AddComponent<CharacterControl>();
        var handler = root.AddComponent<CharacterMovementHandler>(h =>
        {
            h.enabled = false;
            h.jumpSpeed = JumpSpeed;
            h.rb = rb;
            h.anim = anim;
            h.characterCollider = detector;
            h.characterControl = character;
        });
        MovementController steering = player
            ? root.AddComponent<PlayerController>(p => { p.enabled = false; p.characterMovementControl = handler; })
            : root.AddComponent<AIMovementControl>(a => a.enabled = false);
        var skins = root.AddComponent<GFXSkinManager>(s => { s.bodyRenderer = body; s.attachedCharacter = character; });
        root.AddComponent<CharacterAnimationEvents>();

        character.movementController = steering;
        character.characterMovementHandler = handler;
        character.rb = rb;
        character.anim = anim;
        character.skinManager = skins;
        character.bodyRenderer = body;
        character.faceRenderer = face;
        character.deadFaceMaterial = CharacterArt.DeadFaceMaterial();
        character.successTileObject = SuccessTileTemplate;
        character.stunPosition = stun.transform;
        character.sizeUpSystem = sizeUp;
        character.jetpackSystem = jetpack;

        if (!player) BuildNameTag(visual, character);
        return root;
    }

    private static readonly Lazy<Mesh> _markerMesh = new(PlayerMarker.BuildArrowMesh);
    private static readonly Lazy<Material> _markerMaterial = new(() => new Material("Player Marker", PlayerMarker.MarkerColor) { lit = false });

    private static void BuildPlayerMarker(GameObject root)
    {
        var arrowGo = new GameObject("PlayerMarker", root.transform);
        arrowGo.transform.localPosition = new Vector3(0f, CharacterMeshes.BodyHeight * 0.5f + 0.55f, 0f);
        arrowGo.AddComponent<MeshRenderer>(r => { r.mesh = _markerMesh.Value; r.sharedMaterial = _markerMaterial.Value; r.allowBatching = false; r.castShadows = false; });
        root.AddComponent<PlayerMarker>(m => m.arrow = arrowGo.transform);
    }

    private static void BuildNameTag(GameObject visual, CharacterControl character)
    {
        var tag = new GameObject("NameTag", visual.transform);
        tag.transform.localPosition = new Vector3(0f, 1.34f, 0f);
        var label = tag.AddComponent<WorldLabel>(l =>
        {
            l.offset = Vector3.Zero;
            l.fontSize = 30f;
            l.outlineWidth = 5f;
            l.spriteHeight = 0.85f;
            l.referenceDistance = 12f;
            l.minScale = 0.55f;
            l.maxScale = 1.2f;
            l.minPixelHeight = 13f;
            l.fadeStartDistance = 17f;
            l.fadeEndDistance = 25f;
        });
        tag.AddComponent<AIPlayerNameControl>(n => { n.nameText = label; n.flagRenderer = label; n.attachedCharacter = character; });
    }

    // ---- effects ----

    private static Material Particles(string name, Texture2D? texture) => new(name, Color.white) { mainTexture = texture };

    private static readonly Lazy<Material> _starParticles = new(() => Particles("Star Particles", CharacterArt.Star));
    private static readonly Lazy<Material> _ringParticles = new(() => Particles("Ring Particles", CharacterArt.Ring));

    /// <summary>A burst of golden stars and a ring that spreads on the ground when the character grows.</summary>
    private static ParticleSystem BuildSizeUpEffect(GameObject parent)
    {
        var go = new GameObject("SizeUp", parent.transform);
        go.transform.localPosition = new Vector3(0f, 0.35f, 0f);
        var ps = go.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .OneShot(0.2f, playOnAwake: false).World()
            .Start(lifetime: new(0.55f, 0.85f), speed: new(2.6f, 4.6f), size: new(0.16f, 0.3f), color: new ColorRange(Color.FromHex("#FFD54A"), Color.FromHex("#FFFFFF")), rotation: new MinMax(0f, 360f))
            .Motion(gravity: 0.35f, drag: 2.2f)
            .Max(40)
            .Burst(26)
            .Hemisphere(0.35f)
            .SizeOverLife(ParticleCurves.PopAndShrink())
            .FadeOut()
            .Additive(_starParticles.Value));
        var ringGo = new GameObject("Ring", go.transform);
        ringGo.transform.localPosition = new Vector3(0f, -0.3f, 0f);
        ringGo.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .OneShot(playOnAwake: false)
            .Start(lifetime: 0.45f, speed: 0f, size: 2.6f, color: Color.FromHex("#FFF1A8").WithAlpha(0.85f))
            .Max(2)
            .Burst(1)
            .NoShape()
            .SizeOverLife(ParticleCurves.EaseOut(0.2f, 1f))
            .ColorOverLife(Gradient.Between(Color.white, Color.white.WithAlpha(0f)))
            .Additive(_ringParticles.Value));
        return ps;
    }

    /// <summary>The jetpack flame: a hot jet out of the back, down and a little behind, left behind in the world.</summary>
    private static ParticleSystem BuildJetpackFlame(GameObject parent)
    {
        var go = new GameObject("JetpackFlame", parent.transform);
        go.transform.localPosition = new Vector3(0f, 0.38f, -0.38f);
        go.transform.localRotation = Mathv.Euler(165f, 0f, 0f);
        return go.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .Looping(80f, duration: 1f, playOnAwake: false).World()
            .Start(lifetime: new(0.22f, 0.4f), speed: new(3.5f, 5.5f), size: new(0.22f, 0.34f), color: new ColorRange(Color.FromHex("#FFF6B0"), Color.FromHex("#FFB13B")))
            .Max(90)
            .Cone(12f, 0.07f)
            .SizeOverLife(AnimationCurve.Lines((0f, 0.7f), (0.2f, 1f), (1f, 0.15f)))
            .ColorOverLife(new Gradient((0f, Color.FromHex("#FFFFFF")), (0.3f, Color.FromHex("#FFA53A")), (0.7f, Color.FromHex("#E8412C").WithAlpha(0.6f)), (1f, Color.FromHex("#7A3B2A").WithAlpha(0f))))
            .Additive());
    }

    /// <summary>The golden tile a winner stands on (the tiles around it all drop), with sparkles rising from it.</summary>
    private static GameObject BuildSuccessTile()
    {
        var root = GameObject.CreateTemplate("SuccessTile");
        var mesh = MeshBuilder.HexPrism(new HexPrismShape { circumradius = 0.66f, height = 0.14f, bevel = 0.07f }, "Success Tile");
        var gold = new Material("Success Gold", Color.FromHex("#FFCC33")) { emissionColor = Color.FromHex("#5A3C00"), smoothness = 0.8f };
        var side = new Material("Success Side", Color.FromHex("#E0962A")) { smoothness = 0.4f };
        var tile = new GameObject("Tile", root.transform);
        tile.transform.localPosition = new Vector3(0f, -0.05f, 0f);
        tile.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterials = [gold, side]; r.allowBatching = false; });
        var sparkles = new GameObject("Sparkles", root.transform);
        sparkles.AddComponent<ParticleSystem>(p => new EffectBuilder(p)
            .Looping(16f).World()
            .Start(lifetime: new(0.8f, 1.3f), speed: new(0.7f, 1.5f), size: new(0.1f, 0.2f), color: new ColorRange(Color.FromHex("#FFE680"), Color.white), rotation: new MinMax(0f, 360f))
            .Max(40)
            .Cone(8f, 0.55f)
            .SizeOverLife(ParticleCurves.PopAndShrink())
            .ColorOverLife(Gradient.FadeInOut())
            .Additive(_starParticles.Value));
        return root;
    }

    // ---- the animation state machine ----

    private static AnimatorController BuildController()
    {
        var c = new AnimatorController("Character")
            .AddParameter(CharacterControl.ActiveTrigger, AnimatorParameterType.Trigger)
            .AddParameter(CharacterControl.JumpTrigger, AnimatorParameterType.Trigger)
            .AddParameter(CharacterControl.PregameIdleBool, AnimatorParameterType.Bool)
            .AddParameter(CharacterControl.SuccessBool, AnimatorParameterType.Bool);

        var baseLayer = c.AddLayer("Base");
        var idle = baseLayer.AddState(IdleState, new AnimationClip(IdleState, 1.1f, loop: true, sample: SampleIdle));
        var pregame = baseLayer.AddState(PregameIdleState, new AnimationClip(PregameIdleState, 1.6f, loop: true, sample: SamplePregameIdle));
        var jump = baseLayer.AddState(JumpState, new AnimationClip(JumpState, JumpClipSeconds, sample: SampleJump).AddEvent(TakeOffSeconds, nameof(CharacterMovementHandler.DoJump)));
        var success = baseLayer.AddState(SuccessState, new AnimationClip(SuccessState, 0.7f, loop: true, sample: SampleSuccess));
        idle.AddTransition(pregame, conditions: AnimatorController.If(CharacterControl.PregameIdleBool));
        pregame.AddTransition(idle, conditions: AnimatorController.IfNot(CharacterControl.PregameIdleBool));
        jump.AddTransition(idle, hasExitTime: true, exitTime: 1f);
        baseLayer.AddAnyStateTransition(success, false, AnimatorController.If(CharacterControl.SuccessBool));
        // A landing during the clip restarts it: each landing is a squash and a new take-off.
        baseLayer.AddAnyStateTransition(jump, true, AnimatorController.If(CharacterControl.JumpTrigger), AnimatorController.IfNot(CharacterControl.SuccessBool));

        var entrance = c.AddLayer("Entrance");
        var waiting = entrance.AddState(WaitingState, new AnimationClip(WaitingState, 1f, loop: true, sample: SampleWaiting));
        var drop = entrance.AddState(CharacterControl.EntranceState, new AnimationClip(CharacterControl.EntranceState, EntranceClipSeconds, sample: SampleEntrance)
            .AddEvent(EntranceDropSeconds, nameof(CharacterAnimationEvents.OnEntranceLanded)));
        var entered = entrance.AddState(EnteredState, new AnimationClip(EnteredState, 1f, loop: true, sample: SampleEntered));
        waiting.AddTransition(drop, conditions: AnimatorController.If(CharacterControl.ActiveTrigger));
        drop.AddTransition(entered, hasExitTime: true, exitTime: 1f);
        return c;
    }

    private static void Pose(Animator a, float height, float stretch, float tiltZ = 0f)
    {
        var t = a.Bone(PosePath);
        if (t == null) return;
        t.localPosition = new Vector3(0f, height, 0f);
        // Volume is kept roughly: taller is thinner.
        float side = 1f / MathF.Sqrt(MathF.Max(0.3f, stretch));
        t.localScale = new Vector3(side, stretch, side);
        t.localRotation = tiltZ == 0f ? Quaternion.Identity : Mathv.Euler(0f, 0f, tiltZ);
    }

    private static void SampleIdle(Animator a, float t) => Pose(a, 0f, 1f + 0.025f * MathF.Sin(MathF.Tau * t / 1.1f));

    private static void SamplePregameIdle(Animator a, float t)
    {
        float w = MathF.Tau * t / 1.6f;
        Pose(a, 0f, 1f + 0.045f * MathF.Sin(w * 2f), 4f * MathF.Sin(w));
    }

    /// <summary>The hop: a quick crouch that squashes (the landing), the take-off stretch, a wobble back.</summary>
    private static void SampleJump(Animator a, float t)
    {
        float stretch;
        if (t < TakeOffSeconds) stretch = 1f - 0.3f * Mathv.EaseOutCubic(t / TakeOffSeconds);
        else if (t < 0.16f) stretch = 0.7f + 0.52f * Mathv.EaseOutCubic((t - TakeOffSeconds) / (0.16f - TakeOffSeconds));
        else
        {
            float u = t - 0.16f;
            stretch = 1f + 0.22f * MathF.Exp(-9f * u) * MathF.Cos(18f * u);
        }
        Pose(a, 0f, stretch);
    }

    private static void SampleSuccess(Animator a, float t)
    {
        float u = t / 0.7f;
        float hop = MathF.Sin(MathF.PI * u);
        float stretch = u < 0.12f || u > 0.88f ? 0.82f : 1f + 0.1f * hop;
        Pose(a, 0.45f * hop, stretch, 7f * MathF.Sin(MathF.Tau * u));
    }

    private static void Visual(Animator a, float height, float squash, bool labelVisible)
    {
        var t = a.Bone(VisualPath);
        if (t != null)
        {
            t.localPosition = new Vector3(0f, height, 0f);
            t.localScale = new Vector3(1f + 0.5f * squash, 1f - squash, 1f + 0.5f * squash);
        }
        var label = a.Bone(NameTagPath)?.gameObject.GetComponent<WorldLabel>();
        if (label != null && label.enabled != labelVisible) label.enabled = labelVisible;
    }

    private static void SampleWaiting(Animator a, float t) => Visual(a, WaitingHeight, 0f, false);

    private static void SampleEntered(Animator a, float t) => Visual(a, 0f, 0f, true);

    /// <summary>Drops in from above, stretched by the fall, lands with a squash and a little bounce.</summary>
    private static void SampleEntrance(Animator a, float t)
    {
        if (t < EntranceDropSeconds)
        {
            float u = t / EntranceDropSeconds;
            Visual(a, EntranceDropHeight * (1f - u * u), -0.12f * u, true);
            return;
        }
        float v = t - EntranceDropSeconds;
        float squash = 0.32f * MathF.Exp(-7f * v) * MathF.Cos(16f * v);
        float bounce = v < 0.3f ? 0.28f * MathF.Sin(MathF.PI * v / 0.3f) * (v > 0.06f ? 1f : v / 0.06f) : 0f;
        Visual(a, bounce, squash, true);
    }
}

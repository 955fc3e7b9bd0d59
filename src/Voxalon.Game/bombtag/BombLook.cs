using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Profile;

namespace Voxalon.Game.BombTag;

/// <summary>
/// How the bomb reads: a spark sits on the tip of the burning fuse, the body throbs faster as the
/// fuse runs down, and once the fuse is out it swells and flashes red until it goes off. The
/// flashing never beats faster than <see cref="MaxFlashRate"/> (radians a second, under three
/// flashes a second); with calm motion the body glows steadily instead.
/// </summary>
[ExecutionOrder(1001)]
public sealed class BombLook : Behaviour
{
    public BombTagBombControl? bomb;
    public Transform? body;
    public MeshRenderer? bodyRenderer;
    /// <summary>Follows the fuse's tip.</summary>
    public Transform? spark;
    /// <summary>The fuse's full length in its own local units (its pivot is at its base).</summary>
    public float fuseLength = 0.4f;
    public const float MaxFlashRate = 2f * MathF.PI * 2.5f;

    /// <summary>How far the body's glow is towards red now, 0 to 1.</summary>
    public float Heat { get; private set; }

    private Material? _bodyMaterial;
    private Color _baseEmission;
    private float _phase;

    protected override void Awake()
    {
        if (bodyRenderer != null && bodyRenderer.sharedMaterial != null)
        {
            _bodyMaterial = new Material(bodyRenderer.sharedMaterial);
            bodyRenderer.sharedMaterial = _bodyMaterial;
            _baseEmission = _bodyMaterial.emissionColor;
        }
    }

    protected override void LateUpdate()
    {
        if (bomb == null) return;
        float dt = Time.deltaTime;
        var fuse = bomb.fuse;
        if (spark != null && fuse != null)
        {
            var ft = fuse.transform;
            spark.position = ft.TransformPoint(new Vector3(0f, fuseLength, 0f));
            spark.gameObject.SetActive(!bomb.isExploding);
        }

        float left = Mathv.Clamp01(bomb.explodeTimer / BombTagBombControl.explodeTimerMax);
        float hot;
        float scale;
        if (bomb.isExploding)
        {
            float k = 1f - Mathv.Clamp01(bomb.applyExplodeTimer / BombTagBombControl.applyExplodeTimerMax);
            _phase += dt * MathF.Min(10f + 30f * k, MaxFlashRate);
            hot = AccessibilitySettings.CalmMotionOrOff ? 0.5f + 0.3f * k : 0.5f + 0.5f * MathF.Sin(_phase);
            scale = 1f + 0.35f * k + 0.06f * hot;
        }
        else
        {
            _phase += dt * (3f + 9f * (1f - left));
            hot = (1f - left) * (AccessibilitySettings.CalmMotionOrOff ? 0.25f : (0.5f + 0.5f * MathF.Sin(_phase)) * 0.5f);
            scale = 1f + 0.05f * MathF.Sin(_phase);
        }
        Heat = hot;
        if (body != null) body.localScale = Vector3.One * scale;
        if (_bodyMaterial != null) _bodyMaterial.emissionColor = Color.Lerp(_baseEmission, new Color(1f, 0.15f, 0.08f), hot);
    }
}

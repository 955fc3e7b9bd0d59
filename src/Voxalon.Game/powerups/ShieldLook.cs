/*
 * Animates the bubble and glow from the state of a ForceField. Update derives the age from the
 * protection left and multiplies pop-in, wobble, flash and shrink into one scale, while flash and
 * blink form one alpha. Only the flash and shrink timers are kept here; OnEnable resets them
 * because pooled copies are reused.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Characters;

namespace Voxalon.Game.Powerups;

/// <summary>
/// The shield's bubble: it pops up around its owner, wobbles gently, flashes and swells when it
/// throws someone, blinks through its last second and shrinks away when the protection ends.
/// </summary>
public sealed class ShieldLook : Behaviour
{
    public const float PopInSeconds = 0.3f;
    public const float ShrinkSeconds = 0.25f;
    public const float BlinkSeconds = 1f;
    public const float FlashSeconds = 0.25f;

    public ForceField? shield;
    public MeshRenderer? bubble;
    public SpriteRenderer? glow;

    /// <summary>
    /// This copy's own material; the colours below are the resting values from which each frame's
    /// alpha is computed.
    /// </summary>
    private Material? _bubbleMaterial;
    private Color _bubbleColor, _glowColor;
    private float _flash;
    private float _shrink;

    protected override void Awake()
    {
        if (bubble != null && bubble.sharedMaterial != null)
        {
            // Each shield fades on its own: a material of its own.
            _bubbleMaterial = new Material(bubble.sharedMaterial);
            bubble.sharedMaterial = _bubbleMaterial;
            _bubbleColor = _bubbleMaterial.color;
        }
        if (glow != null) _glowColor = glow.color;
    }

    protected override void OnEnable()
    {
        // Paired with OnDisable, so a reused copy never holds the handler twice.
        if (shield != null) shield.Repelled += OnRepelled;
        _flash = 0f;
        _shrink = 0f;
    }

    protected override void OnDisable()
    {
        if (shield != null) shield.Repelled -= OnRepelled;
    }

    /// <summary>
    /// Restarts the flash at full length; throws in quick succession do not add up.
    /// </summary>
    private void OnRepelled(ForceField s, CharacterControl thrown) => _flash = FlashSeconds;

    protected override void Update()
    {
        if (shield == null || bubble == null) return;
        float dt = Time.deltaTime;
        float age = ForceField.ProtectionSeconds - shield.ProtectionLeft;
        if (_flash > 0f) _flash -= dt;
        if (shield.HasDisabled) _shrink += dt;

        float s = Mathv.EaseOutBack(Mathv.Clamp01(age / PopInSeconds), 2.4f);
        s *= 1f + 0.03f * MathF.Sin(age * 7f);
        float f = Mathv.Clamp01(_flash / FlashSeconds);
        s *= 1f + 0.12f * f;
        // Eases in slowly: halfway, at 0.125 s, the bubble has lost only an eighth of its size.
        s *= 1f - Mathv.EaseInCubic(Mathv.Clamp01(_shrink / ShrinkSeconds));
        bubble.transform.localScale = Vector3.One * MathF.Max(0f, s);

        float alpha = 1f + 1.2f * f;
        // The sine's period is 2π / 30, about 0.21 s, giving nearly five blinks in the last
        // second.
        if (!shield.HasDisabled && shield.ProtectionLeft < BlinkSeconds)
            alpha *= MathF.Sin(shield.ProtectionLeft * 30f) > 0f ? 1f : 0.35f;
        if (_bubbleMaterial != null)
        {
            _bubbleMaterial.color = _bubbleColor.WithAlpha(Mathv.Clamp01(_bubbleColor.a * alpha));
            bubble.transform.localRotation = Mathv.Euler(0f, age * 25f, 0f);
        }
        if (glow != null) glow.color = _glowColor.WithAlpha(Mathv.Clamp01(_glowColor.a * alpha) * MathF.Max(0f, s));
    }
}

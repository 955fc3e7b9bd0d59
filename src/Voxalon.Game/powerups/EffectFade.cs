/*
 * Plays on its own from Awake: Update ages the effect, drives the ring from that age and destroys
 * the object at the end of its lifetime, with or without a ring.
 */
using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Powerups;

/// <summary>A one-off effect that grows a flat ring outwards while it fades, then removes its object.</summary>
public sealed class EffectFade : Behaviour
{
    public SpriteRenderer? ring;
    public float startScale = 0.5f;
    public float endScale = 4f;
    public float ringSeconds = 0.6f;
    public float lifetime = 1.2f;

    private Color _ringColor;
    private float _age;

    protected override void Awake()
    {
        // Kept as the base, so the fade scales the starting alpha instead of compounding each
        // frame.
        if (ring != null) _ringColor = ring.color;
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (ring != null)
        {
            // With the defaults, 0.3 s gives k = 0.5: scale about 3.56, alpha halved.
            float k = Mathv.Clamp01(_age / ringSeconds);
            ring.transform.localScale = Vector3.One * Mathv.Lerp(startScale, endScale, Mathv.EaseOutCubic(k));
            ring.color = _ringColor.WithAlpha(_ringColor.a * (1f - k));
        }
        if (_age >= lifetime) GameObject.Destroy(gameObject);
    }
}

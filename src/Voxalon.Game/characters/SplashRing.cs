/*
 * Each enable restarts a timed spread and fade: OnEnable zeroes the age, Update advances it, and
 * both draw through Apply, which holds the ring at full spread and zero alpha once the duration
 * has passed.
 */
using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Characters;

/// <summary>A flat ring on the water that spreads and fades each time its object is shown.</summary>
public class SplashRing : Behaviour
{
    public MeshRenderer? ring;
    public float seconds = 0.9f;
    public float startScale = 0.35f;
    public float endScale = 2.4f;

    private float _age;
    private Color _baseColor;
    private bool _hasColor;

    protected override void OnEnable()
    {
        _age = 0f;
        Apply();
    }

    protected override void Update()
    {
        _age += Time.deltaTime;
        Apply();
    }

    private void Apply()
    {
        if (ring == null) return;
        float u = Mathv.Clamp01(_age / seconds);
        float s = Mathv.LerpUnclamped(startScale, endScale, Mathv.EaseOutCubic(u));
        ring.transform.localScale = new Vector3(s, 1f, s);
        var mat = ring.material;
        if (mat == null) return;
        // Captured only once, because Apply overwrites the material's alpha and a later read would
        // make each replay start dimmer.
        if (!_hasColor) { _baseColor = mat.color; _hasColor = true; }
        // Squaring fades quickly at first: halfway through, u is 0.5 and a quarter of the base
        // alpha remains.
        mat.color = _baseColor.WithAlpha(_baseColor.a * (1f - u) * (1f - u));
    }
}

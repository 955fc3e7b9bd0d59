namespace Voxalon.Engine;

/// <summary>The shapes a particle's size takes over its life (normalised age 0..1), as straight-line curves.</summary>
public static class ParticleCurves
{
    public static AnimationCurve Constant(float v) => AnimationCurve.Lines((0f, v));
    public static AnimationCurve Linear(float from, float to) => AnimationCurve.Lines((0f, from), (1f, to));
    /// <summary>Grows fast then holds: a puff.</summary>
    public static AnimationCurve EaseOut(float from, float to) => AnimationCurve.Lines((0f, from), (0.25f, from + (to - from) * 0.6f), (0.6f, from + (to - from) * 0.92f), (1f, to));
    /// <summary>Pops up to full size early and shrinks away at the end.</summary>
    public static AnimationCurve PopAndShrink(float peak = 1f) => AnimationCurve.Lines((0f, 0.3f * peak), (0.15f, peak), (0.7f, 0.85f * peak), (1f, 0f));
}

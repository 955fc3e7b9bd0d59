using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Core;

namespace Voxalon.Game.Progression;

/// <summary>
/// The start screen's bar that fills as the player nears the next zone (a new environment every
/// five levels). It starts from what the last start screen showed and eases to the new progress;
/// entering a new zone starts it empty.
/// </summary>
public sealed class ProgressNextZoneControl : Behaviour
{
    public const int LevelsPerZone = 5;

    public Image? fillBarImage;
    /// <summary>The bar image's width when the scene started: the full bar.</summary>
    public float defaultWidth;
    public float currentDisplayProgress;
    public float targetDisplayProgress;
    /// <summary>Names the zone the bar leads to.</summary>
    public Text? nextZoneText;

    /// <summary>The progress shown at a level: (level mod 5) / 5, with level 1 counted as 0.</summary>
    public static float ProgressForLevel(int level) => level <= 1 ? 0f : level % LevelsPerZone / (float)LevelsPerZone;

    protected override void Start()
    {
        if (fillBarImage != null) defaultWidth = fillBarImage.rectTransform.sizeDelta.X;
        int level = GameManager.Level;
        targetDisplayProgress = ProgressForLevel(level);
        float last = PrefKeys.LastShownWorldProgression.Get();
        // Below what was shown last: a new zone has begun, so the bar starts empty.
        currentDisplayProgress = targetDisplayProgress < last ? 0f : last;
        PrefKeys.LastShownWorldProgression.Set(targetDisplayProgress);
        ApplyWidth();

        var zones = GameManager.Require(this)?.worldSetups;
        if (nextZoneText != null && zones is { Length: > 0 })
            nextZoneText.text = "NEXT: " + zones[(level / LevelsPerZone + 1) % zones.Length].ToUpperInvariant();
    }

    protected override void Update()
    {
        if (currentDisplayProgress == targetDisplayProgress) return;
        currentDisplayProgress = Mathv.Lerp(currentDisplayProgress, targetDisplayProgress, MathF.Min(1f, 2f * Time.deltaTime));
        // The ease never quite arrives; within a hair of the target it has.
        if (MathF.Abs(currentDisplayProgress - targetDisplayProgress) < 0.0005f) currentDisplayProgress = targetDisplayProgress;
        ApplyWidth();
    }

    private void ApplyWidth()
    {
        if (fillBarImage == null) return;
        var rt = fillBarImage.rectTransform;
        rt.sizeDelta = new Vector2(defaultWidth * currentDisplayProgress, rt.sizeDelta.Y);
    }
}

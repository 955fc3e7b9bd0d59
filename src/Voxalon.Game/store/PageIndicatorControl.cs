using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Store;

/// <summary>
/// The row of dots under the store's pages: the row slides so the current page's dot sits in the
/// middle, and each dot grows as it nears the middle.
/// </summary>
public class PageIndicatorControl : Behaviour
{
    public const float SlideRate = 8f;
    /// <summary>Distance from the middle at which a dot has shrunk to half size.</summary>
    public const float ShrinkDistance = 50f;

    public HorizontalLayoutGroup? layoutGroup;
    public GameObject? pageIndicatorTemplate;
    [NotCopied] public List<GameObject> allDots = new();
    public float positionOffsetPer = 50f;
    public float currentPositionOffset = 50f;
    [NotCopied] public float pageTarget;

    protected override void Awake() => currentPositionOffset = positionOffsetPer;

    public void SetPageCount(int number)
    {
        foreach (var d in allDots) GameObject.Destroy(d);
        allDots.Clear();
        var parent = layoutGroup != null ? layoutGroup.transform : transform;
        for (int i = 0; i < number; i++)
        {
            var dot = GameObject.Instantiate(pageIndicatorTemplate!, parent);
            dot.SetActive(true);
            dot.transform.localScale = i == 0 ? Vector3.One : new Vector3(0.5f);
            allDots.Add(dot);
        }
    }

    public void SetPageTarget(int page) => pageTarget = page;

    protected override void Update()
    {
        float target = positionOffsetPer * (allDots.Count - 1) * 0.5f - positionOffsetPer * pageTarget;
        currentPositionOffset = Mathv.LerpUnclamped(currentPositionOffset, target, SlideRate * Time.deltaTime);
        var rt = (RectTransform)transform;
        rt.anchoredPosition = new Vector2(currentPositionOffset, rt.anchoredPosition.Y);

        foreach (var dot in allDots)
        {
            var grand = dot.transform.parent?.parent;
            if (grand == null) continue;
            float c = Mathv.Clamp01(1f - MathF.Abs(CanvasX(grand) - CanvasX(dot.transform)) / ShrinkDistance);
            dot.transform.localScale = new Vector3(0.5f + 0.5f * c);
        }
    }

    /// <summary>The centre of a UI element along the canvas's x axis.</summary>
    public static float CanvasX(Transform t)
    {
        if (t is not RectTransform rt) return t.position.X;
        return Vector2.Transform(rt.rect.center, rt.localToCanvasMatrix).X;
    }
}

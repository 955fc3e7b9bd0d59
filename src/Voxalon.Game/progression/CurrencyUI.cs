using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.UI;

namespace Voxalon.Game.Progression;

/// <summary>
/// The coin counter as built into the UI scene's canvas: a small pill at the top with the coin icon
/// and the count, which fades in and out with "Base Currency Active", and the flying coin template.
/// The coins fly on a full-screen layer above the pill, so hiding the pill does not hide them.
/// </summary>
public static class CurrencyUI
{
    public const string PillPath = "Pill";
    private const float FadeSeconds = 0.25f;

    public static readonly AnimatorController CounterAnimator = BuildAnimator();

    /// <summary>The width the screen's top row is designed for; any height will do.</summary>
    public static readonly Vector2 TopRowReference = new(1080f, 1f);

    public static ConstantUIControl Build(Transform canvas, IconAtlas atlas)
    {
        var root = UiKit.Rect("Currency", canvas).Stretch();
        root.gameObject.AddComponent<SafeAreaFitter>();
        // The pill shares the top row with the HUD's panels: at a large text size in a narrow window
        // the row keeps its designed width and shrinks as a whole rather than running together.
        root.gameObject.AddComponent<ReferenceFrame>(f => f.referenceSize = TopRowReference);

        var pill = UiKit.Panel(root, atlas, UiKit.Ink.WithAlpha(0.6f), name: PillPath);
        pill.rectTransform.Place(new Vector2(0.5f, 1f), new Vector2(280, 96), new Vector2(0, -40));
        pill.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
        var icon = UiKit.Icon(pill.transform, atlas.coin, 76);
        icon.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(76, 76), new Vector2(14, 0), new Vector2(0f, 0.5f));
        var count = UiKit.Label(pill.transform, "0", 58, Color.white, TextAnchor.MiddleCenter, outline: 5f, name: "Count");
        count.rectTransform.Stretch(96, 6, 18, 6);

        var coin = GameObject.CreateUITemplate("Coin");
        // Paid coins fly in from wherever they were earned, off the screen's edges too.
        coin.AddComponent<BleedsOffScreen>();
        coin.AddComponent<Image>(i => { i.sprite = atlas.coin; i.preserveAspect = true; i.raycastTarget = false; });
        ((RectTransform)coin.transform).sizeDelta = new Vector2(84, 84);
        coin.AddComponent<Coin>(c => { c.startingScale = new Vector3(0.6f, 0.6f, 1f); c.targetScale = new Vector3(1f, 1f, 1f); });

        var anim = root.gameObject.AddComponent<Animator>(a => a.controller = CounterAnimator);
        return root.gameObject.AddComponent<ConstantUIControl>(c =>
        {
            c.constantCurrencyControl = count;
            c.coinTemplate = coin;
            c.anim = anim;
        });
    }


    private static AnimatorController BuildAnimator()
    {
        var c = new AnimatorController("CoinCounter")
            .AddParameter(ConstantUIControl.BaseCurrencyActiveBool, AnimatorParameterType.Bool, 1f);
        var layer = c.AddLayer("Base");
        var shown = layer.AddState("Shown", new AnimationClip("CounterShown", FadeSeconds, sample: (a, t) => a.SetGroupAlpha(PillPath, MathF.Max(a.GroupAlpha(PillPath), t / FadeSeconds))));
        var hidden = layer.AddState("Hidden", new AnimationClip("CounterHidden", FadeSeconds, sample: (a, t) => a.SetGroupAlpha(PillPath, MathF.Min(a.GroupAlpha(PillPath), 1f - t / FadeSeconds))));
        shown.AddTransition(hidden, conditions: AnimatorController.IfNot(ConstantUIControl.BaseCurrencyActiveBool));
        hidden.AddTransition(shown, conditions: AnimatorController.If(ConstantUIControl.BaseCurrencyActiveBool));
        return c;
    }
}

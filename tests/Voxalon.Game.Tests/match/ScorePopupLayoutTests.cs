using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Services;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Match;

public class ScorePopupLayoutTests
{
    /// <summary>
    /// A whole autoplayed match, looked at every frame: the "+N" popups on the screen never overlap
    /// one another and never leave the window. The hidden-door world scores a +2 for every tile found,
    /// the busiest stream of popups the game has.
    /// </summary>
    [Theory]
    [InlineData(TowerDesigns.HiddenDoorTag, 5, 540, 960)]
    [InlineData(TowerDesigns.StandardTag, 5, 540, 960)]
    [InlineData(TowerDesigns.HiddenDoorTag, 3, 1920, 1080)]
    public void Popups_NeverOverlap_AndStayOnTheScreen(string world, int seed, int width, int height)
    {
        using var g = new BootedGame(consent: true, world: world, seed: seed, input: new AutoplayBot(seed));
        g.Host.Screen.width = width;
        g.Host.Screen.height = height;
        g.Until(() => g.GM.CurrentGameState == GameManager.GameState.Ingame, 30f, "the match starts");
        var hud = InGameUIManager.Instance!;
        var screen = new Rect(0, 0, width, height);
        int framesWithSeveral = 0, popupsSeen = 0;
        var seen = new HashSet<GameObject>();
        var rects = new List<(Rect r, string text)>();
        for (int frame = 0; frame < 60 * 90 && g.GM.CurrentGameState == GameManager.GameState.Ingame; frame++)
        {
            g.Frames(1);
            rects.Clear();
            foreach (var t in hud.scoreText!.GetComponentsInChildren<Text>(false))
            {
                if (t == hud.scoreText || string.IsNullOrEmpty(t.text) || t.color.a <= 0.01f) continue;
                var r = t.rectTransform.GetScreenRect();
                if (r.width <= 0 || r.height <= 0) continue;
                rects.Add((r, t.text));
                if (seen.Add(t.gameObject.transform.parent!.gameObject)) popupsSeen++;
            }
            if (rects.Count > 1) framesWithSeveral++;
            for (int i = 0; i < rects.Count; i++)
            {
                var a = rects[i].r;
                Assert.True(a.xMin >= screen.xMin && a.xMax <= screen.xMax && a.yMin >= screen.yMin && a.yMax <= screen.yMax,
                    $"frame {frame}: '{rects[i].text}' at {a} leaves the {width}x{height} window");
                for (int j = i + 1; j < rects.Count; j++)
                {
                    var b = rects[j].r;
                    bool overlap = a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax;
                    Assert.False(overlap, $"frame {frame}: '{rects[i].text}' at {a} overlaps '{rects[j].text}' at {b}");
                }
            }
        }
        // The match was busy enough to test anything: popups came, and often several at once.
        Assert.True(popupsSeen >= 5, $"{popupsSeen} popups");
        Assert.True(framesWithSeveral > 30, $"{framesWithSeveral} frames with several popups");
    }

    /// <summary>
    /// A full column of popups keeps clear of the HUD around it: the score and kills panels above
    /// it and the bomb's fuse ring in the top middle, in a tall and a wide window.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1920, 1080)]
    public void AFullColumn_KeepsClearOfThePanels_AndTheFuse(int width, int height)
    {
        using var g = new BootedGame(consent: true, world: TowerDesigns.BombTagTag, seed: 4, input: new AutoplayBot(4));
        g.Host.Screen.width = width;
        g.Host.Screen.height = height;
        g.Until(() => g.GM.CurrentGameState == GameManager.GameState.Ingame, 30f, "the match starts");
        var hud = InGameUIManager.Instance!;
        for (int i = 0; i < InGameUIManager.PopupRows; i++) hud.scoreAdderQueue.Enqueue(3);
        g.Frames(30);
        var match = hud.transform.Find(HudUI.MatchPath)!;
        var keepClear = new[] { "ScorePanel", "Kills", "BombFuse" }
            .Select(n => (n, r: ((RectTransform)match.Find(n)!).GetScreenRect())).ToList();
        var popups = hud.scoreText!.GetComponentsInChildren<Text>(false)
            .Where(t => t != hud.scoreText && t.text.StartsWith('+'))
            .Select(t => t.rectTransform.GetScreenRect()).ToList();
        Assert.Equal(InGameUIManager.PopupRows, popups.Count);
        foreach (var p in popups)
            foreach (var (name, r) in keepClear)
                Assert.False(p.xMin < r.xMax && r.xMin < p.xMax && p.yMin < r.yMax && r.yMin < p.yMax,
                    $"a popup at {p} overlaps {name} at {r} in {width}x{height}");
    }

    /// <summary>
    /// The top row of the match (score, kills, coins, eliminated) never runs together, in a narrow
    /// and a wide window at the smallest and largest text size.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 150)]
    [InlineData(480, 640, 150)]
    [InlineData(540, 960, 80)]
    [InlineData(2560, 1080, 150)]
    public void TheTopRow_NeverRunsTogether_AtAnyTextSize(int width, int height, int percent)
    {
        using var g = new BootedGame(consent: true, world: TowerDesigns.StandardTag, seed: 4, input: new AutoplayBot(4));
        g.Host.Screen.width = width;
        g.Host.Screen.height = height;
        g.Host.Screen.safeArea = new Rect(0, 0, width, height);
        UIScale.Set(g.Host, percent / 100f);
        g.Until(() => g.GM.CurrentGameState == GameManager.GameState.Ingame, 30f, "the match starts");
        g.Frames(30);
        var match = InGameUIManager.Instance!.transform.Find(HudUI.MatchPath)!;
        var panels = new[] { "ScorePanel", "Kills", "Eliminated" }
            .Select(n => (n, r: ((RectTransform)match.Find(n)!).GetScreenRect()))
            .Append((n: "coins", r: g.Host.Scenes.FindObjectOfType<Voxalon.Game.Progression.ConstantUIControl>()!.GetComponentsInChildren<RectTransform>(true).First(r => r.gameObject.name == Voxalon.Game.Progression.CurrencyUI.PillPath).GetScreenRect()))
            .ToList();
        foreach (var (name, r) in panels)
            Assert.True(r.xMin >= 0 && r.xMax <= width && r.yMin >= 0 && r.yMax <= height, $"{name} at {r} leaves the {width}x{height} window");
        for (int i = 0; i < panels.Count; i++)
            for (int j = i + 1; j < panels.Count; j++)
            {
                var (a, b) = (panels[i].r, panels[j].r);
                Assert.False(a.xMin < b.xMax && b.xMin < a.xMax && a.yMin < b.yMax && b.yMin < a.yMax,
                    $"{panels[i].n} at {a} runs into {panels[j].n} at {b} in {width}x{height} at {percent} %");
            }
    }
}

using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.Powerups;

namespace Voxalon.Game.Progression;

/// <summary>
/// The badges of the progression unlocks, painted in code once per process: a rounded tile in the
/// unlock's colour with its symbol on it (the powerups' own symbols; a snake, a door and a bomb for
/// the modes). Shown on the end screen's reel and in the rank-up panel.
/// </summary>
public static class UnlockArt
{
    public const int Size = 192;
    private const float SymbolScale = 1.05f;

    private static readonly Color _ink = Color.FromHex("#1E2140");
    public static readonly Color SnakeColor = Color.FromHex("#3DDC84");
    public static readonly Color HiddenDoorColor = Color.FromHex("#FFB020");
    public static readonly Color BombTagColor = Color.FromHex("#FF4F6D");

    private static readonly Dictionary<string, Lazy<Sprite>> _badges = new()
    {
        [PowerupCatalogue.JetpackTag] = Badge(PowerupCatalogue.JetpackTag, PowerupArt.JetpackColor, PowerupArt.PaintRocket),
        [PowerupCatalogue.ForceFieldTag] = Badge(PowerupCatalogue.ForceFieldTag, PowerupArt.ForceFieldColor, PowerupArt.PaintShield),
        [PowerupCatalogue.LightningTag] = Badge(PowerupCatalogue.LightningTag, PowerupArt.LightningColor, PowerupArt.PaintBolt),
        [PowerupCatalogue.RespawnTag] = Badge(PowerupCatalogue.RespawnTag, PowerupArt.RespawnColor, PowerupArt.PaintRespawn),
        [TowerDesigns.SnakeTag] = Badge(TowerDesigns.SnakeTag, SnakeColor, PaintSnake),
        [TowerDesigns.HiddenDoorTag] = Badge(TowerDesigns.HiddenDoorTag, HiddenDoorColor, PaintDoor),
        [TowerDesigns.BombTagTag] = Badge(TowerDesigns.BombTagTag, BombTagColor, PaintBomb),
    };

    /// <summary>Paints every badge now, side by side (the launch does it on a worker, ahead of the ranks' first read).</summary>
    public static void PaintAll() => Parallel.ForEach(_badges.Values, badge => _ = badge.Value);

    /// <summary>The badge of an unlock tag, or null for a tag without one.</summary>
    public static Sprite? For(string tag) => _badges.TryGetValue(tag, out var s) ? s.Value : null;

    /// <summary>A name a player reads under the badge: "Snake" mode, "Jetpack" powerup.</summary>
    public static string Title(ProgressionUnlock u) => u.tag switch
    {
        "ForceField" => "Force Field",
        "HiddenDoor" => "Hidden Door",
        "BombTag" => "Bomb Tag",
        _ => u.tag,
    } + (u.type == ProgressionUnlock.UnlockType.Powerup ? " powerup" : " mode");

    private static Lazy<Sprite> Badge(string tag, Color color, Action<Painter> symbol) => new(() =>
    {
        var t = new Texture2D("Unlock " + tag, Size, Size);
        var p = new Painter(t);
        var tile = Shape.RoundedRect(new Rect(12, 12, Size - 24, Size - 24), 40f);
        p.Shadow(tile, 8f, new Vector2(0, 6), _ink.WithAlpha(0.35f));
        p.Fill(tile.Grow(5f), _ink);
        p.Fill(tile, Paint.Vertical(12, color.Shade(1.2f), Size - 12, color.Shade(0.78f)));
        // A soft gloss over the upper half.
        p.Fill(Shape.RoundedRect(new Rect(24, 20, Size - 48, 66), 30f), Color.white.WithAlpha(0.22f));
        float cell = PowerupArt.IconSize * SymbolScale;
        float o = (Size - cell) / 2f;
        p.SetCell(new Rect(o, o, cell, cell), SymbolScale);
        symbol(p);
        p.ResetCell();
        t.Apply();
        return Sprite.Whole(t);
    });

    private static void PaintSnake(Painter p)
    {
        // An S-shaped body with a round head and a forked tongue.
        var body = Shape.Polyline(20f, new Vector2(22, 104), new Vector2(44, 112), new Vector2(66, 100), new Vector2(62, 78),
            new Vector2(44, 64), new Vector2(44, 44), new Vector2(64, 32), new Vector2(84, 36));
        var head = Shape.Ellipse(new Vector2(92, 36), new Vector2(18, 15));
        PowerupArt.Symbol(p, body.Union(head), 6f);
        p.FillCircle(new Vector2(96, 31), 4.5f, _ink);
        p.DrawLine(new Vector2(108, 40), new Vector2(118, 44), 3f, Color.FromHex("#FF4F6D"));
        p.DrawLine(new Vector2(118, 44), new Vector2(122, 40), 3f, Color.FromHex("#FF4F6D"));
        p.DrawLine(new Vector2(118, 44), new Vector2(122, 49), 3f, Color.FromHex("#FF4F6D"));
    }

    private static void PaintDoor(Painter p)
    {
        var frame = Shape.RoundedRect(new Rect(34, 14, 60, 102), 10f);
        PowerupArt.Symbol(p, frame, 6f);
        p.Fill(Shape.RoundedRect(new Rect(44, 24, 40, 84), 6f), Paint.Vertical(24, HiddenDoorColor.Shade(0.9f), 108, HiddenDoorColor.Shade(0.6f)));
        p.FillCircle(new Vector2(76, 68), 5f, _ink);
        p.FillStar(new Vector2(64, 48), 12f, 5f, 5, Color.white);
    }

    private static void PaintBomb(Painter p)
    {
        var ball = Shape.Circle(new Vector2(60, 74), 38f);
        var cap = Shape.RoundedRect(new Rect(68, 26, 22, 20), 4f).Rotate(MathF.PI / 4f, new Vector2(79, 36));
        PowerupArt.Symbol(p, ball.Union(cap), 6f);
        p.Fill(Shape.Circle(new Vector2(60, 74), 30f), Paint.Radial(new Vector2(48, 62), 40f, Color.FromHex("#5A5F8A"), _ink));
        p.FillCircle(new Vector2(46, 60), 7f, Color.white.WithAlpha(0.6f));
        p.DrawLine(new Vector2(86, 26), new Vector2(98, 14), 4f, _ink);
        p.FillStar(new Vector2(102, 12), 12f, 5f, 6, Color.FromHex("#FFC83D"));
    }
}

/*
 * Measures how often lightning strikes and the bomb's warning flash, by running the game frame by
 * frame and recording brightness over time. Transitions turns such a recording into the times of
 * its large rises and falls, and MostFlashesInASecond finds the busiest second among them; a
 * square wave of known frequency checks this counter first. Both effect tests run with calm motion
 * off and on, divide each reading by its authored maximum, and also check that the effect was
 * really seen, since a dark recording would pass any limit.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.BombTag;
using Voxalon.Game.Core;
using Voxalon.Game.Effects;
using Voxalon.Game.Powerups;
using Voxalon.Game.Profile;
using Voxalon.Game.Tests.Arena;
using Voxalon.Game.Tests.Powerups;

namespace Voxalon.Game.Tests.Effects;

/// <summary>
/// No effect may flash more than three times in any second, with calm motion on or off. An
/// effect's brightness is sampled every frame as the renderer would draw it (0 to 1 of its
/// authored look); a flash is a rise and a fall of at least <see cref="Swing"/> each, the usual
/// reading of "a pair of opposing changes of a tenth or more".
/// </summary>
public class FlashRateTests
{
    public const float Swing = 0.1f;
    public const int MaxFlashesPerSecond = 3;

    /// <summary>Times of the rises and falls of at least <paramref name="swing"/> in a sampled signal.</summary>
    public static List<double> Transitions(IReadOnlyList<(double t, float v)> samples, float swing = Swing)
    {
        var at = new List<double>();
        if (samples.Count == 0) return at;
        // Zero means no direction is known yet, so the first large change counts whether it is a
        // rise or a fall.
        int dir = 0;
        float lo = samples[0].v, hi = samples[0].v;
        foreach (var (t, v) in samples)
        {
            if (dir >= 0)
            {
                hi = MathF.Max(hi, v);
                // After a fall the low mark restarts at this sample, and only a rise of a full
                // swing above the lowest value from here counts next.
                if (hi - v >= swing) { at.Add(t); dir = -1; lo = v; continue; }
            }
            if (dir <= 0)
            {
                lo = MathF.Min(lo, v);
                if (v - lo >= swing) { at.Add(t); dir = 1; hi = v; }
            }
        }
        return at;
    }

    /// <summary>The most flashes (pairs of transitions, a started one counting) in any one second.</summary>
    public static int MostFlashesInASecond(IReadOnlyList<(double t, float v)> samples)
    {
        var at = Transitions(samples);
        int most = 0;
        // It is enough to start a window at each transition, because the busiest second can be
        // moved to begin at one without losing any.
        for (int i = 0; i < at.Count; i++)
        {
            // The end is open, with a small margin for rounding. At 5 Hz a window holds 10
            // transitions; counting the one exactly a second later would make 11, and so 6 flashes
            // instead of 5.
            int n = at.Count(x => x >= at[i] && x < at[i] + 1.0 - 1e-6);
            // Rounds up, so an unfinished pair counts: 5 or 6 transitions are 3 flashes, and 7 are
            // already 4.
            most = Math.Max(most, (n + 1) / 2);
        }
        return most;
    }

    [Fact]
    public void TheCounter_CountsFlashesOfASquareWave_AndIgnoresSmallFlicker()
    {
        // Four seconds at 60 samples each. The half-sample shift keeps the 5 Hz and 2 Hz waves
        // from being read right where the sine crosses zero.
        List<(double, float)> Wave(float hz, float amp) => Enumerable.Range(0, 240).Select(i => (i / 60.0, amp * (MathF.Sin((i + 0.5f) / 60f * hz * 2f * MathF.PI) > 0 ? 1f : 0f))).ToList();
        Assert.Equal(5, MostFlashesInASecond(Wave(5f, 1f)));
        Assert.Equal(2, MostFlashesInASecond(Wave(2f, 1f)));
        Assert.Equal(0, MostFlashesInASecond(Wave(8f, 0.05f)));
    }

    private static TestGame Game(bool calm)
    {
        var prefs = new Engine.Storage.MemoryPreferenceStore();
        // The preference has to be stored before the game is created; the assertion below confirms
        // that the setting took it up.
        prefs.SetInt("CalmMotion", calm ? 1 : 0);
        var g = PowerupFixture.Create(prefs: prefs);
        g.Frames(1);
        Assert.Equal(calm, AccessibilitySettings.CalmMotion);
        return g;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TenLightningStrikes_FlashAtMostThreeTimesASecond_AndWithCalmMotionOnlyGlowSoftly(bool calm)
    {
        using var g = Game(calm);
        var tower = PowerupFixture.Tower(g, 2, 2);
        var collector = PowerupFixture.Character("Collector", new Vector3(0f, 40f, 0f));
        g.Frames(1);
        var layer = tower.allTowerElements[0];
        var own = PowerupFixture.Centre(layer);
        var bolt = PowerupFixture.Place<LightningPowerup>(PowerupTemplates.Lightning, own);
        Assert.True(own.TryDrop(collector, false, false));
        bolt.Activate(collector);
        g.Frames(1);

        var template = PowerupTemplates.Lightning.GetComponent<Powerup>()!.additionalPowerupInformation[0].obj!.GetComponent<LightningBoltLook>()!;
        // The template's own values serve as full brightness, so the readings become shares of the
        // authored look.
        float boltAlpha = template.bolt!.color.a, lamp = template.flash!.intensity;
        // Inactive looks are included because strikes wait for their delay. The list is taken
        // once, so the loop must cope with parts that are switched off or gone later.
        var looks = ArenaFixture.Tiles(layer).SelectMany(t => t.GetComponentsInChildren<LightningBoltLook>(true)).ToList();
        Assert.Equal(LightningPowerup.MaxStrikes, looks.Count);
        var bolts = new List<(double, float)>();
        var lamps = new List<(double, float)>();
        var rings = new List<(double, float)>();
        float ringAlpha = template.warning!.color.a;
        for (int f = 0; f < 150; f++)
        {
            g.Frames(1);
            double t = g.Host.Time.timeAsDouble;
            // The bolts are drawn added over each other: what the eye gets is their sum, up to white.
            float sum = 0f, light = 0f, ring = 0f;
            foreach (var l in looks.Where(l => l.bolt != null && l.bolt && l.bolt.enabled)) sum += l.bolt!.color.a / boltAlpha;
            foreach (var l in looks.Where(l => l.flash != null && l.flash && l.flash.enabled)) light += l.flash!.intensity / lamp;
            // The first ring to fire is the last of the volley's: the longest-lived warning.
            var longest = looks.Where(l => l.warning != null && l.warning && l.warning.gameObject.activeInHierarchy).MaxBy(l => l.strike!.delay);
            if (longest != null) ring = longest.warning!.color.a / ringAlpha;
            bolts.Add((t, MathF.Min(1f, sum)));
            lamps.Add((t, MathF.Min(1f, light)));
            rings.Add((t, ring));
        }
        Assert.True(bolts.Max(s => s.Item2) > 0.2f, "the strikes were seen");
        Assert.InRange(MostFlashesInASecond(bolts), 0, MaxFlashesPerSecond);
        Assert.InRange(MostFlashesInASecond(lamps), 0, MaxFlashesPerSecond);
        Assert.InRange(MostFlashesInASecond(rings), 0, MaxFlashesPerSecond);
        if (calm)
        {
            // Calm motion keeps the lamps fully dark, and the summed bolts stay within three times
            // CalmLevel, with one flash at most.
            Assert.Equal(0f, lamps.Max(s => s.Item2));
            Assert.InRange(bolts.Max(s => s.Item2), 0f, FlashEnvelope.CalmLevel * 3f);
            Assert.InRange(MostFlashesInASecond(bolts), 0, 1);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheBombsWarning_PulsesSlowerThanThreeTimesASecond_AndWithCalmMotionHoldsSteady(bool calm)
    {
        using var g = Game(calm);
        var bomb = GameObject.Instantiate(BombTemplate.Bomb).GetComponent<BombTagBombControl>()!;
        var look = bomb.GetComponent<BombLook>()!;
        var player = PowerupFixture.Character("Player", new Vector3(0f, 10f, 0f), player: true);
        g.Frames(2);
        GameManager.Instance!.SetGameState(GameManager.GameState.Ingame);
        g.Frames(1);
        Assert.Same(player, BombTagBombControl.attachedCharacter);
        float top = BombTagBombControl.VignetteMid + BombTagBombControl.VignetteSwing;
        var edges = new List<(double, float)>();
        var body = new List<(double, float)>();
        // Ends when the bomb is gone or the player is out; the cap of 840 samples stops a bomb
        // that never goes off from hanging the test.
        while (bomb && player.isAlive && edges.Count < 60 * 14)
        {
            g.Frames(1);
            double t = g.Host.Time.timeAsDouble;
            edges.Add((t, bomb.vignetteValue / top));
            // Only the red channel of the emission stands for the body's brightness.
            body.Add((t, look.bodyRenderer!.sharedMaterial!.emissionColor.r));
        }
        // More than 660 samples shows that the fuse was followed for its length, not cut short
        // after a few quiet frames.
        Assert.True(body.Count > 60 * 11, "the fuse ran out and the bomb went off");
        Assert.InRange(MostFlashesInASecond(edges), 0, MaxFlashesPerSecond);
        Assert.InRange(MostFlashesInASecond(body), 0, MaxFlashesPerSecond);
        if (calm)
        {
            Assert.Single(Transitions(edges)); // darkens once and stays
            Assert.InRange(edges.Max(s => s.Item2), 0f, BombTagBombControl.CalmVignette / top + 1e-4f);
            // Two transitions are one rise and one fall, so the body may light up once at most.
            Assert.InRange(Transitions(body).Count, 0, 2);
        }
    }
}

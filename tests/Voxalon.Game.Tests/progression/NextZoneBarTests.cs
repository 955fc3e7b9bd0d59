using Voxalon.Engine.Storage;
using Voxalon.Game.Progression;
using Voxalon.Game.Tests.Core;

namespace Voxalon.Game.Tests.Progression;

public class NextZoneBarTests
{
    private sealed class StartScreen : IDisposable
    {
        public readonly BootedGame G;
        public ProgressNextZoneControl Bar => G.Host.Scenes.FindObjectOfType<ProgressNextZoneControl>()!;
        /// <summary>The progress shown in the bar's first frame.</summary>
        public readonly float First;

        public StartScreen(int level, float lastShown)
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetInt("Level", level);
            prefs.SetFloat("LastShownWorldProgression", lastShown);
            G = new BootedGame(consent: true, prefs: prefs);
            G.Until(() => G.Host.Scenes.FindObjectOfType<ProgressNextZoneControl>() is { defaultWidth: > 0 }, 6f, "the bar starts");
            First = Bar.currentDisplayProgress;
        }

        public float Width => Bar.fillBarImage!.rectTransform.sizeDelta.X;
        public float Fill => Width / Bar.defaultWidth;
        public void Dispose() => G.Dispose();
    }

    [Theory]
    [InlineData(1, 0f, 0f, 0f)]         // the first level: empty
    [InlineData(2, 0f, 0f, 0.4f)]
    [InlineData(4, 0.6f, 0.6f, 0.8f)]   // goes on from what was shown last
    [InlineData(5, 0.8f, 0f, 0f)]       // a new zone: starts empty and stays so
    [InlineData(6, 0f, 0f, 0.2f)]
    [InlineData(11, 0.8f, 0f, 0.2f)]    // a new zone, already on its way
    [InlineData(3, 0.8f, 0f, 0.6f)]     // below what was shown: counted as a new zone
    public void TheBar_StartsFromTheLastShown_OrEmptyInANewZone_AndFillsToTheLevelsProgress(int level, float lastShown, float startsAt, float endsAt)
    {
        using var s = new StartScreen(level, lastShown);
        // One frame of easing has passed: at most 1/30 of the way.
        Assert.InRange(s.First, startsAt, startsAt + 0.021f);
        Assert.Equal(endsAt, s.G.Prefs.GetFloat("LastShownWorldProgression", -1f));

        float height = s.Bar.fillBarImage!.rectTransform.sizeDelta.Y;
        for (int i = 0; i < 240; i++)
        {
            s.G.Frames(1);
            Assert.InRange(s.Fill, startsAt - 0.001f, MathF.Max(startsAt, endsAt) + 0.001f);
        }
        Assert.Equal(endsAt, s.Bar.currentDisplayProgress, 3);
        Assert.Equal(endsAt, s.Fill, 3);
        Assert.Equal(height, s.Bar.fillBarImage.rectTransform.sizeDelta.Y);
    }

    [Theory]
    [InlineData(1, "NEXT: LAGOON")]
    [InlineData(9, "NEXT: SUNSET")]
    [InlineData(19, "NEXT: MEADOW")]   // the zones go round
    public void TheBar_NamesTheZoneItLeadsTo(int level, string text)
    {
        using var s = new StartScreen(level, 0f);
        Assert.Equal(text, s.Bar.nextZoneText!.text);
    }
}

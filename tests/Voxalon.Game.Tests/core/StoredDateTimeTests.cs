using Voxalon.Engine;
using Voxalon.Game.Core;
using Voxalon.Game.Gifts;
using Voxalon.Game.Powerups;
using Voxalon.Game.Tests.Profile;

namespace Voxalon.Game.Tests.Core;

/// <summary>Stored start times that the game cannot have written, read by both of their owners over several starts.</summary>
public class StoredDateTimeTests
{
    // The headless clock's time; the cases below are relative to it.
    private static readonly DateTime _now = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Local);

    public static TheoryData<string, string> BadStarts => new()
    {
        // stored text, what becomes of it: "absent" (a fresh start now) or "unreadable" (the owner's own rule)
        { StoredDateTime.Write(DateTime.MaxValue), "absent" },
        { StoredDateTime.Write(DateTime.MinValue), "absent" },
        { StoredDateTime.Write(_now.AddDays(3)), "absent" },
        { StoredDateTime.Write(_now.AddYears(-150)), "absent" },
        { "not a date", "unreadable" },
        { new string('7', 100_000), "unreadable" },
    };

    [Theory]
    [MemberData(nameof(BadStarts))]
    public void AnImplausibleOrUnreadableStart_IsWarnedOnceOverManyStarts_AndNeverThrows(string stored, string becomes)
    {
        using var s = new StartScreenGame(p =>
        {
            p.SetInt("Level", 3);
            p.SetInt("AskedForRating", 1);
            p.SetString("ZoomOutTimerStart", stored);
            p.SetString("LimitedOffer", "Unicorn");
            p.SetInt("LimitedOfferDisplayed_Unicorn", 1);
            p.SetString("LimitedOfferTimeStart", stored);
        });
        Assert.Equal(_now, s.Host.Clock.LocalNow);
        var zoom = s.Host.Scenes.FindObjectOfType<ZoomOutControl>(true)!;
        var offer = s.Host.Scenes.FindObjectOfType<SpecialOfferControl>(true)!;

        // Either way the offer's window is a fresh 12 hours; only an absent start is written anew.
        Assert.Equal("Unicorn", offer.Offer!.tag);
        Assert.Equal(_now.AddHours(SpecialOfferControl.totalHours), offer.OfferEnd);
        if (becomes == "absent")
        {
            Assert.Equal(StoredDateTime.Write(_now), s.Prefs.GetString("LimitedOfferTimeStart", "?"));
            Assert.False(zoom.IsBoostOn);
            Assert.Equal("", s.Prefs.GetString("ZoomOutTimerStart", "?"));
        }
        else
        {
            Assert.Equal(stored, s.Prefs.GetString("LimitedOfferTimeStart", "?"));
            Assert.True(zoom.IsBoostOn); // an unreadable start: a boost of full length from this start
        }

        s.Restart();
        s.Restart();
        var warnings = s.Host.Log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();
        Assert.Single(warnings, m => m.Contains("ZoomOutTimerStart"));
        Assert.Single(warnings, m => m.Contains("LimitedOfferTimeStart"));
        Assert.All(warnings, m => Assert.True(m.Length < 300, m));
        Assert.DoesNotContain(s.Host.Log.Entries, e => e.Level == LogLevel.Error);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-2.0)]
    [InlineData(47.0)]   // a later time zone than the one it was written in
    public void APlausibleStart_IsKept_AndNothingIsLogged(double hoursAhead)
    {
        var start = _now.AddHours(hoursAhead);
        using var s = new StartScreenGame(p =>
        {
            p.SetInt("Level", 3);
            p.SetInt("AskedForRating", 1);
            p.SetString("LimitedOffer", "Unicorn");
            p.SetInt("LimitedOfferDisplayed_Unicorn", 1);
            p.SetString("LimitedOfferTimeStart", StoredDateTime.Write(start));
        });
        var offer = s.Host.Scenes.FindObjectOfType<SpecialOfferControl>(true)!;
        Assert.Equal(start.AddHours(SpecialOfferControl.totalHours), offer.OfferEnd);
        Assert.DoesNotContain(s.Host.Log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("TimeStart"));
    }
}

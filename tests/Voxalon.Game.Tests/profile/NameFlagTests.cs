/*
 * Drives the name field, flag picker and rank badge of the start screen by taps and typing, then
 * compares the display with the preference store. Several tests also open the end screen, because
 * the player's row there must show the same name and flag. Restarting the harness game keeps its
 * store, which is how persistence is checked. An open keyboard or flag picker blocks the tap that
 * would start a match, so tests that start one close these first.
 */
using System.Text.RegularExpressions;
using Voxalon.Game.Core;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.UI;

namespace Voxalon.Game.Tests.Profile;

public class NameFlagTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(123)]
    public void FirstStart_StoresAnAnonNameOfFourDigits_AndShowsTheFallbackFlag(int seed)
    {
        using var s = new StartScreenGame(seed: seed);
        var name = s.Prefs.GetString("PlayerName", "");
        var m = Regex.Match(name, @"^Anon(\d{4})$");
        Assert.True(m.Success, name);
        // The pattern would accept 0000 to 9999; the range is narrower, leaving out leading zeros
        // and 9999.
        Assert.InRange(int.Parse(m.Groups[1].Value), 1000, 9998);
        Assert.Equal(name, s.NameField.text);
        Assert.Same(FlagsCatalogue.Sprites[0], s.ShownFlag);
        // Exactly one toggle is on, and it belongs to the fallback flag.
        Assert.Equal(new[] { 0 }, s.Flags.Where(f => f.Toggle!.isOn).Select(f => f.countryCode));
    }

    [Fact]
    public void StoredName_IsShownAndKept()
    {
        using var s = new StartScreenGame(p => p.SetString("PlayerName", "Zed"));
        Assert.Equal("Zed", s.NameField.text);
        Assert.Equal("Zed", s.Prefs.GetString("PlayerName", ""));
    }

    /// <summary>
    /// The limit is 12 characters. The padded text has 13, so only its final space is lost, while
    /// the leading and double spaces stay.
    /// </summary>
    [Theory]
    [InlineData("Mika", "Mika")]
    [InlineData("  two  words ", "  two  words")] // the field's limit cuts, nothing trims
    [InlineData("ABCDEFGHIJKLMNOPQRST", "ABCDEFGHIJKL")]
    public void TypedName_IsStoredAsTheFieldHoldsIt_WithinTheFieldsLimit(string typed, string stored)
    {
        using var s = new StartScreenGame();
        s.EnterName(typed);
        Assert.Equal(stored, s.Prefs.GetString("PlayerName", "?"));
        Assert.Equal(NameFlagSelectionControl.IdlePlaceholder, s.Panel.placeholderText!.text);
        Assert.False(OnScreenKeyboard.IsOpen);
    }

    /// <summary>
    /// An empty name is stored as it is and shown as You. The next start treats it like a missing
    /// name and generates an Anon one.
    /// </summary>
    [Fact]
    public void ClearedName_IsStoredEmpty_ShowsYouThere_AndOnTheEndScreen_AndTheNextStartMakesANewOne()
    {
        using var s = new StartScreenGame(p => p.SetString("PlayerName", "Mika"));
        s.EnterName("");
        Assert.Equal("", s.Prefs.GetString("PlayerName", "?"));
        Assert.True(s.Panel.placeholderText!.enabled);
        Assert.Equal("You", s.Panel.placeholderText.text);

        // Opens the end screen directly, with no match played, to read the player's row.
        EndScreenControl.Instance!.Initialize(0);
        s.Game.Frames(2);
        var me = EndScreenControl.Instance.allDisplayInfo.Single(d => d.displayObject.isPlayer).displayObject;
        Assert.Equal("You", me.playerName!.text);

        s.Restart();
        Assert.Matches(@"^Anon\d{4}$", s.Prefs.GetString("PlayerName", ""));
        Assert.Equal(s.Prefs.GetString("PlayerName", ""), s.NameField.text);
    }

    /// <summary>
    /// The emoji takes two UTF-16 units, so that name is 13 long. A plain cut at 12 would keep half
    /// of the pair; the reading stops at 11 instead.
    /// </summary>
    public static TheoryData<string, string> LongStoredNames => new()
    {
        { new string('W', 100_000), "WWWWWWWWWWWW" },
        { "ABCDEFGHIJKLM", "ABCDEFGHIJKL" },
        { "ABCDEFGHIJK\U0001F600", "ABCDEFGHIJK" },  // half a pair is never shown
        { "ABCDEFGHIJKL", "ABCDEFGHIJKL" },
    };

    [Theory]
    [MemberData(nameof(LongStoredNames))]
    public void StoredName_IsReadWithinTheFieldsLimit_OnTheStartAndTheEndScreen(string stored, string shown)
    {
        using var s = new StartScreenGame(p => p.SetString("PlayerName", stored));
        Assert.Equal(shown, s.NameField.text);
        EndScreenControl.Instance!.Initialize(0);
        s.Game.Frames(2);
        var me = EndScreenControl.Instance.allDisplayInfo.Single(d => d.displayObject.isPlayer).displayObject;
        Assert.Equal(shown, me.playerName!.text);
        Assert.Equal(stored, s.Prefs.GetString("PlayerName", "")); // reading changes nothing stored
    }

    [Fact]
    public void WhileTyping_ATapDoesNotStart_NorDoesTheTapThatEndsTheEdit()
    {
        using var s = new StartScreenGame();
        s.Tap(s.NameField);
        Assert.True(OnScreenKeyboard.IsOpen);
        Assert.Equal("", s.Panel.placeholderText!.text);
        Assert.True(s.Panel.IsItemStoppingStart());

        // This tap only ends the edit, leaving the game in Pregame. The same tap repeated with the
        // keyboard closed starts the match.
        s.Tap(s.FieldPoint);
        Assert.False(OnScreenKeyboard.IsOpen);
        Assert.Equal(GameManager.GameState.Pregame, s.State);

        s.Tap(s.FieldPoint);
        Assert.Equal(GameManager.GameState.GameStarting, s.State);
    }

    [Theory]
    [InlineData(5)]
    [InlineData(2)]
    public void ChoosingAFlag_ShowsItAtOnce_KeepsThePickerOpen_StoresIt_AndIsTheOneOnAfterARestart(int code)
    {
        using var s = new StartScreenGame();
        s.Tap(s.Panel.currentFlagImage!);
        s.Settle();
        Assert.True(s.Panel.PickerOpen);
        // Sampled after the picker has opened, so a higher count below comes from choosing the
        // flag.
        int ticks = s.TickCount;

        s.Tap(s.Flags[code]);
        Assert.Equal(code, s.Prefs.GetInt("PlayerFlag", -1));
        Assert.Same(FlagsCatalogue.Sprites[code], s.ShownFlag);
        Assert.True(s.Panel.PickerOpen);
        Assert.True(s.TickCount > ticks);
        Assert.Equal(new[] { code }, s.Flags.Where(f => f.Toggle!.isOn).Select(f => f.countryCode));

        // Stays open and vetoes the start until closed.
        s.Tap(s.FieldPoint);
        Assert.Equal(GameManager.GameState.Pregame, s.State);
        Assert.True(s.Panel.PickerOpen);

        // The choice survives the restart but the open picker does not.
        s.Restart();
        Assert.False(s.Panel.PickerOpen);
        Assert.Same(FlagsCatalogue.Sprites[code], s.ShownFlag);
        Assert.Equal(new[] { code }, s.Flags.Where(f => f.Toggle!.isOn).Select(f => f.countryCode));
    }

    [Fact]
    public void ChosenFlag_IsTheOneTheEndScreenShowsForThePlayer()
    {
        using var s = new StartScreenGame();
        s.Tap(s.Panel.currentFlagImage!);
        s.Settle();
        // Flag 6 differs from the fallback 0, so an end screen that ignored the choice would fail
        // here.
        s.Tap(s.Flags[6]);
        EndScreenControl.Instance!.Initialize(0);
        s.Game.Frames(2);
        var me = EndScreenControl.Instance.allDisplayInfo.Single(d => d.displayObject.isPlayer).displayObject;
        Assert.Same(FlagsCatalogue.Sprites[6], me.flagImage!.sprite);
    }

    [Fact]
    public void FlagButtonAndCloseControl_OpenAndCloseThePicker_ThenATapStarts()
    {
        using var s = new StartScreenGame();
        s.Tap(s.Panel.currentFlagImage!);
        s.Settle();
        Assert.True(s.Panel.PickerOpen);
        s.Tap(s.Panel.anim!.transform.Find("FlagPicker/Card/Close")!);
        s.Settle();
        Assert.False(s.Panel.PickerOpen);
        Assert.Equal(-1, s.Prefs.GetInt("PlayerFlag", -1)); // looking is not choosing

        // The same method opens a closed picker and closes an open one, as the two calls show.
        s.Panel.OnFlagActivate();
        Assert.True(s.Panel.PickerOpen);
        s.Panel.OnFlagActivate();
        Assert.False(s.Panel.PickerOpen);
        s.Settle();

        // With the picker closed nothing vetoes the start, so the tap on the field goes through.
        s.Tap(s.FieldPoint);
        Assert.Equal(GameManager.GameState.GameStarting, s.State);
    }

    [Fact]
    public void StoredCodeWithoutARecord_ShowsAndMarksTheFirstFlag_WithoutRewritingIt()
    {
        // No flag has this code, so the display falls back to index 0. The stored 9999 is left
        // alone.
        using var s = new StartScreenGame(p => p.SetInt("PlayerFlag", 9999));
        Assert.Same(FlagsCatalogue.Sprites[0], s.ShownFlag);
        Assert.Equal(new[] { 0 }, s.Flags.Where(f => f.Toggle!.isOn).Select(f => f.countryCode));
        Assert.Equal(9999, s.Prefs.GetInt("PlayerFlag", -1));
    }

    [Fact]
    public void RankBadge_IsTheCurrentRanksPicture()
    {
        using var s = new StartScreenGame();
        var ranks = RankManager.Instance!;
        Assert.NotNull(s.Panel.rankImage!.sprite);
        // The current rank is an index into the rank list, and the badge must use that entry's own
        // sprite.
        Assert.Same(ranks.allRanks[ranks.ReturnCurrentRank()].sprite, s.Panel.rankImage.sprite);
    }

    [Fact]
    public void NameField_ShowsItsLimitAsThePlayerReachesIt()
    {
        using var s = new StartScreenGame();
        var counter = s.Host.Scenes.FindObjectOfType<CharacterLimitCounter>()!;
        Assert.False(counter.counter!.enabled); // not editing: no counter
        s.Tap(s.NameField);
        // Select all and delete first, because the field already holds the generated Anon name,
        // which would count towards the limit.
        s.Key(Engine.Key.A, Engine.Key.LeftControl);
        s.Key(Engine.Key.Backspace);
        s.Type("山田花子");
        s.Game.Frames(1);
        Assert.True(counter.counter.enabled);
        Assert.Equal("4/12", counter.counter.text);
        Assert.False(counter.limitOutline!.enabled);
        // Four characters are already in, so eight of these twelve fit and the rest are dropped.
        // Reaching the limit also changes the counter's colour and turns on the outline.
        s.Type("Zoë Müller-X"); // twelve more: cut at the limit
        s.Game.Frames(1);
        Assert.Equal(12, s.NameField.text.Length);
        Assert.Equal("12/12", counter.counter.text);
        Assert.Equal(counter.fullColor, counter.counter.color);
        Assert.True(counter.limitOutline.enabled);
    }
}

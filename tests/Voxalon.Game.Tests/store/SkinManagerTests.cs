/*
 * Exercises SkinManager over a small catalogue: which skin and hat are active, what counts as
 * unlocked, what is saved, which locked items can be drawn, and how GFXSkinManager dresses the
 * player in the result. Create builds the game, the manager and a player; a test then drives the
 * manager or the player's GFXSkinManager and reads back preferences, records and scene objects.
 * The preference store carries the saved state, so a test can seed keys such as "Skin_Red" before
 * calling Create. The returned TestGame belongs to the test, which disposes it.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.Store;

public class SkinManagerTests
{
    private static readonly Material _basicMat = new("Basic");
    private static readonly Material _redMat = new("Red");
    private static readonly Material _noHatMat = new("NoHat");

    private static GameObject Decoration(string name) => GameObject.CreateTemplate(name);
    private static GameObject HatModel(string name) => GameObject.CreateTemplate(name);

    /// <summary>A small catalogue: Basic, Red, a hatless skin with decorations, a rewarded and a paid locked skin; three hats.</summary>
    private static (TestGame g, SkinManager sm, CharacterControl player) Create(MemoryPreferenceStore? prefs = null, Action<SkinManager>? edit = null)
    {
        SkinManager sm = null!;
        CharacterControl player = null!;
        var g = new TestGame(_ =>
        {
            var managers = new GameObject("Managers");
            managers.AddComponent<AllCharacterManager>();
            sm = managers.AddComponent<SkinManager>(s =>
            {
                // The tests address these records by position (allSkins[2] is the hatless skin,
                // allHats[1] the Cone), so a new record belongs at the end of its list.
                s.allSkins.Add(new SkinDetails { tag = "Basic", playerMat = _basicMat, unlocked = true });
                s.allSkins.Add(new SkinDetails { tag = "Red", playerMat = _redMat, cost = 100 });
                s.allSkins.Add(new SkinDetails { tag = "NoHat", playerMat = _noHatMat, allowHats = false, cost = 300, isRare = true, additionalObjects = [Decoration("Ears"), Decoration("Tail")] });
                s.allSkins.Add(new SkinDetails { tag = "Video", playerMat = _redMat, isRewarded = true, cost = 0 });
                s.allSkins.Add(new SkinDetails { tag = "Cheap", playerMat = _redMat, cost = 150 });
                // This record has no hatTemplate, which is why wearing it leaves currentHat null.
                s.allHats.Add(new HatDetails { tag = "Basic", unlocked = true });
                s.allHats.Add(new HatDetails { tag = "Cone", hatTemplate = HatModel("Cone"), offset = new Vector3(0, 0.5f, 0), cost = 200 });
                s.allHats.Add(new HatDetails { tag = "Crown", hatTemplate = HatModel("Crown"), offset = new Vector3(0, 0.4f, 0), cost = 900, isRare = true });
                // Runs after the catalogue is filled, so a test can change a record in place or
                // append its own.
                edit?.Invoke(s);
            });
            var go = new GameObject("Player");
            var body = new GameObject("Body", go.transform).AddComponent<MeshRenderer>(r => r.sharedMaterial = _basicMat);
            var skins = go.AddComponent<GFXSkinManager>(x => x.bodyRenderer = body);
            var steering = go.AddComponent<PlayerController>(p => p.enabled = false);
            player = go.AddComponent<CharacterControl>(c => { c.movementController = steering; c.skinManager = skins; c.bodyRenderer = body; });
            // Set last because the two components refer to each other, and the character does not
            // exist yet when skins is added.
            skins.attachedCharacter = player;
        }, prefs: prefs);
        // After this frame the player already wears the active skin, and the tests start from that
        // state.
        g.Frames(1);
        return (g, sm, player);
    }

    [Fact]
    public void FirstStart_ReadsBasic_AndAnUnknownTagFallsBackToTheFirstRecord()
    {
        var (g, sm, player) = Create();
        using (g)
        {
            Assert.Equal("Basic", SkinManager.GetActiveSkin());
            Assert.Equal("Basic", SkinManager.GetActiveHat());
            Assert.Same(sm.allSkins[0], sm.ReturnActiveSkinDetails());
            Assert.Same(sm.allSkins[0], player.skinManager!.thisSkin);
            Assert.Null(player.skinManager.currentHat); // the default hat is no hat
        }
        var prefs = new MemoryPreferenceStore();
        prefs.SetString("ActiveSkin", "Gone");
        // With the first record renamed to "Plain", neither the saved "Gone" nor "Basic" matches a
        // skin, so the result can only come from the position in the list.
        var (g2, sm2, _) = Create(prefs, s => s.allSkins[0].tag = "Plain");
        using (g2) Assert.Equal("Plain", sm2.ReturnActiveSkinDetails()!.tag);
    }

    [Fact]
    public void Records_ArePrivateCopies_UnlocksNeverTouchTheAuthoredOnes()
    {
        var authored = new SkinDetails { tag = "Mine", cost = 100 };
        var (g, sm, _) = Create(edit: s => s.allSkins.Add(authored));
        using var _ = g;
        sm.UnlockSkin("Mine", false);
        // Looked up by tag, because the manager holds a different object from the authored one.
        Assert.True(sm.allSkins.Single(s => s.tag == "Mine").unlocked);
        Assert.False(authored.unlocked);
        Assert.DoesNotContain(authored, sm.allSkins);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void Unlocked_ExactlyWhenTheKeyHoldsOne_OrTheRecordSaysSo(int key, bool unlocked)
    {
        // The keys are written before Create, so the manager meets them at start-up. Only the
        // exact value 1 unlocks: 2 is refused just as 0 is.
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("Skin_Red", key);
        prefs.SetInt("Hat_Cone", key);
        var (g, sm, _) = Create(prefs);
        using var _ = g;
        Assert.Equal(unlocked, sm.IsSkinUnlocked("Red"));
        Assert.Equal(unlocked, sm.IsHatUnlocked("Cone"));
        Assert.Equal(unlocked, sm.allSkins[1].unlocked);
        Assert.True(sm.IsSkinUnlocked("Basic")); // authored as unlocked, no key needed
        Assert.False(prefs.HasKey("Skin_Basic"));
        // Written after start-up and still seen by the next call, so the answer for a tag without
        // a record comes from the store at the time of asking.
        prefs.SetInt("Skin_Unknown", 1);
        Assert.True(sm.IsSkinUnlocked("Unknown")); // no record: the key alone decides
    }

    [Fact]
    public void UnlockByTag_PersistsAndOptionallyMakesActive_WithoutDressingTheCharacter()
    {
        var (g, sm, player) = Create();
        using var _ = g;
        sm.UnlockSkin("Red", false);
        Assert.Equal(1, g.Prefs.GetInt("Skin_Red"));
        Assert.Equal("Basic", SkinManager.GetActiveSkin());
        sm.UnlockHat("Cone", true);
        Assert.Equal("Cone", SkinManager.GetActiveHat());
        Assert.True(sm.allHats[1].unlocked);
        // Making a hat active by tag saves the choice only. Dressing the player as well takes
        // UnlockObject, as the next test shows.
        Assert.Null(player.skinManager!.currentHat);
    }

    [Fact]
    public void ChoosingAHat_WhileTheSkinForbidsHats_BringsBackTheDefaultSkin()
    {
        var (g, sm, player) = Create();
        using var _ = g;
        var skins = player.skinManager!;
        // With true as second argument, UnlockObject both unlocks the record and puts it on the
        // player, here a skin with allowHats set to false.
        sm.UnlockObject(sm.allSkins[2], true);
        Assert.Same(_noHatMat, skins.bodyRenderer!.sharedMaterial);
        Assert.False(skins.hatsAllowed);

        sm.UnlockObject(sm.allHats[1], true);

        Assert.Equal("Cone", g.Prefs.GetString("ActiveHat"));
        // The hatless skin cannot stay under a chosen hat, so the saved skin moves from "NoHat" to
        // "Basic" and the body material follows it.
        Assert.Equal("Basic", g.Prefs.GetString("ActiveSkin"));
        Assert.Same(_basicMat, skins.bodyRenderer.sharedMaterial);
        Assert.True(skins.currentHat!.activeSelf);
        // The hat sits at its record's offset, measured from its parent.
        Assert.Equal(new Vector3(0, 0.5f, 0), skins.currentHat.transform.localPosition);
    }

    [Fact]
    public void HatUnderAHatlessSkin_IsHiddenAndComesBackWithTheNextSkin()
    {
        var (g, sm, player) = Create();
        using var _ = g;
        var skins = player.skinManager!;
        skins.UpdateHat(sm.allHats[2]);
        var hat = skins.currentHat!;
        skins.UpdatePlayerMaterial(sm.allSkins[2]);
        Assert.False(hat.activeSelf);
        skins.UpdatePlayerMaterial(sm.allSkins[1]);
        Assert.True(hat.activeSelf);
        // The same object returns, so the hat was switched off and on rather than built again.
        Assert.Same(hat, skins.currentHat);
        // A hat put on while hats are forbidden starts hidden.
        skins.UpdatePlayerMaterial(sm.allSkins[2]);
        skins.UpdateHat(sm.allHats[1]);
        Assert.False(skins.currentHat!.activeSelf);
        // The replaced Crown must be gone once a frame has passed; nothing is claimed about the
        // moment before.
        g.Frames(1);
        Assert.False(hat.IsAlive());
        // No template: no hat at all.
        skins.UpdateHat(sm.allHats[0]);
        Assert.Null(skins.currentHat);
    }

    [Fact]
    public void SkinUpdated_FiresBeforeTheHatAndTheDecorationsChange_AndOldDecorationsGo()
    {
        var (g, sm, player) = Create();
        using var _ = g;
        var skins = player.skinManager!;
        skins.UpdateHat(sm.allHats[1]);
        skins.UpdatePlayerMaterial(sm.allSkins[2]);
        // ToList takes a copy, since the manager's own list is empty after the next skin change
        // and the old decorations are still to be checked.
        var decorations = skins.additionalSkinObjects!.ToList();
        Assert.Equal(new[] { "Ears", "Tail" }, decorations.Select(d => d.name));
        Assert.All(decorations, d => Assert.Same(skins.bodyRenderer!.transform, d.transform.parent));

        // Start values that the handler would not leave behind: if the event never fired, null
        // would fail Assert.False and -1 would fail the count.
        bool? hatShownAtEvent = null;
        int decorationsAtEvent = -1;
        skins.SkinUpdated += _ => { hatShownAtEvent = skins.currentHat!.activeSelf; decorationsAtEvent = skins.additionalSkinObjects!.Count; };
        skins.UpdatePlayerMaterial(sm.allSkins[1]);
        // Red allows hats, yet at the event the Cone is still hidden and both decorations of the
        // former skin are still listed. Listeners therefore see the state before those changes.
        Assert.False(hatShownAtEvent);
        Assert.Equal(2, decorationsAtEvent);
        Assert.Empty(skins.additionalSkinObjects!);
        g.Frames(1);
        Assert.All(decorations, d => Assert.False(d.IsAlive()));
    }

    [Fact]
    public void RandomLockedItem_RewardedPassesAnyPrice_PaidBelowTheMinimumNever_NoneWhenAllUnlocked()
    {
        var (g, sm, _) = Create();
        using var _ = g;
        // With a minimum of 200, Red (100) and Cheap (150) drop out, and Cone at exactly 200 stays
        // in. Video costs 0 but passes because it is rewarded. The many draws make it very
        // unlikely that one of the four candidates is missed, provided the draw is roughly even.
        var drawn = Enumerable.Range(0, 200).Select(_ => sm.ReturnRandomLockedItem(200, false)!.tag).ToHashSet();
        Assert.Equal(new HashSet<string> { "NoHat", "Video", "Cone", "Crown" }, drawn);
        // A minimum of -1 excludes no price here, so the rare flag alone narrows the locked items
        // to NoHat and Crown.
        var rare = Enumerable.Range(0, 100).Select(_ => sm.ReturnRandomLockedItem(-1, true)!.tag).ToHashSet();
        Assert.Equal(new HashSet<string> { "NoHat", "Crown" }, rare);
        foreach (var s in sm.allSkins) sm.UnlockSkin(s.tag, false);
        foreach (var h in sm.allHats) sm.UnlockHat(h.tag, false);
        Assert.Null(sm.ReturnRandomLockedItem(-1, false));
    }

    [Fact]
    public void SetActiveSkin_AndSetUnlockableObject_IgnoreRecordsOfAnotherKind()
    {
        var (g, sm, player) = Create();
        using var _ = g;
        // A plain base record is neither skin nor hat, so it must write no key under either prefix
        // and leave the worn skin alone.
        var odd = new UnlockableObjectDetails { tag = "Odd" };
        sm.UnlockObject(odd, true);
        player.skinManager!.SetUnlockableObject(odd);
        Assert.Same(sm.allSkins[0], player.skinManager.thisSkin);
        Assert.False(g.Prefs.HasKey("Skin_Odd") || g.Prefs.HasKey("Hat_Odd"));
        player.skinManager.SetUnlockableObject(sm.allSkins[1]);
        Assert.Same(_redMat, player.skinManager.bodyRenderer!.sharedMaterial);
    }

    [Fact]
    public void SecondSkinManager_LogsAnErrorAndGoes()
    {
        var (g, sm, _) = Create();
        using var _ = g;
        var second = new GameObject("Another").AddComponent<SkinManager>();
        g.Frames(1);
        // The first manager keeps its place as Instance, and the newcomer is the one removed.
        Assert.Same(sm, SkinManager.Instance);
        Assert.False(second.IsAlive());
        Assert.True(g.Host.Log.Contains(LogLevel.Error, Singleton.DuplicateMessage));
    }
}

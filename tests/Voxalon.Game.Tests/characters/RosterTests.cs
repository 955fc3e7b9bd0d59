/*
 * Checks who counts as being in the match: the order in which AllCharacterManager lists
 * characters, how it finds the player, when it reports being ready, and what elimination and
 * activation change. Further tests cover the tile claims kept by AIManager, the removal of
 * duplicate managers, and the name tags of opponents. Roster tests build minimal characters with
 * Bare inside a TestGame, while tests that need bodies, skins or tags use CharacterField. Objects
 * register and start in the first frame, so what is set or asserted before Frames(1) concerns the
 * state before start-up.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Profile;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.Characters;

public class RosterTests
{
    /// <summary>
    /// Apart from the name, the type of movement controller is the only difference between a player
    /// and an opponent here. The controller is added disabled so that it does not steer, and is
    /// handed to CharacterControl before the first frame, when registration reads it.
    /// </summary>
    private static CharacterControl Bare(string name, bool player)
    {
        var go = new GameObject(name);
        MovementController m = player ? go.AddComponent<PlayerController>(p => p.enabled = false) : go.AddComponent<AIMovementControl>(a => a.enabled = false);
        return go.AddComponent<CharacterControl>(c => c.movementController = m);
    }

    [Theory]
    [InlineData("ABCP")]
    [InlineData("PABC")]
    [InlineData("APBC")]
    public void Registration_PutsOpponentsInReverseOrderAndThePlayerLast(string order)
    {
        // The result is the same as putting each opponent at the front and the player at the end.
        // For APBC the list would grow as A, AP, BAP, CBAP.
        using var g = new TestGame(_ =>
        {
            new GameObject("Managers").AddComponent<AllCharacterManager>();
            foreach (char ch in order) Bare(ch.ToString(), ch == 'P');
        });
        g.Frames(1);
        var roster = AllCharacterManager.Instance!;
        Assert.Equal("CBAP", string.Concat(roster.allCharacters.Select(c => c.name)));
        // Both lists must agree on the order, since one shows the characters in play and the other
        // also keeps eliminated ones.
        Assert.Equal("CBAP", string.Concat(roster.allCharactersConstant.Select(c => c.name)));
        Assert.Equal("P", roster.ReturnPlayerCharacter()!.name);
    }

    [Fact]
    public void PlayerCharacter_IsTheRegisteredPlayer_EvenOnceEliminated_AndNoneWithoutOne()
    {
        CharacterControl a = null!, p = null!;
        using var g = new TestGame(_ =>
        {
            new GameObject("Managers").AddComponent<AllCharacterManager>();
            a = Bare("A", false);
            p = Bare("P", true);
        });
        var roster = AllCharacterManager.Instance!;
        Assert.Null(roster.PlayerCharacter); // nobody has registered before the first frame
        g.Frames(1);
        Assert.Same(p, roster.PlayerCharacter);
        Assert.Same(p, roster.ReturnPlayerCharacter());
        // Elimination does not take the player away from the roster's lookup. Only destroying the
        // object does, and the lookup then gives null and not a dead reference.
        p.Kill(null);
        Assert.Same(p, roster.PlayerCharacter);
        GameObject.DestroyImmediate(p.gameObject);
        Assert.Null(roster.PlayerCharacter);
    }

    [Fact]
    public void Roster_IsReadyAtTheEndOfTheFrameAfterTheFirstRegistration_AndSaysSoOnce()
    {
        CharacterControl p = null!;
        AIMovementControl opponent = null!;
        using var g = new TestGame(_ =>
        {
            new GameObject("Managers").AddComponent<AllCharacterManager>();
            var go = new GameObject("A");
            opponent = go.AddComponent<AIMovementControl>(); // enabled: it starts, and waits for the roster
            go.AddComponent<CharacterControl>(c => c.movementController = opponent);
            p = Bare("P", true);
        });
        var roster = AllCharacterManager.Instance!;
        var heard = new List<string>();
        // The handler records IsReady at the moment it runs, so "early True" proves that the flag
        // is set before the event is raised.
        roster.Ready += () => heard.Add("early " + roster.IsReady);
        g.Frames(1);
        // Registration happens in the first frame, but readiness follows a frame later. Until then
        // the waiting opponent must not have been given a player, even though the player is
        // already registered.
        Assert.False(roster.IsReady);
        Assert.Null(opponent.PlayerCharacter);
        g.Frames(1);
        Assert.True(roster.IsReady);
        Assert.Equal(new[] { "early True" }, heard);
        Assert.Same(p, opponent.PlayerCharacter);

        // Late subscribers hear at once; later registrations announce nothing again.
        roster.WhenReady(() => heard.Add("late"));
        Assert.Equal(new[] { "early True", "late" }, heard);
        // A and P were there from the start, so B makes three. It joins the list without Ready
        // being raised a second time.
        Bare("B", false);
        g.Frames(3);
        Assert.Equal(3, roster.allCharacters.Count);
        Assert.Equal(new[] { "early True", "late" }, heard);
    }

    [Fact]
    public void Roster_WithoutCharacters_NeverBecomesReady()
    {
        // Readiness is set off by a registration and not by time passing, so running more frames
        // over an empty roster changes nothing.
        using var g = new TestGame(_ => new GameObject("Managers").AddComponent<AllCharacterManager>());
        g.Frames(5);
        Assert.False(AllCharacterManager.Instance!.IsReady);
    }

    [Fact]
    public void Registering_Twice_AndReportingAnEliminationTwice_ChangeNothing()
    {
        CharacterControl a = null!, b = null!, c = null!;
        using var g = new TestGame(_ =>
        {
            new GameObject("Managers").AddComponent<AllCharacterManager>();
            a = Bare("A", false); b = Bare("B", false); c = Bare("C", false);
        });
        g.Frames(1);
        var roster = AllCharacterManager.Instance!;
        var added = new List<CharacterControl>();
        var removed = new List<CharacterControl>();
        // Subscribed after the first frame, so the three initial registrations are not heard and a
        // repeated one would be the only entry.
        roster.CharacterAddedToList += x => added.Add(x);
        roster.CharacterRemovedFromList += x => removed.Add(x);
        roster.AddToCharacterList(a);
        Assert.Empty(added);
        Assert.Equal(3, roster.allCharacters.Count);
        a.Kill(null);
        a.Kill(null);
        Assert.Equal(new[] { a }, removed);
        // The constant list still holds the eliminated character, which is why its count stays at
        // 3.
        Assert.Equal(3, roster.allCharactersConstant.Count);
        // Without a registered player the lookup returns null instead of falling back to an
        // opponent.
        Assert.Null(roster.ReturnPlayerCharacter());
    }

    [Fact]
    public void ActivateAllCharacters_StartsEveryCharacterInPlay()
    {
        using var f = new CharacterField(radius: 4);
        var a = f.Spawn(false, new Vector3(-1.5f, 0f, 0f));
        var p = f.Spawn(true, new Vector3(1.5f, 0f, 0f));
        f.Frames(1);
        // Before activation a character is held completely: body frozen, handler and controller
        // disabled, and the pregame idle animation on. The loop below checks that one call
        // reverses each of these for opponent and player alike.
        Assert.Equal(RigidbodyConstraints.FreezeAll, a.rb!.constraints);
        Assert.False(a.characterMovementHandler!.enabled);
        Assert.False(p.movementController!.enabled);
        Assert.True(a.Anim!.GetBool(CharacterControl.PregameIdleBool));
        AllCharacterManager.Instance!.ActivateAllCharacters();
        foreach (var c in new[] { a, p })
        {
            Assert.True(c.GameplayActive);
            Assert.True(c.characterMovementHandler!.enabled && c.movementController!.enabled);
            // Movement is released but rotation stays locked, so collisions cannot tip a character
            // over.
            Assert.Equal(RigidbodyConstraints.FreezeRotation, c.rb!.constraints);
            Assert.False(c.Anim!.GetBool(CharacterControl.PregameIdleBool));
            Assert.True(c.characterMovementHandler.characterCollider!.IsLive);
        }
        // The tile under each starting spot drops as play starts, credited to its character.
        f.Frames(3);
        // Three frames give the collision detectors time to meet the tiles that the characters
        // stand on. More than one tile may have dropped by then, so the check is for at least one.
        Assert.True(a.Tiles >= 1 && p.Tiles >= 1);
        // The detector no longer follows its character.
        Assert.Null(a.characterMovementHandler.characterCollider!.transform.parent);
    }

    [Fact]
    public void CanTargetTile_OnlyIfNoOtherAIHasItAsTarget_EliminatedOnesIncluded()
    {
        AIMovementControl a = null!, b = null!;
        WorldTileControl t1 = null!, t2 = null!;
        using var g = new TestGame(_ =>
        {
            new GameObject("Managers").AddComponent<AIManager>();
            a = new GameObject("A").AddComponent<AIMovementControl>();
            b = new GameObject("B").AddComponent<AIMovementControl>();
            t1 = new GameObject("T1").AddComponent<WorldTileControl>();
            t2 = new GameObject("T2").AddComponent<WorldTileControl>();
        });
        var ai = AIManager.Instance!;
        Assert.True(ai.CanTargetTile(t1, a)); // nobody registered yet
        g.Frames(1);
        Assert.Equal(new[] { a, b }, ai.allAI);
        // A claim is simply the tile held in another AI's currentTileTarget. It blocks b from t1,
        // but not a itself, and it leaves t2 free for b.
        a.currentTileTarget = t1;
        Assert.False(ai.CanTargetTile(t1, b));
        Assert.True(ai.CanTargetTile(t1, a));
        Assert.True(ai.CanTargetTile(t2, b));
        a.enabled = false; // an eliminated opponent keeps its claim
        Assert.False(ai.CanTargetTile(t1, b));
    }

    [Fact]
    public void SecondRoster_WarnsAndDestroysItself()
    {
        using var g = new TestGame(_ => new GameObject("Managers").AddComponent<AllCharacterManager>());
        g.Frames(1);
        // The scene already holds an AllCharacterManager but no AIManager, so this one is the
        // first of its type and survives. Uniqueness is counted per type, which makes only the
        // third object a duplicate.
        var second = new GameObject("Another").AddComponent<AIManager>();
        var third = new GameObject("Again").AddComponent<AIManager>();
        g.Frames(1);
        Assert.True(second.IsAlive());
        Assert.False(third.IsAlive());
        // For this manager type a duplicate is reported as a warning, while DataManager and
        // GameManager report theirs as an error.
        Assert.True(g.Host.Log.Contains(LogLevel.Warning, Singleton.DuplicateMessage));
    }

    [Fact]
    public void NameTags_ShowDistinctProfilesOfTheRankAndTheirFlags()
    {
        using var f = new CharacterField(radius: 5);
        // Eleven opponents are one more than rank 0 has profiles, which forces a draw from another
        // rank. At 0.9 apart they run from X -4.5 to 4.5.
        var opponents = Enumerable.Range(0, 11).Select(i => f.Spawn(false, new Vector3(i * 0.9f - 4.5f, 0f, 0f))).ToList();
        f.Frames(1);
        var tags = opponents.Select(o => o.GetComponentInChildren<AIPlayerNameControl>(true)!).ToList();
        var profiles = tags.Select(t => t.Profile!).ToList();
        Assert.Equal(11, profiles.Distinct().Count());
        // Rank 0 has ten profiles: those come first, the eleventh is from another rank.
        Assert.Equal(10, profiles.Count(p => p.rank == 0));
        foreach (var t in tags)
        {
            var label = t.nameText!;
            Assert.Equal(t.Profile!.playerName, label.text);
            // Label and flag must come from the same profile, so the sprite is looked up by that
            // profile's country code and compared by reference.
            Assert.Same(FlagsCatalogue.Sprites[t.Profile.countryCode], label.sprite);
        }
    }

    [Fact]
    public void NameTags_RunOutOfProfiles_GetAnonymousNames()
    {
        using var f = new CharacterField(radius: 3, extra: _ => { });
        // Replaced before the first frame, because tags pick their profile as they start. With two
        // opponents and one profile, one of them has to fall back to a generated name.
        RankManager.Instance!.allPlayerProfiles = new List<PlayerProfile> { new() { playerName = "Solo", countryCode = 3 } };
        var a = f.Spawn(false, new Vector3(-1f, 0f, 0f));
        var b = f.Spawn(false, new Vector3(1f, 0f, 0f));
        f.Frames(1);
        // Which opponent gets the real profile is left open. Sorting puts "Anon" before "Solo", so
        // the indexes below hold either way.
        var names = new[] { a, b }.Select(o => o.GetComponentInChildren<AIPlayerNameControl>()!.Profile!.playerName).OrderBy(n => n).ToList();
        Assert.Equal("Solo", names[1]);
        Assert.Matches("^Anon[0-9]{4}$", names[0]);
    }

    [Fact]
    public void NameTag_WithIsCN_IsHiddenForTheWholeMatch()
    {
        using var f = new CharacterField(radius: 3);
        var o = f.Spawn(false, Vector3.Zero);
        var tag = o.GetComponentInChildren<AIPlayerNameControl>()!;
        // Set before the first frame so that the tag sees it when it starts.
        tag.isCN = true;
        f.Frames(2);
        Assert.False(tag.gameObject.activeSelf);
        // Hiding the tag does not skip its setup: the flag has still been assigned.
        Assert.NotNull(tag.flagRenderer!.sprite);
    }

    [Fact]
    public void NameTag_IsLiftedByTallSkins()
    {
        using var f = new CharacterField(radius: 3);
        var o = f.Spawn(false, Vector3.Zero);
        var tag = o.GetComponentInChildren<AIPlayerNameControl>()!;
        // This is the resting position, read before start-up or a skin can move the tag.
        var start = tag.transform.localPosition;
        f.Frames(1);
        var bunny = SkinManager.Instance!.allSkins.First(s => s.tag == "Bunny");
        o.UpdatePlayerMaterial(bunny);
        Assert.Equal(start + bunny.nameTagOffset, tag.transform.localPosition);
        // The second skin brings the tag back to its start, which shows that an offset is applied
        // to the resting position and not added to the previous offset. Added up, the bunny's lift
        // would remain.
        o.UpdatePlayerMaterial(SkinManager.Instance.allSkins[1]);
        Assert.Equal(start, tag.transform.localPosition);
    }
}

/*
 * Boots a complete game with the sound muted and checks that what a player would hear appears on
 * the screen instead, as a caption, a fuse reading, a feed entry or a banner. A test gets its game
 * from Muted, sets the match to Ingame and causes the event directly with Push, Activate or Kill.
 * It then reads the display, mostly after stepping a frame or two. Characters and the bomb's
 * holder are reached through static state, so Muted must have returned before Player is used.
 */
using System.Numerics;
using Voxalon.Engine;
using Voxalon.Engine.Storage;
using Voxalon.Game.Arena;
using Voxalon.Game.Audio;
using Voxalon.Game.BombTag;
using Voxalon.Game.Characters;
using Voxalon.Game.Core;
using Voxalon.Game.Match;
using Voxalon.Game.Powerups;
using Voxalon.Game.Tests.Core;
using Voxalon.Game.Tests.Powerups;

namespace Voxalon.Game.Tests.Match;

/// <summary>With the sound off, every cue a player needs to hear shows on the screen.</summary>
public class SoundCaptionsTests
{
    /// <summary>
    /// The preferences are filled in before the game is built, so it boots with them already in
    /// place. The wait asks for the player's character as well as the loaded flag, because Player
    /// dereferences it without a null check.
    /// </summary>
    private static BootedGame Muted(string world, bool calm = false)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt("SoundMuted", 1);
        prefs.SetInt("CalmMotion", calm ? 1 : 0);
        var g = new BootedGame(consent: true, prefs: prefs, world: world);
        g.Until(() => LoadScreenControl.GameLoaded && AllCharacterManager.Instance?.ReturnPlayerCharacter() != null, 8f, "the world is loaded");
        g.Frames(2);
        Assert.True(SoundSettings.Muted);
        return g;
    }

    private static SoundCaptions Captions(BootedGame g) => g.Host.Scenes.FindObjectOfType<SoundCaptions>()!;

    private static CharacterControl Player => AllCharacterManager.Instance!.ReturnPlayerCharacter()!;

    [Fact]
    public void TheBomb_ComingToThePlayer_AndLeavingThem_IsShown_AndTheFuseCountsDown()
    {
        using var g = Muted(TowerDesigns.BombTagTag);
        g.GM.SetGameState(GameManager.GameState.Ingame);
        g.Frames(1);
        var holder = BombTagBombControl.attachedCharacter!;
        Assert.False(holder.isPlayer);
        // The second argument of Push is the one who pushes. The player bumps the holder here, and
        // that contact alone hands the bomb over.
        holder.characterMovementHandler!.Push(Vector3.UnitX, Player, false, false);
        g.Frames(2);
        Assert.Same(Player, BombTagBombControl.attachedCharacter);
        var captions = Captions(g);
        Assert.Equal(SoundCaptions.BombToYou, captions.Showing);
        Assert.True(captions.group!.alpha > 0.9f);
        var fuse = g.Host.Scenes.FindObjectOfType<BombFuseDisplay>()!;
        g.Seconds(0.5f);
        Assert.Equal(((int)BombTagBombControl.explodeTimerMax).ToString(), fuse.Reading);

        // The way back waits out the collision delay first, so that the second bump comes late
        // enough after the first pass to hand the bomb on again.
        g.Seconds(BombTagBombControl.CollisionDelaySeconds);
        Player.characterMovementHandler!.Push(Vector3.UnitX, holder, false, false);
        g.Frames(2);
        Assert.Same(holder, BombTagBombControl.attachedCharacter);
        Assert.StartsWith("Bomb passed to ", captions.Showing);
        g.Seconds(0.3f);
        Assert.Equal("", fuse.Reading);
        // One push writes two captions: the bump first, then the pass. The pass is the one left
        // showing, so the bump is the second entry from the end.
        Assert.StartsWith("Bumped by ", captions.History[^2]);
    }

    [Fact]
    public void ABump_APowerup_AndAKnockOut_AreShown_AndTheLineClearsAfterwards()
    {
        using var g = Muted(TowerDesigns.StandardTag);
        g.GM.SetGameState(GameManager.GameState.Ingame);
        g.Frames(1);
        var captions = Captions(g);
        var rival = AllCharacterManager.Instance!.allCharactersConstant.First(c => !c.isPlayer);
        Player.characterMovementHandler!.Push(Vector3.UnitX, rival, false, false);
        g.Frames(1);
        Assert.Equal("Bumped by " + EliminationFeed.NameOf(rival) + "!", captions.Showing);

        var tile = WorldTileTowerGroupManager.Instance!.allTowerElements[1].allTiles.First(t => t.Powerup == null);
        var jetpack = PowerupFixture.Place<JetpackPowerup>(PowerupTemplates.Jetpack, tile);
        Assert.True(tile.TryDrop(Player, false, false));
        jetpack.Activate(Player);
        g.Frames(1);
        Assert.Equal("Jetpack!", captions.Showing);

        // Steps just past the display time, so the line has to be empty and its group fully
        // transparent, with no newer caption to replace it.
        g.Seconds(SoundCaptions.ShowSeconds + 0.1f);
        Assert.Equal("", captions.Showing);
        Assert.Equal(0f, captions.group!.alpha);

        // The match has been running for a while by now, so the pick is limited to rivals still
        // alive. This cue is looked up in the elimination feed, not in the caption line.
        var other = AllCharacterManager.Instance!.allCharactersConstant.Last(c => !c.isPlayer && c.isAlive);
        other.Kill();
        g.Frames(1);
        var feed = g.Host.Scenes.FindObjectOfType<EliminationFeed>()!;
        Assert.Contains(EliminationFeed.NameOf(other) + " is out", feed.VisibleEntries());
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ThePlayersKnockOut_ShowsItsBanner_AndPunchesTheCameraOnlyWithoutCalmMotion(bool calm)
    {
        using var g = Muted(TowerDesigns.StandardTag, calm);
        g.GM.SetGameState(GameManager.GameState.Ingame);
        g.Frames(1);
        var cam = CameraControl.Instance!.cam!;
        // Read before the knock-out, because the punch changes the field of view within the Kill
        // call. No frame runs between Kill and the checks, so the full punch is still there to
        // measure.
        float before = cam.fieldOfView;
        Player.Kill();
        Assert.Equal(MatchMoments.EliminatedTitle, g.Host.Scenes.FindObjectOfType<MatchMoments>()!.Shown?.title);
        if (calm) Assert.Equal(before, cam.fieldOfView);
        else Assert.Equal(before - MatchMoments.EliminatedPunchDegrees, cam.fieldOfView, 3);
    }
}

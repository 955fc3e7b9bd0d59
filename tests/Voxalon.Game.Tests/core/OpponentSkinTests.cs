using Voxalon.Engine.Storage;
using Voxalon.Game.Arena;
using Voxalon.Game.Characters;
using Voxalon.Game.Progression;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.Core;

/// <summary>Opponents never look like the player, whatever the player wears and whatever the draw.</summary>
public class OpponentSkinTests
{
    public static TheoryData<string, int> Cases()
    {
        // Cheap skins (those opponents draw below the first rank), the default, a dear one; rank 0 and a higher rank.
        var d = new TheoryData<string, int>();
        string[] worn = ["Cherry", "Ocean", "Bee", "Basic", "Tiger"];
        for (int i = 0; i < worn.Length; i++)
        {
            d.Add(worn[i], 0);
            d.Add(worn[i], 400);
        }
        return d;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void NoOpponent_WearsThePlayersSkin_AtTheStartOrAfterTheStoreChangesIt(string skin, int trophies)
    {
        for (int seed = 1; seed <= 3; seed++)
        {
            var prefs = new MemoryPreferenceStore();
            prefs.SetString("ActiveSkin", skin);
            prefs.SetInt("Trophy", trophies);
            using var g = new BootedGame(consent: true, prefs: prefs, seed: seed * 31 + trophies);
            // The world's whole field: the player and the tower's opponents.
            g.Until(() => WorldTileTowerGroupManager.Instance is { } tower && AllCharacterManager.Instance is { } r
                && r.allCharactersConstant.Count >= TowerDesigns.Design(tower.towerTag).Opponents + 1 && StoreManager.Instance != null, 8f, "every character is dressed");
            if (trophies > 0) Assert.True(RankManager.Instance!.RankOn > 0);
            var roster = AllCharacterManager.Instance!;
            var player = roster.ReturnPlayerCharacter()!;
            Assert.Equal(skin, player.skinManager!.thisSkin!.tag);
            AssertNobodyLooksLikeThePlayer(roster, $"seed {seed}, at the start");

            // The player tries on what opponents wear, one after another.
            foreach (var opponent in roster.allCharactersConstant.Where(c => !c.isPlayer).Take(4).ToList())
            {
                var theirs = opponent.skinManager!.thisSkin!;
                SkinManager.Instance!.SetActiveSkin(theirs);
                Assert.Same(theirs, player.skinManager.thisSkin);
                AssertNobodyLooksLikeThePlayer(roster, $"seed {seed}, after putting on {theirs.tag}");
            }
        }
    }

    private static void AssertNobodyLooksLikeThePlayer(AllCharacterManager roster, string when)
    {
        var mine = roster.ReturnPlayerCharacter()!.skinManager!.thisSkin!.tag;
        var worn = roster.allCharactersConstant.Where(c => !c.isPlayer).Select(c => c.skinManager!.thisSkin?.tag).ToList();
        Assert.True(worn.All(t => t != null), $"{when}: an opponent is undressed");
        Assert.DoesNotContain(mine, worn);
        // The draw still hands out distinct skins (the list holds enough for a full field).
        Assert.Equal(worn.Count, worn.Distinct().Count());
    }
}

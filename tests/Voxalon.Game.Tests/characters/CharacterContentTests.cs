/*
 * Checks the data characters are built from: the skin, hat and flag catalogues, the opponent
 * profiles and the two character templates. The tests read these statics directly and build no
 * playing field. Position matters in the catalogues: entry 0 is the default, so later checks skip
 * it or start at entry 1.
 */
using Voxalon.Engine;
using Voxalon.Game.AI;
using Voxalon.Game.Characters;
using Voxalon.Game.Profile;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.Characters;

public class CharacterContentTests
{
    [Fact]
    public void Skins_StartWithBasic_HaveUniqueTags_AndEnoughCheapOnesForElevenOpponents()
    {
        var skins = ItemCatalogue.Skins;
        Assert.Equal("Basic", skins[0].tag);
        Assert.True(skins[0].unlocked);
        Assert.InRange(skins.Count, 22, 28);
        Assert.Equal(skins.Count, skins.Select(s => s.tag).Distinct().Count());
        // Skip(1) leaves the already unlocked Basic out of the count. Eleven opponents in one
        // match wear eleven different skins, so 13 cheap ones leave two to spare.
        Assert.True(skins.Skip(1).Count(s => s.cost < 200) >= 13);
        Assert.All(skins, s => Assert.NotNull(s.playerMat));
        // Two skins sharing a material would look alike despite different tags.
        Assert.Equal(skins.Count, skins.Select(s => s.playerMat).Distinct().Count());
        Assert.Contains(skins, s => !s.allowHats);
        Assert.Contains(skins, s => s.additionalObjects.Length > 0);
        Assert.Contains(skins, s => s.isRare);
        Assert.Contains(skins, s => s.isLimitedOffer);
        Assert.Contains(skins, s => s.isRewarded);
        Assert.Contains(skins, s => s.playerMat!.mainTexture != null);
        Assert.DoesNotContain(skins.Skip(1), s => s.unlocked);
    }

    [Fact]
    public void Hats_StartWithBasicWithoutAModel_EveryOtherHasOne()
    {
        var hats = ItemCatalogue.Hats;
        Assert.Equal(16, hats.Count);
        Assert.Equal("Basic", hats[0].tag);
        Assert.Null(hats[0].hatTemplate);
        Assert.All(hats.Skip(1), h => Assert.NotNull(h.hatTemplate));
        Assert.Equal(hats.Count, hats.Select(h => h.tag).Distinct().Count());
        Assert.Contains(hats, h => h.isRare);
        Assert.Contains(hats, h => h.isLimitedOffer);
        Assert.Contains(hats, h => h.isRewarded);
    }

    [Fact]
    public void Flags_AreAboutForty_AndNoTwoPicturesLookTheSame()
    {
        var sprites = FlagsCatalogue.Sprites;
        Assert.InRange(sprites.Count, 40, 60);
        Assert.Equal("World", FlagsCatalogue.NameOf(0));
        var tex = FlagsCatalogue.Atlas;
        // Reduces a flag to a string of coarse colours. Each channel is cut to one digit from 0 to
        // 7, for example 200 / 32 = 6, so flags that differ only by a slight shade get the same
        // signature and fail the test.
        string Signature(Sprite s)
        {
            var sb = new System.Text.StringBuilder();
            // The margin of 8 keeps the samples away from the rounded, partly clear corners.
            for (int y = 8; y < s.rect.height - 8; y += 6)
                for (int x = 8; x < s.rect.width - 8; x += 6)
                {
                    var c = tex.GetPixel((int)s.rect.x + x, (int)s.rect.y + y).ToBytes();
                    sb.Append(c.r / 32).Append(c.g / 32).Append(c.b / 32);
                }
            return sb.ToString();
        }
        var signatures = sprites.Select(Signature).ToList();
        Assert.Equal(signatures.Count, signatures.Distinct().Count());
        // Opaque inside the flag, clear outside the rounded corners.
        var first = sprites[1].rect;
        Assert.Equal(1f, tex.GetPixel((int)first.x + 60, (int)first.y + 40).a, 2);
        Assert.True(tex.GetPixel((int)first.x - 3, (int)first.y - 3).a < 0.05f);
    }

    [Fact]
    public void Profiles_AscendInTrophiesAndRank_WithValidFlags()
    {
        var all = OpponentProfiles.All();
        Assert.Equal(OpponentProfiles.Ranks * OpponentProfiles.PerRank, all.Count);
        for (int i = 1; i < all.Count; i++)
        {
            // Trophies must rise strictly, so no two profiles tie, while rank may repeat because
            // PerRank profiles share one.
            Assert.True(all[i].trophyNum > all[i - 1].trophyNum);
            Assert.True(all[i].rank >= all[i - 1].rank);
        }
        // InRange includes both ends, hence Count - 1 as the last valid flag index.
        Assert.All(all, p => Assert.InRange(p.countryCode, 0, FlagsCatalogue.Count - 1));
        Assert.Equal(all.Count, all.Select(p => p.playerName).Distinct().Count());
        Assert.DoesNotContain(all, p => p.isPlayer);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Templates_StartStill_WithTheirMovementOffAndTheDetectorOnItsOwnKinematicBody(bool player)
    {
        var t = player ? CharacterTemplates.Player : CharacterTemplates.Opponent;
        Assert.Equal("Character", t.tag);
        var c = t.GetComponent<CharacterControl>()!;
        // Both are off so that a fresh copy stays put until gameplay is activated.
        Assert.False(c.characterMovementHandler!.enabled);
        Assert.False(c.movementController!.enabled);
        Assert.Equal(player, c.movementController is PlayerController);
        Assert.NotNull(t.GetComponent<CapsuleCollider>());
        var detector = c.characterMovementHandler.characterCollider!;
        Assert.False(detector.sphereCollider!.enabled);
        Assert.True(detector.sphereCollider.isTrigger);
        Assert.True(detector.GetComponent<Rigidbody>()!.isKinematic);
        // A tag of its own keeps tag checks from taking the detector for the character it hangs
        // under.
        Assert.NotEqual("Character", detector.gameObject.tag);
        Assert.Same(t.transform, detector.transform.parent);
        // Reads both ways: the player must have no name label and an opponent must have one.
        // Passing true also searches inactive children.
        Assert.Equal(player, t.GetComponentInChildren<AIPlayerNameControl>(true) == null);
        Assert.NotNull(c.deadFaceMaterial);
        // If the two were the same material, the face swap on elimination would show nothing.
        Assert.NotSame(c.deadFaceMaterial, c.faceRenderer!.sharedMaterial);
        Assert.NotNull(t.transform.Find(CharacterTemplates.VisualPath)!.gameObject.GetComponent<BlobShadow>());
        // Looked up by path, so renaming or moving a node between the visual and the hat anchor
        // breaks this.
        Assert.NotNull(t.transform.GetChild(0).Find("Visual/Pose/Body/HatAnchor"));
    }
}

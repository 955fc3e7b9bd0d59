/*
 * Checks that an item's picture depends on what the item shows, not on which record object asks
 * for it. One test asks through ItemPicture before and after a scene load, the other asks
 * ItemThumbnails directly for pairs of records. Both compare by reference, so an equal picture
 * drawn a second time does not count as shared.
 */
using Voxalon.Engine;
using Voxalon.Game.Store;

namespace Voxalon.Game.Tests.Store;

public class ItemThumbnailsTests
{
    private static readonly Material _mint = new("Mint") { color = Color.FromHex("#7FE0B0") };
    private static readonly Material _plum = new("Plum") { color = Color.FromHex("#7A3B8F") };
    private static readonly GameObject _cone = GameObject.CreateTemplate("Thumbnail Cone");

    /// <summary>The store of every scene copies the records it was authored with: one picture serves them all.</summary>
    [Fact]
    public void TheStoresOfTwoScenes_ShowTheSamePicture_OfAnItem()
    {
        SkinManager sm = null!;
        // The callback assigns sm itself, so the checks after the load read the manager that its
        // latest run created.
        using var g = new TestGame(_ =>
        {
            sm = new GameObject("Managers").AddComponent<SkinManager>(s =>
            {
                s.allSkins.Add(new SkinDetails { tag = "Thumbnail Mint", playerMat = _mint, unlocked = true });
                s.allHats.Add(new HatDetails { tag = "Thumbnail Cone", hatTemplate = _cone, unlocked = true });
            });
        });
        g.Frames(1);
        var skin = ItemPicture.SpriteFor(sm.allSkins[0]);
        var hat = ItemPicture.SpriteFor(sm.allHats[0]);

        g.Host.Scenes.LoadScene("Main");
        g.Frames(1);

        Assert.Same(skin, ItemPicture.SpriteFor(sm.allSkins[0]));
        Assert.Same(hat, ItemPicture.SpriteFor(sm.allHats[0]));
    }

    /// <summary>
    /// Each row holds a label, two records and whether one picture must serve both. A differing
    /// unlocked flag must not split the picture, while an equal tag is not enough to share it:
    /// "Thumbnail Look" in _mint and in _plum needs two. Every row has its own tag, so no row meets
    /// a picture made for another.
    /// </summary>
    public static TheoryData<string, UnlockableObjectDetails, UnlockableObjectDetails, bool> Pairs => new()
    {
        { "two records of one skin", new SkinDetails { tag = "Thumbnail Pair", playerMat = _mint }, new SkinDetails { tag = "Thumbnail Pair", playerMat = _mint, unlocked = true }, true },
        { "a skin of another look", new SkinDetails { tag = "Thumbnail Look", playerMat = _mint }, new SkinDetails { tag = "Thumbnail Look", playerMat = _plum }, false },
        { "two records of one hat", new HatDetails { tag = "Thumbnail Same Hat", hatTemplate = _cone }, new HatDetails { tag = "Thumbnail Same Hat", hatTemplate = _cone, unlocked = true }, true },
        { "a hat of another model", new HatDetails { tag = "Thumbnail Hat", hatTemplate = _cone }, new HatDetails { tag = "Thumbnail Hat" }, false },
        { "a skin and a hat of one tag", new SkinDetails { tag = "Thumbnail Both", playerMat = _mint }, new HatDetails { tag = "Thumbnail Both" }, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TwoRecords_ShareAPicture_OnlyWhenTheyShowTheSameItem(string pair, UnlockableObjectDetails first, UnlockableObjectDetails second, bool shared)
    {
        var a = ItemThumbnails.PictureFor(first);
        var b = ItemThumbnails.PictureFor(second);
        // The label goes into the message because the expectation differs by row.
        Assert.True(shared == ReferenceEquals(a, b), $"{pair}: shared {ReferenceEquals(a, b)}, expected {shared}");
    }
}

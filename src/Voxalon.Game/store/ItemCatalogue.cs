/*
 * Defines the wearable items as two lists, each assembled on first access. Every row passes
 * through Skin or Hat, which expand a short argument list into a full record: Skin makes the
 * material through Body, while Hat adds the row's lift to a shared head anchor. Patterns come from
 * SkinPatterns and 3D parts from WearableModels, so the first read of a list also pays for making
 * those. Tags matter beyond this class, because ItemThumbnails chooses its drawings by tag;
 * renaming one here needs the same change there.
 */
using System.Numerics;
using Voxalon.Engine;

namespace Voxalon.Game.Store;

/// <summary>
/// The authored skins and hats, in store order, the default "Basic" first in each list. Fourteen
/// skins after the first cost under 200 (eleven opponents at rank 0 draw distinct cheap skins, and
/// the first two entries are never drawn). The records are built once and shared; the skin
/// manager works on private copies. Store pictures (<see cref="UnlockableObjectDetails.sprite"/>)
/// are left empty: they are the character rendered wearing the item, which needs the window.
/// </summary>
public static class ItemCatalogue
{
    /// <summary>
    /// Skin and Hat compare each tag with this one to decide what starts unlocked, so the first row
    /// of both lists must use it.
    /// </summary>
    public const string Basic = SkinManager.DefaultTag;

    /// <summary>
    /// Lazy runs the builder once even when several threads ask together. It also keeps an
    /// exception thrown by the builder, so a failed build fails again on each later read instead of
    /// being retried.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<SkinDetails>> _skinList = new(BuildSkins);
    private static readonly Lazy<IReadOnlyList<HatDetails>> _hatList = new(BuildHats);

    public static IReadOnlyList<SkinDetails> Skins => _skinList.Value;
    public static IReadOnlyList<HatDetails> Hats => _hatList.Value;

    /// <summary>The default skin's body material (the character templates wear it until dressed).</summary>
    public static Material BasicMaterial => Skins[0].playerMat!;

    /// <summary>
    /// The hex colour and the pattern are kept apart on the material. ItemThumbnails multiplies
    /// them, so white areas of a pattern show the plain body colour.
    /// </summary>
    private static Material Body(string tag, string hex, Texture2D? pattern = null, float smoothness = 0.55f)
        => new("Skin " + tag, Color.FromHex(hex)) { mainTexture = pattern, smoothness = smoothness };

    /// <summary>
    /// Rows name just what differs from a common, patternless skin that allows hats. A cost of 0
    /// does not unlock anything: Robot and Angel cost 0 but stay locked, since unlocked depends on
    /// the tag alone. Leaving out decorations gives an empty array, not null, which GFXSkinManager
    /// relies on when it reads the array's Length.
    /// </summary>
    private static SkinDetails Skin(string tag, string hex, int cost, Texture2D? pattern = null, bool rare = false, bool limited = false,
        bool rewarded = false, bool allowHats = true, float tagLift = 0f, float smoothness = 0.55f, params GameObject[] decorations) => new()
    {
        tag = tag,
        cost = cost,
        isRare = rare,
        isLimitedOffer = limited,
        isRewarded = rewarded,
        unlocked = tag == Basic,
        playerMat = Body(tag, hex, pattern, smoothness),
        allowHats = allowHats,
        nameTagOffset = new Vector3(0f, tagLift, 0f),
        additionalObjects = decorations,
    };

    /// <summary>
    /// Row order is a rule, not a matter of taste: BasicMaterial takes the material of entry 0, so
    /// Basic must stay first.
    /// </summary>
    private static IReadOnlyList<SkinDetails> BuildSkins()
    {
        var ink = Color.FromHex("#2A2438");
        // Worked count for the opponents' draw: the priced skins under 200 run from Cherry to Bee,
        // fourteen in all. Cherry is the second entry and is not drawn, which leaves thirteen for
        // eleven opponents, so at most two of those can be made dearer or removed.
        return new List<SkinDetails>
        {
            Skin(Basic, "#5AB8FF", 0),
            // Common and cheap: what opponents wear below the first rank.
            Skin("Cherry", "#FF4F5E", 100),
            Skin("Lime", "#7ED957", 100),
            Skin("Tangerine", "#FF8A2B", 100),
            Skin("Grape", "#A05CFF", 100),
            Skin("Bubblegum", "#FF6FB5", 120),
            Skin("Mint", "#3DDBB0", 120),
            Skin("Lemon", "#FFE14D", 120),
            Skin("Ocean", "#2F7BFF", 150),
            Skin("Snow", "#F4F6FA", 150, smoothness: 0.7f),
            Skin("Cocoa", "#9A6348", 150, smoothness: 0.35f),
            Skin("Polka", "#FF9AC8", 180, SkinPatterns.Dots("Polka Dots", Color.FromHex("#E0487F"), 9f, 8, 5)),
            Skin("Checker", "#7FE8C4", 180, SkinPatterns.Checker("Checks", Color.FromHex("#7BB8A8"), 12, 6)),
            Skin("Zebra", "#F7F7F7", 190, SkinPatterns.WavyStripes("Zebra Stripes", ink, 11, 9f, 5f, 3)),
            Skin("Bee", "#FFD02E", 190, SkinPatterns.Bands("Bee Bands", ink, 3, 14f, 46f), allowHats: false, tagLift: 0.12f, decorations: WearableModels.BeeParts()),
            // Dearer ones.
            Skin("Sweetheart", "#FF5F7E", 300, SkinPatterns.Hearts("Hearts", Color.FromHex("#B8324E"))),
            Skin("Tiger", "#FF9A2E", 400, SkinPatterns.WavyStripes("Tiger Stripes", ink, 9, 8f, 7f, 11)),
            Skin("Kitty", "#FFB057", 450, SkinPatterns.WavyStripes("Tabby", Color.FromHex("#C8743A"), 7, 7f, 4f, 23), allowHats: false, tagLift: 0.08f, decorations: WearableModels.CatEars()),
            Skin("Sunset", "#FFE07A", 600, SkinPatterns.Gradient("Sunset", Color.white, Color.FromHex("#FF5A8A")), rare: true),
            Skin("Galaxy", "#8E6BFF", 800, SkinPatterns.Blobs("Nebula", Color.FromHex("#3A2D7A"), 9, 10f, 22f, 41), rare: true, smoothness: 0.8f, decorations: WearableModels.Sparkles()),
            Skin("Bunny", "#FDFDFD", 750, rare: true, allowHats: false, tagLift: 0.35f, decorations: WearableModels.BunnyEars()),
            Skin("Unicorn", "#F2E9FF", 1000, limited: true, allowHats: false, tagLift: 0.2f, decorations: WearableModels.UnicornHorn()),
            Skin("Devil", "#E8323F", 900, limited: true, allowHats: false, tagLift: 0.06f, decorations: WearableModels.DevilParts()),
            Skin("Robot", "#B9C4D6", 0, SkinPatterns.Panels("Panels", Color.FromHex("#6F7C93")), rewarded: true, allowHats: false, tagLift: 0.2f, smoothness: 0.85f, decorations: WearableModels.RobotParts()),
            Skin("Angel", "#FFFFFF", 0, rewarded: true, allowHats: false, tagLift: 0.2f, smoothness: 0.7f, decorations: WearableModels.AngelParts()),
        };
    }

    /// <summary>
    /// The offset becomes the hat's local position under the body in GFXSkinManager.UpdateHat. Lift
    /// is a correction to the common anchor: Cap's -0.08 in Y seats it 0.08 below the anchor, and a
    /// row without a lift, such as Headphones, sits exactly on it. With no template there is
    /// nothing to place, so the offset stays zero.
    /// </summary>
    private static HatDetails Hat(string tag, int cost, GameObject? template, Vector3 lift = default, bool rare = false, bool limited = false, bool rewarded = false) => new()
    {
        tag = tag,
        cost = cost,
        isRare = rare,
        isLimitedOffer = limited,
        isRewarded = rewarded,
        unlocked = tag == Basic,
        hatTemplate = template,
        offset = template == null ? Vector3.Zero : WearableModels.HatAnchor + lift,
    };

    /// <summary>
    /// Basic has a null template and stands for a bare head: putting it on makes UpdateHat destroy
    /// the current hat and stop there. The templates are made here once and instantiated for each
    /// wearer.
    /// </summary>
    private static IReadOnlyList<HatDetails> BuildHats() => new List<HatDetails>
    {
        Hat(Basic, 0, null),
        Hat("PartyCone", 150, WearableModels.PartyCone(), new Vector3(0.03f, 0f, 0f)),
        Hat("Cap", 150, WearableModels.Cap(), new Vector3(0f, -0.08f, 0f)),
        Hat("Beanie", 200, WearableModels.Beanie(), new Vector3(0f, -0.1f, 0f)),
        Hat("Flower", 250, WearableModels.Flower(), new Vector3(0.16f, -0.03f, 0.06f)),
        Hat("Bow", 250, WearableModels.Bow(), new Vector3(0.14f, -0.02f, 0.05f)),
        Hat("Headphones", 300, WearableModels.Headphones()),
        Hat("TopHat", 400, WearableModels.TopHat(), new Vector3(0f, -0.02f, 0f)),
        Hat("Cowboy", 400, WearableModels.Cowboy(), new Vector3(0f, -0.04f, 0f)),
        Hat("Chef", 450, WearableModels.Chef(), new Vector3(0f, -0.03f, 0f)),
        Hat("Sombrero", 500, WearableModels.Sombrero(), new Vector3(0f, -0.03f, 0f)),
        Hat("Propeller", 500, WearableModels.Propeller(), new Vector3(0f, -0.08f, 0f), rare: true),
        Hat("Wizard", 600, WearableModels.Wizard(), new Vector3(0f, -0.03f, 0f), rare: true),
        Hat("Viking", 600, WearableModels.Viking(), new Vector3(0f, -0.12f, 0f), rare: true),
        Hat("Crown", 1000, WearableModels.Crown(), new Vector3(0f, -0.02f, 0f), limited: true),
        Hat("Horns", 0, WearableModels.Horns(), rewarded: true),
    };
}

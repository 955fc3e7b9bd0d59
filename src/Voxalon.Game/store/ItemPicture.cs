using Voxalon.Engine;

namespace Voxalon.Game.Store;

/// <summary>
/// The picture and the name of a skin or hat on offer screens: the item's own sprite when it has
/// one, else the picture the store paints of it.
/// </summary>
public static class ItemPicture
{
    public static void Show(Image image, UnlockableObjectDetails? item)
    {
        image.sprite = item == null ? null : SpriteFor(item);
        image.color = Color.white;
        image.preserveAspect = true;
    }

    /// <summary>The tag spelt as a name: "TopHat" reads "Top Hat".</summary>
    public static string DisplayName(UnlockableObjectDetails item)
    {
        var sb = new System.Text.StringBuilder();
        foreach (char ch in item.tag)
        {
            if (sb.Length > 0 && char.IsUpper(ch)) sb.Append(' ');
            sb.Append(ch);
        }
        return sb.ToString();
    }

    /// <summary>The item's own sprite, else the store's painted picture of it.</summary>
    public static Sprite SpriteFor(UnlockableObjectDetails item) => item.sprite ?? ItemThumbnails.PictureFor(item);
}

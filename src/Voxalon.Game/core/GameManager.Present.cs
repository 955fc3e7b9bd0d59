using Voxalon.Engine;
using Voxalon.Game.Gifts;
using Voxalon.Game.Store;
using Voxalon.Game.UI;

namespace Voxalon.Game.Core;

public partial class GameManager
{
    public const string PresentMissingWarning = "The present is skipped, it lacks ";

    /// <summary>
    /// Offers a present before the match: a random locked rare item in a gift box at
    /// <see cref="presentPosition"/> (else where the canvas keeps it), with its panel on the canvas. Nothing happens when no rare item is left;
    /// with a piece of the present missing it is skipped with a warning that names the pieces.
    /// </summary>
    public void ActivatePresent()
    {
        var item = SkinManager.Require(this)?.ReturnRandomLockedItem(-1, true);
        if (item == null) return;
        var ui = UICanvas.Instance;
        var template = presentParentObject ?? ui?.presentParentObject;
        var place = presentPosition ?? ui?.presentPosition;
        // All checked before anything is made: a box without its control, or without a panel, would
        // hold the game in the present state with nothing to leave it by.
        var missing = new List<string>();
        if (ui == null) missing.Add("the UI canvas");
        else if (ui.presentUnlockUI == null) missing.Add("the panel template (presentUnlockUI)");
        else if (ui.presentUnlockUI.GetComponent<PresentUnlockUIControl>() == null) missing.Add("the panel's PresentUnlockUIControl");
        if (template == null) missing.Add("the gift box template (presentParentObject)");
        else if (template.GetComponent<UnlockablePresentControl>() == null) missing.Add("the gift box's UnlockablePresentControl");
        if (place == null) missing.Add("the place of the gift box (presentPosition)");
        if (missing.Count > 0)
        {
            Debug.LogWarning(PresentMissingWarning + string.Join(", ", missing) + ".");
            return;
        }
        var panel = ui!.SpawnPresentUnlockUI()!;
        var present = GameObject.Instantiate(template!, place);
        present.transform.localPosition = System.Numerics.Vector3.Zero;
        if (present.transform is RectTransform rt) rt.anchoredPosition = System.Numerics.Vector2.Zero;
        present.GetComponent<UnlockablePresentControl>()!.Initialize(item, panel);
        SetGameState(GameState.Present);
    }

}

using Voxalon.Engine;
using Voxalon.Game.Gifts;
using Voxalon.Game.Store;
using Voxalon.Game.UI;

namespace Voxalon.Game.Core;

public partial class GameManager
{
    /// <summary>
    /// Offers a present before the match: a random locked rare item in a gift box at
    /// <see cref="presentPosition"/> (else where the canvas keeps it), with its panel on the canvas. Nothing happens when no rare item is left.
    /// </summary>
    public void ActivatePresent()
    {
        var item = SkinManager.Instance?.ReturnRandomLockedItem(-1, true);
        if (item == null) return;
        var ui = UICanvas.Instance;
        var template = presentParentObject ?? ui?.presentParentObject;
        var place = presentPosition ?? ui?.presentPosition;
        if (template == null || place == null || ui == null) return;
        var panel = ui.SpawnPresentUnlockUI();
        if (panel == null) return;
        var present = GameObject.Instantiate(template, place);
        present.transform.localPosition = System.Numerics.Vector3.Zero;
        if (present.transform is RectTransform rt) rt.anchoredPosition = System.Numerics.Vector2.Zero;
        present.GetComponent<UnlockablePresentControl>()?.Initialize(item, panel);
        SetGameState(GameState.Present);
    }
}

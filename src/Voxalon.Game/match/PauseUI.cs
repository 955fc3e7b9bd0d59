using System.Numerics;
using Voxalon.Engine;
using Voxalon.Game.Arena;
using Voxalon.Game.UI;

namespace Voxalon.Game.Match;

/// <summary>The pause overlay: a pause button during the match and the dimmed panel with "Resume".</summary>
public static class PauseUI
{
    public static PauseControl Build(Transform canvas, IconAtlas atlas)
    {
        var root = UiKit.Rect("Pause", canvas).Stretch();
        var control = root.gameObject.AddComponent<PauseControl>();

        var button = UiKit.Panel(root, atlas, UiKit.Ink.WithAlpha(0.55f), name: "PauseButton", raycast: true);
        button.rectTransform.Place(new Vector2(1f, 1f), new Vector2(130, 110), new Vector2(-36, -206));
        var bars = UiKit.Label(button.transform, "II", 64, Color.white, outline: 4f);
        bars.rectTransform.Stretch(0, 8, 0, 0);
        var pauseButton = button.gameObject.AddComponent<Button>();

        var overlay = UiKit.Rect("Overlay", root).Stretch();
        overlay.gameObject.AddComponent<Image>(i => { i.sprite = atlas.white; i.color = UiKit.Ink.WithAlpha(0.6f); i.raycastTarget = true; });
        var title = UiKit.Label(overlay, "Paused", 130, Color.white, outline: 10f, name: "Title");
        title.rectTransform.Place(new Vector2(0.5f, 0.6f), new Vector2(900, 200), Vector2.Zero);
        var resume = UiKit.Button(overlay, atlas, "RESUME", UiKit.Accent, 64f, "Resume");
        resume.GetComponent<Image>()!.rectTransform.Place(new Vector2(0.5f, 0.42f), new Vector2(560, 160), Vector2.Zero);
        overlay.gameObject.AddComponent<DeactivationTrigger>();

        control.overlay = overlay.gameObject;
        control.pauseButton = pauseButton;
        control.resumeButton = resume;
        return control;
    }
}

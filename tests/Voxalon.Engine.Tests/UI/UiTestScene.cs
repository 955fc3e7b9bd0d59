using System.Numerics;

namespace Voxalon.Engine.Tests.UI;

/// <summary>A host with a 1080 x 1920 window (scale 1: canvas units are pixels), a canvas and an event system.</summary>
internal sealed class UiTestScene : IDisposable
{
    public readonly ScriptedInput Input = new();
    public readonly GameHost Host;
    public Canvas Canvas = null!;
    public EventSystem Events = null!;
    public RectTransform Root => Canvas.rectTransform;

    public UiTestScene(int width = 1080, int height = 1920, Action<Scene>? extra = null)
    {
        Host = new GameHost(new GameHostOptions { Input = Input, RethrowExceptions = true, ScreenWidth = width, ScreenHeight = height });
        Host.SetSingleton<IFontMetrics>(new FixedFontMetrics());
        Host.Scenes.Register("test", 0, s =>
        {
            Events = new GameObject("EventSystem").AddComponent<EventSystem>();
            Canvas = GameObject.CreateUI("Canvas", null).AddComponent<Canvas>();
            extra?.Invoke(s);
        });
        Host.Scenes.LoadScene("test");
    }

    public RectTransform Ui(string name, Transform? parent = null) => (RectTransform)GameObject.CreateUI(name, parent ?? Root).transform;

    /// <summary>An image placed by anchors at a point of its parent, with a size and a position.</summary>
    public Image Box(string name, Vector2 position, Vector2 size, Transform? parent = null)
    {
        var rt = Ui(name, parent);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = Vector2.Zero;
        rt.anchoredPosition = position;
        rt.sizeDelta = size;
        return rt.gameObject.AddComponent<Image>();
    }

    public void Frame() => Host.AdvanceFrames(1);

    public void Tap(Vector2 p)
    {
        Input.PointerDown(p); Input.EndFrame(); Frame();
        Input.PointerUp(p); Input.EndFrame(); Frame();
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Every character is half the font size wide; ascent 0.8, line height 1: layouts are easy to reckon.</summary>
internal sealed class FixedFontMetrics : IFontMetrics
{
    public float ascent => 0.8f;
    public float lineHeight => 1f;
    public float GetAdvance(int codepoint, bool bold, float fontSize) => codepoint == '\n' ? 0f : fontSize * 0.5f;
}

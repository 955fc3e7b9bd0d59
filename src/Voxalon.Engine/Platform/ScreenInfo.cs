namespace Voxalon.Engine;

/// <summary>A rectangle in pixels or canvas units; origin bottom-left.</summary>
public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMin => x;
    public float yMin => y;
    public float xMax => x + width;
    public float yMax => y + height;
    public System.Numerics.Vector2 center => new(x + width / 2f, y + height / 2f);
    public System.Numerics.Vector2 size => new(width, height);
    public bool Contains(System.Numerics.Vector2 p) => p.X >= x && p.X <= x + width && p.Y >= y && p.Y <= y + height;
}

/// <summary>The window's size in pixels, its safe area and full-screen state.</summary>
public sealed class ScreenInfo
{
    public int width { get; set; } = 540;
    public int height { get; set; } = 960;
    public float dpi { get; set; } = 96f;
    public bool fullScreen { get; set; }
    private Rect? _safe;
    /// <summary>The part of the window free of notches and bars; the whole window on the desktop.</summary>
    public Rect safeArea { get => _safe ?? new Rect(0, 0, width, height); set => _safe = value; }
}

/// <summary>The current host's screen in the usual static form.</summary>
public static class Screen
{
    private static ScreenInfo S => GameHost.Current.Screen;
    public static int width => S.width;
    public static int height => S.height;
    public static float dpi => S.dpi;
    public static Rect safeArea => S.safeArea;
    public static bool fullScreen { get => S.fullScreen; set => S.fullScreen = value; }
}

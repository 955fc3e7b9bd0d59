using System.Numerics;

namespace Voxalon.Engine;

/// <summary>Answers whether a screen point lies over any UI element; the UI event system provides it.</summary>
public interface IUIRaycaster
{
    /// <summary>True if a raycast-target graphic of an active element lies under the point (pixels from the bottom-left).</summary>
    bool RaycastAny(Vector2 screenPosition);
}

public static class UIRaycast
{
    /// <summary>True if the current host's UI raycaster hits something at the point; false without a UI.</summary>
    public static bool IsOverAny(Vector2 screenPosition)
        => GameHost.Current.GetSingleton<IUIRaycaster>()?.RaycastAny(screenPosition) ?? false;
}

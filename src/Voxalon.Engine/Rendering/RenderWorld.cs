namespace Voxalon.Engine;

/// <summary>
/// What a host has to draw: its render settings and the enabled cameras, lights, renderers,
/// particle systems, blob shadows, sprites and post-process volumes of its live objects.
/// Components add themselves when they become active and enabled and leave when they stop,
/// so the backend walks these lists instead of the scene tree.
/// </summary>
public sealed class RenderWorld
{
    internal readonly RenderList<MeshRenderer> renderers = new();
    internal readonly RenderList<Camera> cameras = new();
    internal readonly RenderList<Light> lights = new();
    internal readonly RenderList<ParticleSystem> particleSystems = new();
    internal readonly RenderList<BlobShadow> blobShadows = new();
    internal readonly RenderList<SpriteRenderer> sprites = new();
    internal readonly RenderList<PostProcessVolume> volumes = new();
    internal GameHost? host;

    /// <summary>Fog, ambient light and sky of the host.</summary>
    public RenderEnvironment environment { get; } = new();

    /// <summary>The camera the game draws through: the first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? mainCamera { get; private set; }

    public IReadOnlyList<MeshRenderer> Renderers => renderers.items;
    public IReadOnlyList<Camera> Cameras => cameras.items;
    public IReadOnlyList<Light> Lights => lights.items;
    public IReadOnlyList<ParticleSystem> ParticleSystems => particleSystems.items;
    public IReadOnlyList<BlobShadow> BlobShadows => blobShadows.items;
    public IReadOnlyList<SpriteRenderer> Sprites => sprites.items;
    public IReadOnlyList<PostProcessVolume> Volumes => volumes.items;

    internal void CameraEnabled(Camera c)
    {
        cameras.Add(c);
        if (mainCamera == null || (c.CompareTag(Camera.MainCameraTag) && !mainCamera.CompareTag(Camera.MainCameraTag))) SetMain(c);
    }

    internal void CameraDisabled(Camera c)
    {
        cameras.Remove(c);
        if (mainCamera != c) return;
        Camera? next = null;
        foreach (var other in cameras.items)
        {
            if (other.CompareTag(Camera.MainCameraTag)) { next = other; break; }
            next ??= other;
        }
        SetMain(next);
    }

    private void SetMain(Camera? c)
    {
        var old = mainCamera;
        mainCamera = c;
        var h = host ?? GameHost.CurrentOrNull;
        if (h == null) return;
        if (old != null) h.ClearSingleton<IWorldToScreen>(old);
        if (c != null) h.SetSingleton<IWorldToScreen>(c);
    }

    /// <summary>The key light: the brightest enabled directional light, or null.</summary>
    public Light? FindSun()
    {
        if (environment.sun is { } s && s.isActiveAndEnabled && s.type == LightType.Directional) return s;
        Light? best = null;
        foreach (var l in lights.items)
            if (l.type == LightType.Directional && (best == null || l.intensity > best.intensity)) best = l;
        return best;
    }

    /// <summary>Strength (0..1) and colour of the screen-edge darkening: the strongest enabled volume wins.</summary>
    public (float strength, Color color, float smoothness) ResolveVignette()
    {
        float best = 0f; Color col = Color.black; float smooth = 0.45f;
        foreach (var v in volumes.items)
        {
            float s = Mathv.Clamp01(v.weight) * Mathv.Clamp01(v.vignetteIntensity);
            if (s > best) { best = s; col = v.vignetteColor; smooth = v.vignetteSmoothness; }
        }
        return (best, col, smooth);
    }
}

/// <summary>An unordered list with O(1) removal: each item keeps its own index.</summary>
internal sealed class RenderList<T> where T : class, IRenderListItem
{
    public readonly List<T> items = new();

    public void Add(T item)
    {
        if (item.RenderListIndex >= 0) return;
        item.RenderListIndex = items.Count;
        items.Add(item);
    }

    public void Remove(T item)
    {
        int i = item.RenderListIndex;
        if (i < 0 || i >= items.Count || items[i] != item) return;
        int last = items.Count - 1;
        if (i != last)
        {
            items[i] = items[last];
            items[i].RenderListIndex = i;
        }
        items.RemoveAt(last);
        item.RenderListIndex = -1;
    }
}

internal interface IRenderListItem
{
    int RenderListIndex { get; set; }
}

public static class RenderingHostExtensions
{
    /// <summary>The host's render world (settings and what is drawn), created on first use.</summary>
    public static RenderWorld Rendering(this GameHost host)
    {
        var w = host.State<RenderWorld>();
        w.host ??= host;
        return w;
    }
}

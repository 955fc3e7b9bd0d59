using System.Numerics;

namespace Voxalon.Engine;

public enum CameraClearFlags
{
    /// <summary>The render settings' sky gradient.</summary>
    Skybox,
    /// <summary>The camera's background colour.</summary>
    SolidColor,
    /// <summary>Keeps the colour, clears depth (a camera drawn over another).</summary>
    Depth,
}

/// <summary>
/// A view of the world: perspective (vertical field of view in degrees) or orthographic, with
/// near and far planes and how the background is cleared. Looks along its transform's forward
/// (+Z) with +X to the right of the picture. Screen positions are pixels from the bottom-left
/// corner of the window.
/// </summary>
public sealed class Camera : Behaviour, IWorldToScreen, IRenderListItem
{
    public const string MainCameraTag = "MainCamera";

    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 200f;
    public Color backgroundColor = Color.FromHex("#BFE3F5");
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public bool orthographic;
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth;

    int IRenderListItem.RenderListIndex { get; set; } = -1;

    /// <summary>The current host's main camera, or null.</summary>
    public static Camera? main => GameHost.Current.Rendering().mainCamera;

    /// <summary>Every enabled camera of the current host.</summary>
    public static IReadOnlyList<Camera> allCameras => GameHost.Current.Rendering().Cameras;

    public int pixelWidth => Math.Max(1, Host.Screen.width);
    public int pixelHeight => Math.Max(1, Host.Screen.height);
    public float aspect => (float)pixelWidth / pixelHeight;

    protected internal override void OnEnable() => Host.Rendering().CameraEnabled(this);

    protected internal override void OnDisable() => Host.Rendering().CameraDisabled(this);

    /// <summary>World to view space (row-vector convention, as System.Numerics): +X right, +Y up, +Z into the picture. Scale is ignored.</summary>
    public Matrix4x4 worldToCameraMatrix => ViewMatrix(transform.position, transform.rotation);

    /// <summary>View space to clip space for this camera's aspect (row-vector convention).</summary>
    public Matrix4x4 projectionMatrix => GetProjectionMatrix(aspect);

    public Matrix4x4 GetProjectionMatrix(float aspectRatio) => orthographic
        ? Orthographic(orthographicSize, aspectRatio, nearClipPlane, farClipPlane)
        : Perspective(fieldOfView, aspectRatio, nearClipPlane, farClipPlane);

    /// <summary>The inverse of a rigid placement.</summary>
    public static Matrix4x4 ViewMatrix(Vector3 position, Quaternion rotation)
        => Matrix4x4.CreateTranslation(-position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));

    /// <summary>
    /// A perspective projection for a view space that looks along +Z (left-handed), to OpenGL clip
    /// space (depth -1 at the near plane, +1 at the far plane). Nothing is mirrored: view +X lands
    /// on the right of the picture and view +Y at the top.
    /// </summary>
    public static Matrix4x4 Perspective(float verticalFovDegrees, float aspectRatio, float near, float far)
    {
        float f = 1f / MathF.Tan(verticalFovDegrees * Mathv.Deg2Rad * 0.5f);
        return new Matrix4x4(
            f / aspectRatio, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>An orthographic projection for a +Z-looking view space to OpenGL clip space.</summary>
    public static Matrix4x4 Orthographic(float halfHeight, float aspectRatio, float near, float far)
        => new(
            1f / (halfHeight * aspectRatio), 0, 0, 0,
            0, 1f / halfHeight, 0, 0,
            0, 0, 2f / (far - near), 0,
            0, 0, -(far + near) / (far - near), 1);

    /// <summary>Pixels from the bottom-left corner in x and y, distance along the view in z (negative behind the camera).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        return new Vector3(v.X * pixelWidth, v.Y * pixelHeight, v.Z);
    }

    /// <summary>0..1 across the view in x and y (bottom-left = 0, 0), distance along the view in z.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    public bool TryWorldToScreen(Vector3 world, out Vector2 screen, out float depth)
    {
        var p = WorldToScreenPoint(world);
        screen = new Vector2(p.X, p.Y);
        depth = p.Z;
        return p.Z > 1e-4f;
    }

    /// <summary>The ray from the near plane through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen) => ViewportPointToRay(new Vector2(screen.X / pixelWidth, screen.Y / pixelHeight));

    public Ray ScreenPointToRay(Vector3 screen) => ScreenPointToRay(new Vector2(screen.X, screen.Y));

    public Ray ViewportPointToRay(Vector2 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var rot = transform.rotation;
        var pos = transform.position;
        if (orthographic)
        {
            var local = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, nearClipPlane);
            return new Ray(pos + Vector3.Transform(local, rot), Vector3.Transform(Vector3.UnitZ, rot));
        }
        float t = MathF.Tan(fieldOfView * Mathv.Deg2Rad * 0.5f);
        var dirLocal = new Vector3(nx * t * aspect, ny * t, 1f);
        var origin = pos + Vector3.Transform(dirLocal * nearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(dirLocal, rot));
    }

    /// <summary>The world point at a screen position (pixels) and a distance along the view (z).</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float nx = screen.X / pixelWidth * 2f - 1f, ny = screen.Y / pixelHeight * 2f - 1f;
        Vector3 local = orthographic
            ? new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, screen.Z)
            : new Vector3(nx * MathF.Tan(fieldOfView * Mathv.Deg2Rad * 0.5f) * aspect * screen.Z, ny * MathF.Tan(fieldOfView * Mathv.Deg2Rad * 0.5f) * screen.Z, screen.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    /// <summary>The planes of what this camera sees, for culling.</summary>
    public Frustum CalculateFrustum() => Frustum.FromViewProjection(worldToCameraMatrix * projectionMatrix);
}

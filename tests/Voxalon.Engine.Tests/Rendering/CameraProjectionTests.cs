/*
 * Checks how a Camera maps between world and screen, what its frustum keeps, and which camera is
 * treated as the main one. Most tests build a camera with MakeCamera on a 540 x 960 screen, so the
 * centre is (270, 480), and compare projected points with that centre or carry them back into the
 * world. Screen x grows to the right and y upward, and the third value of a screen point is its
 * depth in front of the camera.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Rendering;

public class CameraProjectionTests
{
    /// <summary>A camera at <paramref name="position"/> looking at <paramref name="target"/> on a 540 x 960 screen.</summary>
    private static Camera MakeCamera(GameHost host, Vector3 position, Vector3 target, string name = "Camera")
    {
        var go = new GameObject(name);
        go.transform.position = position;
        // Has to follow the position, because the direction to the target depends on where the
        // camera stands.
        go.transform.LookAt(target);
        return go.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.nearClipPlane = 0.3f; c.farClipPlane = 100f; });
    }

    /// <summary>
    /// Pairs of pitch and yaw in degrees; the turned and tilted ones show that left and right do
    /// not flip with the view.
    /// </summary>
    public static TheoryData<float, float> Pitches => new() { { 0f, 0f }, { 50f, 0f }, { 50f, 90f }, { 20f, -135f } };

    [Theory]
    [MemberData(nameof(Pitches))]
    public void PointToTheCameraRight_AppearsOnTheRightOfTheScreen(float pitch, float yaw)
    {
        using var host = RenderTestHost.Create();
        var go = new GameObject("Camera");
        go.transform.rotation = Mathv.Euler(pitch, yaw, 0f);
        var cam = go.AddComponent<Camera>();
        // This point lies on the view axis and so falls on the screen centre; any shift seen below
        // comes only from the offset of 2 units.
        var ahead = go.transform.position + go.transform.forward * 10f;

        var right = cam.WorldToScreenPoint(ahead + go.transform.right * 2f);
        var up = cam.WorldToScreenPoint(ahead + go.transform.up * 2f);

        Assert.True(right.X > host.Screen.width / 2f + 1f, $"x = {right.X}");
        // A step to the camera's right must not change the height, so y stays at the centre even
        // when the camera is tilted.
        Assert.Equal(host.Screen.height / 2f, right.Y, 2);
        Assert.True(up.Y > host.Screen.height / 2f + 1f, $"y = {up.Y}");
    }

    [Fact]
    public void WorldPlusX_SeenFromBehindLookingAlongPlusZ_IsOnTheRight()
    {
        using var host = RenderTestHost.Create();
        var cam = MakeCamera(host, new Vector3(0, 0, -10), Vector3.Zero);

        var p = cam.WorldToScreenPoint(new Vector3(3, 0, 0));

        Assert.True(p.X > 270f);
    }

    [Fact]
    public void TheLookTarget_ProjectsToTheScreenCentre_AtItsDistance()
    {
        using var host = RenderTestHost.Create();
        var cam = MakeCamera(host, new Vector3(0, 13, -11), new Vector3(0, 0, 1));

        var p = cam.WorldToScreenPoint(new Vector3(0, 0, 1));

        Assert.Equal(270f, p.X, 2);
        Assert.Equal(480f, p.Y, 2);
        // From (0, 13, -11) to (0, 0, 1) is about 17.69 units. The target lies on the view axis,
        // so its depth equals the full distance.
        Assert.Equal(new Vector3(0, 13, -12).Length(), p.Z, 3);
    }

    [Fact]
    public void PointInFront_ProjectsInsideTheScreen_PointBehind_IsRejected()
    {
        using var host = RenderTestHost.Create();
        var cam = MakeCamera(host, Vector3.Zero, Vector3.UnitZ);

        Assert.True(cam.TryWorldToScreen(new Vector3(0.5f, -0.5f, 5f), out var front, out var depth));
        Assert.InRange(front.X, 0f, 540f);
        Assert.InRange(front.Y, 0f, 960f);
        // Depth is measured along the view direction: the point is about 5.05 units away, but its
        // depth is 5.
        Assert.Equal(5f, depth, 4);
        Assert.False(cam.TryWorldToScreen(new Vector3(0f, 0f, -5f), out _, out _));
    }

    [Fact]
    public void Perspective_MapsNearAndFarPlanesToTheDepthRange()
    {
        // 0.5625 is 540 / 960, the aspect ratio of the test screen.
        var p = Camera.Perspective(60f, 0.5625f, 0.3f, 100f);

        var near = Vector4.Transform(new Vector4(0, 0, 0.3f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 100f, 1), p);

        // Dividing by W turns clip coordinates into the final depth, which has to run from -1 at
        // the near plane to 1 at the far plane.
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void ScreenPointToRay_ThroughAProjectedPoint_PassesThroughIt()
    {
        using var host = RenderTestHost.Create();
        var cam = MakeCamera(host, new Vector3(2, 9, -8), new Vector3(0, 0, 0));
        var world = new Vector3(1.5f, 0.2f, 2f);

        var s = cam.WorldToScreenPoint(world);
        // Only x and y go in, so the depth is lost and the ray can only be asked to pass through
        // the point, not to end at it.
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // Projects the point onto the ray to find how far along its closest approach lies; a
        // positive value means the point is in front of the origin.
        float along = Vector3.Dot(world - ray.origin, ray.direction);
        var closest = ray.GetPoint(along);

        Assert.True(along > 0f);
        Assert.True(Vector3.Distance(closest, world) < 1e-3f);
    }

    [Fact]
    public void ScreenToWorldPoint_UndoesWorldToScreenPoint()
    {
        using var host = RenderTestHost.Create();
        var cam = MakeCamera(host, new Vector3(-3, 6, -7), new Vector3(1, 0, 2));
        var world = new Vector3(0.7f, -0.4f, 3f);

        // The round trip works because the screen point carries its depth in Z; x and y alone
        // would fit a whole line of points.
        var back = cam.ScreenToWorldPoint(cam.WorldToScreenPoint(world));

        Assert.True(Vector3.Distance(back, world) < 1e-3f);
    }

    [Fact]
    public void Orthographic_KeepsSizeWithDistance_AndPlusXOnTheRight()
    {
        using var host = RenderTestHost.Create();
        var cam = MakeCamera(host, Vector3.Zero, Vector3.UnitZ);
        cam.orthographic = true;
        cam.orthographicSize = 5f;

        var nearP = cam.WorldToScreenPoint(new Vector3(1, 0, 2));
        var farP = cam.WorldToScreenPoint(new Vector3(1, 0, 40));

        Assert.True(nearP.X > 270f);
        // The points differ only in depth, 2 against 40. A perspective camera would draw the far
        // one closer to the centre at 270.
        Assert.Equal(nearP.X, farP.X, 3);
    }

    [Fact]
    public void Frustum_KeepsWhatIsInView_AndCullsWhatIsBehindOrBeyondTheFarPlane()
    {
        using var host = RenderTestHost.Create();
        var cam = MakeCamera(host, Vector3.Zero, Vector3.UnitZ);
        var f = cam.CalculateFrustum();

        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 10), Vector3.One)));
        // This box surrounds the camera and crosses the near plane, and being partly in view is
        // enough to be kept.
        Assert.True(f.Intersects(new Bounds(new Vector3(0, 0, 0.5f), new Vector3(4, 4, 4))));
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, -10), Vector3.One)));
        // The far plane is at 100, so a box around z = 150 is wholly beyond it.
        Assert.False(f.Intersects(new Bounds(new Vector3(0, 0, 150), Vector3.One)));
        // Right depth but too far aside: at z = 10 a view of 60 degrees reaches less than 6 units
        // from the axis, and the box is around x = 30.
        Assert.False(f.Intersects(new Bounds(new Vector3(30, 0, 10), Vector3.One)));
    }

    [Fact]
    public void MainCamera_IsTheWorldToScreenSingleton_AndFallsBackWhenDisabled()
    {
        using var host = RenderTestHost.Create();
        var first = MakeCamera(host, Vector3.Zero, Vector3.UnitZ, "First");
        var tagged = MakeCamera(host, Vector3.One, Vector3.UnitZ, "Tagged");
        tagged.gameObject.tag = Camera.MainCameraTag;
        // The tag was set after the camera had been added, so the camera is switched off and on
        // once to come up again with the tag in place.
        tagged.enabled = false;
        tagged.enabled = true;

        Assert.Same(tagged, Camera.main);
        Assert.Same(tagged, host.GetSingleton<IWorldToScreen>());

        tagged.gameObject.SetActive(false);

        // First does not carry the main tag, yet it takes over as the only camera still active,
        // and the singleton must change along with it.
        Assert.Same(first, Camera.main);
        Assert.Same(first, host.GetSingleton<IWorldToScreen>());

        // Destroys at once, so the result can be checked without advancing a frame. Tagged still
        // exists, but it is inactive and must not be picked.
        GameObject.DestroyImmediate(first.gameObject);

        Assert.Null(Camera.main);
        Assert.Null(host.GetSingleton<IWorldToScreen>());
    }
}

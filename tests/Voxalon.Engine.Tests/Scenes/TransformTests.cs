/*
 * Checks transform arithmetic and the parent hierarchy: composing local poses into world poses,
 * changing parents, finding children by name and noticing moved ancestors. Poses are compared
 * through the two Near helpers, because rotations leave small rounding errors. Each test creates a
 * host first, then builds its chain of objects from the root down, since a parent is passed to the
 * child's constructor.
 */
using System.Numerics;

namespace Voxalon.Engine.Tests.Scenes;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative describe the same rotation, so the sign of the dot product is
    /// dropped; a value near 1 means equal rotations.
    /// </summary>
    private static void Near(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 1f - 1e-5f, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildOfARotatedScaledParent_ComposesTheChain()
    {
        using var host = TestHost.Create();
        var parent = new GameObject("P").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        parent.localRotation = Mathv.Euler(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("C", parent).transform;

        child.localPosition = new Vector3(0, 0, 1);

        // Local (0, 0, 1) is scaled to (0, 0, 2), turned 90 degrees about Y to (2, 0, 0), then
        // moved by 10 along X to give 12.
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        Near(child.position, parent.TransformPoint(child.localPosition));
        Near(child.localPosition, parent.InverseTransformPoint(child.position));
        Near(new Vector3(2, 2, 2), child.lossyScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void SetParent_KeepsTheWorldPoseOnlyWhenAsked(bool worldPositionStays)
    {
        using var host = TestHost.Create();
        var parent = new GameObject("P").transform;
        parent.position = new Vector3(5, 1, 0);
        parent.rotation = Mathv.Euler(0, 45, 0);
        var child = new GameObject("C").transform;
        child.position = new Vector3(1, 2, 3);
        child.rotation = Mathv.Euler(10, 0, 0);

        child.SetParent(parent, worldPositionStays);

        if (worldPositionStays)
        {
            Near(new Vector3(1, 2, 3), child.position);
            Near(Mathv.Euler(10, 0, 0), child.rotation);
        }
        else
        {
            // The local values stay and are now read relative to the parent, so the child moves in
            // the world.
            Near(new Vector3(1, 2, 3), child.localPosition);
            Near(parent.TransformPoint(new Vector3(1, 2, 3)), child.position);
        }
        Assert.Same(parent.gameObject.scene, child.gameObject.scene);
        // In both cases the child must leave the list of scene roots once it has a parent.
        Assert.DoesNotContain(child.gameObject, parent.gameObject.scene!.GetRootGameObjects());
    }

    [Fact]
    public void SettingTheWorldPose_UnderAParent_ReadsBackTheSame()
    {
        using var host = TestHost.Create();
        var parent = new GameObject("P").transform;
        parent.SetPositionAndRotation(new Vector3(-3, 4, 2), Mathv.Euler(20, 130, -10));
        var child = new GameObject("C", parent).transform;

        // The setter has to convert the world pose into the parent's rotated space; storing it
        // directly as local would read back wrong.
        child.SetPositionAndRotation(new Vector3(7, 8, 9), Mathv.Euler(0, -60, 5));

        Near(new Vector3(7, 8, 9), child.position);
        Near(Mathv.Euler(0, -60, 5), child.rotation);
    }

    [Fact]
    public void Version_ChangesWhenAnAncestorMoves()
    {
        using var host = TestHost.Create();
        var root = new GameObject("R").transform;
        // An object between root and leaf shows that the change passes through more than one
        // level.
        var leaf = new GameObject("L", new GameObject("M", root).transform).transform;
        int before = leaf.version;

        root.localPosition = new Vector3(0, 1, 0);

        Assert.NotEqual(before, leaf.version);
        Near(new Vector3(0, 1, 0), leaf.position);
    }

    [Fact]
    public void SetParent_UnderItsOwnDescendant_IsRefused()
    {
        using var host = TestHost.Create();
        var root = new GameObject("R").transform;
        var child = new GameObject("C", root).transform;

        // Accepting this would close a loop in which neither object has a root.
        Assert.Throws<InvalidOperationException>(() => root.SetParent(child));
    }

    [Fact]
    public void Find_FollowsAPath_AndFindDeepSearchesTheSubtree()
    {
        using var host = TestHost.Create();
        var root = new GameObject("R").transform;
        var body = new GameObject("Body", root).transform;
        var face = new GameObject("Face", body).transform;

        Assert.Same(face, root.Find("Body/Face"));
        // Find matches the path from the direct children down, so a grandchild's bare name is not
        // found; FindDeep looks at every level.
        Assert.Null(root.Find("Face"));
        Assert.Same(face, root.FindDeep("Face"));
    }
}

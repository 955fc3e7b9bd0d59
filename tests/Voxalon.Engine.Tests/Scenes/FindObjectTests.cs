/*
 * Checks the searches that find live components by type, either one instance or the whole list.
 * Each test creates its own host before any object, because the GameObject constructor takes no
 * host, and then asks that host's scene manager before or after instances come and go. Components
 * held only by a template must stay out of the results.
 */
namespace Voxalon.Engine.Tests.Scenes;

public class FindObjectTests
{
    private interface IMarked { }
    private class Marker : Behaviour, IMarked { }
    private sealed class LateMarker : Marker { }
    private sealed class NeverMade : Behaviour { }

    [Fact]
    public void ATypeWithNoInstance_IsNotFound_AndIsOnceOneIsMade()
    {
        using var host = TestHost.Create();
        // Asking before any instance exists means a miss that was remembered would make the later
        // search fail.
        Assert.Null(host.Scenes.FindObjectOfType<NeverMade>());
        Assert.Empty(host.Scenes.FindObjectsOfType<NeverMade>());

        var made = new GameObject("Made").AddComponent<NeverMade>();

        Assert.Same(made, host.Scenes.FindObjectOfType<NeverMade>());
    }

    [Fact]
    public void TheLastInstanceDestroyed_IsNotFoundAnyMore()
    {
        using var host = TestHost.Create();
        var a = new GameObject("A").AddComponent<Marker>();
        var b = new GameObject("B").AddComponent<Marker>();
        host.AdvanceFrames(1);

        GameObject.Destroy(a.gameObject);
        host.AdvanceFrames(1);
        Assert.Same(b, host.Scenes.FindObjectOfType<Marker>());

        // Destroys only the component this time, so its GameObject stays, yet the search must stop
        // finding it.
        GameObject.Destroy(b);
        host.AdvanceFrames(1);
        Assert.Null(host.Scenes.FindObjectOfType<Marker>());
    }

    [Fact]
    public void SearchesByBaseClassOrInterface_FindDerivedInstances()
    {
        using var host = TestHost.Create();
        var late = new GameObject("Late").AddComponent<LateMarker>();

        Assert.Same(late, host.Scenes.FindObjectOfType<Marker>());
        Assert.Same(late, host.Scenes.FindObjectOfType<IMarked>());
        Assert.Single(host.Scenes.FindObjectsOfType<IMarked>());
    }

    [Fact]
    public void AnInstanceOnATemplateOnly_IsNotInTheScenes()
    {
        using var host = TestHost.Create();
        GameObject.CreateTemplate("Template").AddComponent<NeverMadeInScenes>();

        Assert.Null(host.Scenes.FindObjectOfType<NeverMadeInScenes>());
    }

    private sealed class NeverMadeInScenes : Behaviour { }
}

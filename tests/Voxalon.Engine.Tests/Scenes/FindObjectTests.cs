/*
 * Checks that type searches over the scenes keep giving the right instance while objects are made,
 * switched off, moved, copied and destroyed. FindObjectOfType is held against Walked, which takes
 * the first result of FindObjectsOfType as the reference answer. The small Behaviour types below
 * exist only for these searches, and Finder runs them from inside Awake and OnDestroy. Many tests
 * search once before the change, so that a remembered answer or count would be caught if it went
 * stale.
 */
namespace Voxalon.Engine.Tests.Scenes;

public class FindObjectTests
{
    /// <summary>
    /// An interface, a class that implements it and a class derived from that: one LateMarker must
    /// be found by all three types.
    /// </summary>
    private interface IMarked { }
    private class Marker : Behaviour, IMarked { }
    private sealed class LateMarker : Marker { }
    private sealed class NeverMade : Behaviour { }

    [Fact]
    public void ATypeWithNoInstance_IsNotFound_AndIsOnceOneIsMade()
    {
        using var host = TestHost.Create();
        // Searched before the first instance exists. This empty answer must not stick once one has
        // been made.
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

        // Destroys the whole object here and only the component further down; both must take the
        // instance out of the search. Destroy is carried out with the frame, so each is followed
        // by AdvanceFrames.
        GameObject.Destroy(a.gameObject);
        host.AdvanceFrames(1);
        Assert.Same(b, host.Scenes.FindObjectOfType<Marker>());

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
        // A component on a template belongs to no scene, so the search must pass it over although
        // the instance exists.
        GameObject.CreateTemplate("Template").AddComponent<NeverMadeInScenes>();

        Assert.Null(host.Scenes.FindObjectOfType<NeverMadeInScenes>());
    }

    /// <summary>
    /// A type of its own, so that the template's component is the only instance and a hit could
    /// come from nowhere else.
    /// </summary>
    private sealed class NeverMadeInScenes : Behaviour { }

    private sealed class Finder : Behaviour
    {
        /// <summary>
        /// Results are stored in fields because they can only be taken during the callbacks and are
        /// checked by the test afterwards.
        /// </summary>
        public Marker? foundInAwake, foundInOnDestroy, walkedInOnDestroy;
        public bool searchedInOnDestroy;
        protected internal override void Awake() => foundInAwake = Host.Scenes.FindObjectOfType<Marker>();
        protected internal override void OnDestroy()
        {
            // Shows that OnDestroy ran at all. A null result alone would look the same as a
            // callback that was never called.
            searchedInOnDestroy = true;
            foundInOnDestroy = Host.Scenes.FindObjectOfType<Marker>();
            walkedInOnDestroy = Walked<Marker>(Host);
        }
    }

    /// <summary>What a walk of every scene finds first: the answer a search must give.</summary>
    private static T? Walked<T>(GameHost host) where T : class => host.Scenes.FindObjectsOfType<T>().FirstOrDefault();

    /// <summary>
    /// These texts are the case labels of the switch in the test below. A name without a matching
    /// case would pass through it and run only the common checks.
    /// </summary>
    public static TheoryData<string> Changes => new()
    {
        "deactivate", "deactivate parent", "reparent under a template", "destroy the component now",
        "destroy the object at the end of the frame", "a second one, then the first destroyed",
        "added to a running object", "copied", "kept across a reload", "a reload",
    };

    /// <summary>Searches that answer from counts of running objects give what a walk of the scenes gives, after every kind of change.</summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Searches_AfterEachChange_AnswerAsAWalkOfTheScenes(string change)
    {
        using var host = TestHost.Create();
        var parent = new GameObject("Parent");
        var holder = new GameObject("Holder", parent.transform);
        var marker = holder.AddComponent<Marker>();
        // Compares by reference, once by class and once by interface, as each type searched for is
        // answered separately. The text names the change and the step in a failure.
        void Check(string when)
        {
            Assert.True(ReferenceEquals(Walked<Marker>(host), host.Scenes.FindObjectOfType<Marker>()), $"{change}: {when}");
            Assert.True(ReferenceEquals(Walked<IMarked>(host), host.Scenes.FindObjectOfType<IMarked>()), $"{change}: {when} (interface)");
        }
        Check("at first");
        // The same question with nothing changed in between, so an answer from counts already
        // taken is covered as well as the first one.
        Check("asked again");
        switch (change)
        {
            case "deactivate":
                // The test does not say whether a switched-off marker should be found, only that
                // both searches agree on it.
                holder.SetActive(false); Check("off");
                holder.SetActive(true); Check("on again");
                break;
            case "deactivate parent":
                parent.SetActive(false); Check("parent off");
                parent.SetActive(true); Check("parent on again");
                break;
            case "reparent under a template":
                var template = GameObject.CreateTemplate("Template");
                // Moving the holder under a template takes it out of the scenes without destroying
                // anything, and moving it back must bring it in again.
                holder.transform.SetParent(template.transform); Check("under the template");
                holder.transform.SetParent(parent.transform); Check("back");
                break;
            case "destroy the component now":
                GameObject.DestroyImmediate(marker); Check("destroyed");
                break;
            case "destroy the object at the end of the frame":
                // Destroy only marks the object. Both searches must agree while it is pending as
                // well as after the frame has removed it.
                GameObject.Destroy(holder); Check("pending");
                host.AdvanceFrames(1); Check("gone");
                break;
            case "a second one, then the first destroyed":
                // The second one is of the derived type, so it must still count as a Marker when
                // the first has gone.
                var second = new GameObject("Second").AddComponent<LateMarker>(); Check("two");
                GameObject.DestroyImmediate(holder); Check("the first gone");
                GameObject.DestroyImmediate(second); Check("both gone");
                break;
            case "added to a running object":
                // Removes the first marker, so that the one added next is the only possible
                // answer.
                GameObject.DestroyImmediate(marker); Check("none");
                new GameObject("Other").AddComponent<LateMarker>(); Check("added");
                break;
            case "copied":
                GameObject.DestroyImmediate(marker);
                // The template's own Marker is in no scene, so only the copy can be found here.
                var copy = GameObject.Instantiate(GameObject.CreateTemplate("MarkerTemplate").AddComponent<Marker>().gameObject); Check("copied");
                GameObject.DestroyImmediate(copy); Check("copy gone");
                break;
            case "kept across a reload":
                // The marker sits on a child of the kept parent and must stay findable together
                // with it after the load.
                GameObject.DontDestroyOnLoad(parent); Check("kept");
                host.Scenes.LoadScene(TestHost.SceneName); Check("reloaded");
                break;
            case "a reload":
                host.Scenes.LoadScene(TestHost.SceneName); Check("reloaded");
                new GameObject("New").AddComponent<Marker>(); Check("a new one");
                break;
        }
        // Runs a frame after each change, so that work put off to the end of a frame cannot upset
        // the answer unnoticed.
        host.AdvanceFrames(1);
        Check("a frame later");
    }

    [Fact]
    public void ASearchFromAwake_FindsAnObjectOfTheSameSceneThatIsNotAwakeYet()
    {
        using var host = new GameHost(new GameHostOptions { RethrowExceptions = true });
        Finder? finder = null;
        Marker? marker = null;
        // A host of its own, as this scene needs a special setup: the callback makes the searching
        // object before the one it looks for, and runs only when LoadScene is called.
        host.Scenes.Register("Two roots", 0, _ =>
        {
            finder = new GameObject("First").AddComponent<Finder>();
            marker = new GameObject("Second").AddComponent<Marker>();
        });
        // Counted once before, so the search has a count to trust or not.
        Assert.Null(host.Scenes.FindObjectOfType<Marker>());

        host.Scenes.LoadScene("Two roots");

        // By the time the first object's Awake runs, the second must already be findable, although
        // its own Awake is still to come.
        Assert.Same(marker, finder!.foundInAwake);
    }

    [Fact]
    public void ASearchFromOnDestroy_StillFindsTheObjectBeingDestroyed()
    {
        using var host = TestHost.Create();
        var go = new GameObject("Both");
        var marker = go.AddComponent<Marker>();
        var finder = go.AddComponent<Finder>();
        // Searches once before the destruction, so the count for Marker is already in use when
        // OnDestroy asks.
        Assert.Same(marker, host.Scenes.FindObjectOfType<Marker>());

        GameObject.DestroyImmediate(go);

        Assert.True(finder.searchedInOnDestroy);
        Assert.Same(marker, finder.walkedInOnDestroy);
        // During OnDestroy the marker on the same object is still found, in line with the walk.
        // Only after DestroyImmediate has returned is it gone, as the last check shows.
        Assert.Same(marker, finder.foundInOnDestroy);
        Assert.Null(host.Scenes.FindObjectOfType<Marker>());
    }
}

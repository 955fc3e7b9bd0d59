/*
 * Checks that callbacks run in ascending ExecutionOrder, with ties broken by creation, and that
 * adding a behaviour with an earlier order during Update does not disturb the pass under way. Both
 * tests step one frame first, clear the call log and judge only the frame after it.
 */
namespace Voxalon.Engine.Tests.Lifecycle;

public class ExecutionOrderTests
{
    [ExecutionOrder(10)] private sealed class Late : Probe { }
    [ExecutionOrder(-10)] private sealed class Early : Probe { }
    private class Plain : Probe { }
    [ExecutionOrder(-20)] private class EarliestBase : Probe { }
    /// <summary>
    /// Carries no attribute of its own and must take -20 from its base class.
    /// </summary>
    private sealed class EarliestDerived : EarliestBase { }

    [Fact]
    public void Updates_RunByDeclaredOrder_ThenByCreation()
    {
        using var host = TestHost.Create();
        new GameObject("Late").AddComponent<Late>();
        new GameObject("Plain1").AddComponent<Plain>();
        new GameObject("Early").AddComponent<Early>();
        new GameObject("Plain2").AddComponent<Plain>();
        new GameObject("Derived").AddComponent<EarliestDerived>();
        host.Step(TestHost.Frame);
        host.Calls().Clear();

        host.Step(0.02f);

        // Plain has no attribute and sorts between -10 and 10, and its two instances keep their
        // creation order although Early was made between them.
        string[] expected = ["Derived", "Early", "Plain1", "Plain2", "Late"];
        foreach (var phase in new[] { "FixedUpdate", "Update", "LateUpdate" })
            Assert.Equal(expected, host.Calls().Where(c => c.EndsWith("." + phase)).Select(c => c.Split('.')[0]));
    }

    [ExecutionOrder(-50)] private sealed class NewEarlyType : Probe { }

    [Fact]
    public void BehaviourOfANewEarlierOrderCreatedInUpdate_DoesNotRerunTheFrame()
    {
        using var host = TestHost.Create();
        new GameObject("A").AddComponent<Probe>(p => p.onUpdate = _ =>
        {
            // Order -50 sorts ahead of A, whose Update is running, so an insertion that shifted
            // the list could run A twice or skip B.
            if (Time.frameCount == 2) new GameObject("New").AddComponent<NewEarlyType>();
        });
        new GameObject("B").AddComponent<Probe>();
        host.Step(TestHost.Frame);
        host.Calls().Clear();

        host.Step(TestHost.Frame);

        Assert.Single(host.Calls(), "A.Update");
        Assert.Single(host.Calls(), "B.Update");
        Assert.Single(host.Calls(), "B.LateUpdate");
    }
}

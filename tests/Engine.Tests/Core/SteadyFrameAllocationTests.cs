/*
 * Guards frame loop, activation switching and single-result lookups against per-call heap
 * allocation. Each test builds a scene on a HeadlessHost, runs the code once or more to get
 * first-time costs out of the way, then expects SteadyAllocation.Measure to report 0 for a
 * repeated run. Anything that allocates inside a measured lambda, the test's own code included,
 * would fail the test.
 */
using System.Collections;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Tests.Shared;

namespace Nettlerun.Engine.Tests.Core;

public class SteadyFrameAllocationTests
{
    private sealed class Mover : Behaviour
    {
        protected override void Update() => Transform.LocalPosition += new Vector3(Time.DeltaTime, 0, 0);
        protected override void FixedUpdate() => Transform.LocalRotation += 1f;
        protected override void LateUpdate() => Transform.LocalScale = Vector3.One;
    }

    private sealed class Waiter : Behaviour
    {
        public IEnumerator Loop(float seconds)
        {
            // Both wait objects are built once and yielded again on each pass; creating them
            // inside the loop would allocate during the measured frames.
            var wait = new WaitForSeconds(seconds);
            var real = new WaitForSecondsRealtime(seconds);
            while (true)
            {
                yield return wait;
                yield return null;
                yield return real;
                yield return WaitForEndOfFrame.Instance;
                yield return WaitForFixedUpdate.Instance;
            }
        }
    }

    [Fact]
    public void Steady_frames_allocate_nothing()
    {
        var host = new HeadlessHost();
        for (int i = 0; i < 200; i++) new GameObject("o").AddComponent<Mover>();
        var waiter = new GameObject("w").AddComponent<Waiter>();
        // The term i % 10 / 100f runs from 0 to 0.09, so the waits spread over 0.05 to 0.14
        // seconds and the routines do not all resume on the same frames.
        for (int i = 0; i < 200; i++) waiter.StartCoroutine(waiter.Loop(0.05f + i % 10 / 100f));
        host.Step(120);

        Assert.Equal(0, SteadyAllocation.Measure(() => host.Step(100)));
    }

    [Fact]
    public void Switching_an_object_with_components_and_children_off_and_on_allocates_nothing()
    {
        var host = new HeadlessHost();
        var pooled = new GameObject("pooled");
        pooled.AddComponent<Mover>();
        pooled.AddComponent<Waiter>();
        for (int i = 0; i < 3; i++) new GameObject("part" + i).AddComponent<Mover>().Transform.SetParent(pooled.Transform);
        host.Step(2);
        // One unmeasured switch off and on, so that whatever the first switch sets up is not
        // counted.
        pooled.SetActive(false);
        pooled.SetActive(true);

        Assert.Equal(0, SteadyAllocation.Measure(() =>
        {
            // One switch a frame, as a pooled effect is used.
            for (int i = 0; i < 50; i++)
            {
                pooled.SetActive(false);
                pooled.SetActive(true);
                host.Step(1);
            }
        }));
        // Index 2 is the last of the three children, so this shows that reactivating the parent
        // reached them and that the measured loop did real switching.
        Assert.True(pooled.Transform.GetChild(2).GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Single_result_finds_allocate_nothing()
    {
        var host = new HeadlessHost();
        for (int i = 0; i < 50; i++)
        {
            var parent = new GameObject("p" + i);
            new GameObject("c" + i) { Tag = "Enemy" }.Transform.SetParent(parent.Transform);
        }
        new GameObject("target") { Tag = "Player" }.AddComponent<Mover>();
        // These lookups prove that the targets exist, since a search finding nothing could pass
        // the measurement cheaply, and they also serve as the warm-up.
        Assert.NotNull(Objects.Find("target"));
        Assert.NotNull(Objects.FindWithTag("Player"));
        Assert.NotNull(Objects.FindObjectOfType<Mover>());

        Assert.Equal(0, SteadyAllocation.Measure(() =>
        {
            for (int i = 0; i < 100; i++)
            {
                Objects.Find("target");
                Objects.FindWithTag("Player");
                Objects.FindObjectOfType<Mover>();
            }
        }));
    }
}

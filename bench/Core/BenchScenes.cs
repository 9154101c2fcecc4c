using System.Collections;
using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Bench.Core;

/// <summary>Scenes the frame benchmarks step; built in code like the game's own.</summary>
public static class BenchScenes
{
    public sealed class Mover : Behaviour
    {
        private float phase;

        protected override void Update()
        {
            phase += Time.DeltaTime;
            Transform.LocalPosition = new Vector3(MathF.Sin(phase), MathF.Cos(phase), 0);
        }
    }

    public sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalRotation += 90f * Time.DeltaTime;

        protected override void LateUpdate() => Transform.LocalScale = Vector3.One;
    }

    public sealed class Waiter : Behaviour
    {
        public IEnumerator Wait(float seconds)
        {
            var wait = new WaitForSeconds(seconds);
            while (true) yield return wait;
        }
    }

    /// <summary>Active objects each with two behaviours that run every frame, already started.</summary>
    public static HeadlessHost ObjectsWithTwoUpdaters(int count)
    {
        var host = new HeadlessHost();
        for (int i = 0; i < count; i++)
        {
            var obj = new GameObject("Object " + i);
            obj.AddComponent<Mover>();
            obj.AddComponent<Spinner>();
        }
        host.Step(3);
        return host;
    }

    /// <summary>Routines waiting on seconds, spread over waits of 0.5 to 1.5 s so some resume every frame.</summary>
    public static HeadlessHost RoutinesWaitingOnSeconds(int count)
    {
        var host = new HeadlessHost();
        var owner = new GameObject("Waiters").AddComponent<Waiter>();
        for (int i = 0; i < count; i++) owner.StartCoroutine(owner.Wait(0.5f + i % 100 / 100f));
        host.Step(3);
        return host;
    }
}

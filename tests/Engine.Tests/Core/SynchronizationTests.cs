/*
 * Checks that awaited and posted work comes back to the thread that steps the host. AsyncWorker
 * records the thread of each continuation, and the tests compare those ids with the test thread,
 * which is the loop thread because it calls Step itself. Real background tasks are involved, so
 * the tests step until a condition holds, with a ten second limit, instead of counting frames.
 */
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Core;

public class SynchronizationTests
{
    private sealed class AsyncWorker : Behaviour
    {
        public int LoopThread;
        public readonly List<int> ContinuationThreads = new();
        public int FrameResumed = -1;
        public bool StartInAwake;

        protected override void Awake()
        {
            if (StartInAwake) Work();
        }

        protected override void Start()
        {
            LoopThread = Environment.CurrentManagedThreadId;
            if (!StartInAwake) Work();
        }

        private async void Work()
        {
            // The sleep runs on a pool thread, so the code below returns to the loop thread only
            // if a synchronization context was current when this await began.
            await Task.Run(() => Thread.Sleep(20));
            ContinuationThreads.Add(Environment.CurrentManagedThreadId);
            await Task.Delay(5).ConfigureAwait(true);
            ContinuationThreads.Add(Environment.CurrentManagedThreadId);
            FrameResumed = Time.FrameCount;
        }
    }

    [Fact]
    public void Await_in_a_behaviour_resumes_on_the_loop_thread()
    {
        var host = new HeadlessHost();
        var worker = new GameObject("w").AddComponent<AsyncWorker>();
        int testThread = Environment.CurrentManagedThreadId;
        // FrameResumed is set in the same continuation as the second add, with no await between
        // them, so it is already filled in when the loop thread sees a count of 2.
        Assert.True(host.StepUntil(() => worker.ContinuationThreads.Count == 2, TimeSpan.FromSeconds(10)));
        Assert.All(worker.ContinuationThreads, id => Assert.Equal(testThread, id));
        Assert.True(worker.FrameResumed > 1);
    }

    [Fact]
    public void Await_started_outside_a_frame_also_comes_back_to_the_loop()
    {
        var host = new HeadlessHost();
        int testThread = Environment.CurrentManagedThreadId;
        host.Runtime.Scenes.Catalogue.Register("S", _ => new GameObject("w").AddComponent<AsyncWorker>());
        var before = SynchronizationContext.Current;
        host.Runtime.Scenes.LoadScene("S");
        // Loading may install the engine's context while scene code runs, but the caller must get
        // its own context back afterwards.
        Assert.Same(before, SynchronizationContext.Current);
        var worker = Objects.FindObjectOfType<AsyncWorker>()!;
        Assert.True(host.StepUntil(() => worker.ContinuationThreads.Count == 2, TimeSpan.FromSeconds(10)));
        Assert.All(worker.ContinuationThreads, id => Assert.Equal(testThread, id));
    }

    [Fact]
    public void Posted_work_runs_in_the_next_frame_and_its_errors_are_contained()
    {
        var host = new HeadlessHost();
        var ran = new List<int>();
        var ctx = host.Runtime.SyncContext;
        // Queued ahead of the recording callback, so that one runs only if this exception does not
        // stop the queue.
        ctx.Post(_ => throw new InvalidOperationException("posted failure"), null);
        ctx.Post(_ => ran.Add(Time.FrameCount), null);
        Assert.Empty(ran);
        host.Step();
        // Post only queues, hence the empty list before the step; the recorded value 1 is the
        // number of the first frame.
        Assert.Equal(new[] { 1 }, ran);
        Assert.Equal(0, ctx.PendingCount);
    }

    [Fact]
    public void Send_from_another_thread_blocks_until_the_loop_runs_it()
    {
        var host = new HeadlessHost();
        int loopThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        // Send has to come from another thread, because this one must stay free to step the loop
        // that runs the callback and so lets the sender finish.
        var sender = Task.Run(() => host.Runtime.SyncContext.Send(_ => ranOn = Environment.CurrentManagedThreadId, null));
        Assert.True(host.StepUntil(() => sender.IsCompleted, TimeSpan.FromSeconds(10)));
        Assert.Equal(loopThread, ranOn);
    }
}

using System.Collections;
using Nettlerun.Engine;

namespace Nettlerun.Game.Modes.Steal;

/// <summary>
/// The steal mode's two clocks on one client: the match clock, and the short countdown that replaces it
/// while a name is complete. A completion saves the match clock once and (re)starts the countdown; when
/// every complete name is broken the match clock resumes where it stopped. The mode's manager owns one,
/// runs it on its own object and switches it on the master's announcements.
/// </summary>
public sealed class StealClock
{
    private readonly Behaviour owner;
    private readonly NextSecond nextSecond;
    private Coroutine? timeCoroutine;

    // The running countdown's own count, reported into CurrentTime each second.
    private float count;

    public StealClock(Behaviour owner, float playTime = 60f, float completeNameTime = 5f)
    {
        this.owner = owner;
        PlayTime = playTime;
        CompleteNameTime = completeNameTime;
        CurrentTime = playTime;
        nextSecond = new NextSecond(owner);
    }

    public float PlayTime { get; }

    public float CompleteNameTime { get; }

    /// <summary>Remaining seconds of whichever countdown runs.</summary>
    public float CurrentTime { get; private set; }

    /// <summary>The match clock saved when the first name completed.</summary>
    public float TempStealTime { get; private set; }

    public bool IsNameCompleteCountdown { get; private set; }

    /// <summary>The short countdown started (or restarted).</summary>
    public event Action? OnPlayerNameComplete;

    /// <summary>The match clock resumed.</summary>
    public event Action? OnPlayerNameCompleteErased;

    /// <summary>The countdown's report: whole seconds down to 0, then once -1.</summary>
    public void SetPlayTime(float time) => CurrentTime = time;

    public void StartMatchClock()
    {
        CurrentTime = PlayTime;
        IsNameCompleteCountdown = false;
        Run(PlayTime);
    }

    /// <summary>A name completed: the countdown starts at its full length, the match clock saved only the first time.</summary>
    public void NameCompleted()
    {
        if (!IsNameCompleteCountdown) TempStealTime = CurrentTime;
        CurrentTime = CompleteNameTime;
        IsNameCompleteCountdown = true;
        Run(CurrentTime);
        OnPlayerNameComplete?.Invoke();
    }

    /// <summary>A complete name was broken: while another is still complete nothing changes.</summary>
    public void CompleteNameErased(bool anyNameStillComplete)
    {
        if (anyNameStillComplete || !IsNameCompleteCountdown) return;
        CurrentTime = TempStealTime;
        IsNameCompleteCountdown = false;
        Run(TempStealTime);
        OnPlayerNameCompleteErased?.Invoke();
    }

    public void Stop()
    {
        if (timeCoroutine is not null) owner.StopCoroutine(timeCoroutine);
        timeCoroutine = null;
    }

    // One routine counts for the clock: a completion or a break only resets its count and its wait, so the
    // events of a match allocate nothing while it runs.
    private void Run(float from)
    {
        count = from;
        if (from >= 0 && timeCoroutine is { IsDone: false })
        {
            nextSecond.Restart();
            return;
        }
        Stop();
        timeCoroutine = owner.StartCoroutine(Countdown());
    }

    // Whole seconds down to 0, then once -1.
    private IEnumerator Countdown()
    {
        while (count >= 0)
        {
            nextSecond.Restart();
            yield return nextSecond;
            count -= 1f;
            SetPlayTime(count);
        }
    }

    /// <summary>One second of game time from its last restart.</summary>
    private sealed class NextSecond(Behaviour owner) : CustomYieldInstruction
    {
        private double at;

        public void Restart() => at = owner.Runtime.Time.Time + 1f;

        public override bool KeepWaiting => owner.Runtime.Time.Time < at;
    }
}

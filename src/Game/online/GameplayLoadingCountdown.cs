/*
 * Runs the arena's loading countdown from a start time shared under one key, so clients that read
 * the same stamp count towards the same end. Initialize does nothing until that stamp exists;
 * after it, Update moves the loading slider until the time is up and OnTimerEnds hides it.
 */
using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Net;

namespace Nettlerun.Game.Online;

/// <summary>The arena's shared loading time: every client sets the level up when it ends, counted from one stamped start.</summary>
public sealed class GameplayLoadingCountdown : QXCountdownTimer
{
    public const string CountdownStartTime = "GameplayLoadingStartTime";

    /// <summary>The arena's mode HUD, found in the scene at each initialisation.</summary>
    public ILoadingProgressDisplay? modeManagerUI;

    public GameplayLoadingCountdown() => Countdown = 5f;

    public static bool TryGetStartTime(NetworkClient client, out int startTimestamp) => TryGetStartTime(client, CountdownStartTime, out startTimestamp);

    public static void SetStartTime(NetworkClient client) => SetStartTime(client, CountdownStartTime);

    public override void Initialize()
    {
        modeManagerUI = Objects.FindObjectOfType<ILoadingProgressDisplay>();
        if (Client is not { } client || !TryGetStartTime(client, out var stored)) return;
        startTime = stored;
        float remaining = TimeRemaining();
        Log.Info("Initialize sets StartTime " + stored.ToString(CultureInfo.InvariantCulture) + " server time now: "
            + ServerTimestamp.ToString(CultureInfo.InvariantCulture) + " remain: " + remaining.ToString(CultureInfo.InvariantCulture));
        // A client that arrives after the time is up skips the running phase and ends at once.
        isTimerRunning = remaining > 0f;
        if (isTimerRunning) OnTimerRuns();
        else OnTimerEnds();
    }

    protected override void Update()
    {
        if (!isTimerRunning) return;
        float remaining = TimeRemaining();
        // Passes the share of time left, which the display turns round: with 2 of 5 seconds left
        // it gets 0.4 and shows 0.6.
        modeManagerUI?.SetLoadingValue(remaining / Countdown);
        if (remaining <= 0f) OnTimerEnds();
    }

    public override void OnTimerEnds()
    {
        modeManagerUI?.EnableLoadingSlider(false);
        base.OnTimerEnds();
    }
}

using System.Globalization;
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Online;

/// <summary>The lobby's bot fill-in countdown: quick-match rooms that do not fill up in time get bots.</summary>
public sealed class AIEnterRoomCountdown : QXCountdownTimer
{
    public const string CountdownStartTime = "AIEnterCountdownStartTime";

    public static bool TryGetStartTime(NetworkClient client, out int startTimestamp) => TryGetStartTime(client, CountdownStartTime, out startTimestamp);

    public static void SetStartTime(NetworkClient client) => SetStartTime(client, CountdownStartTime);

    /// <summary>
    /// Starts or stops the countdown for a "RoomVisibility" value. Only the master writes the start, so several
    /// clients that learn one visibility change never restart the countdown more than once.
    /// </summary>
    public void ConfigureRoom(string roomType)
    {
        if (roomType == NettlerunManager.PRIVATE_ROOM)
        {
            isTimerRunning = false;
            if (!DataManager.GetIsDoneTutorial()) isTimerRunning = true;
            return;
        }
        if (Client is { IsMasterClient: true } client) SetStartTime(client);
        isTimerRunning = true;
        Initialize();
    }

    public override void Initialize()
    {
        if (Client is not { } client) return;
        if (!DataManager.GetIsDoneTutorial())
        {
            Countdown = 0f;
            isTimerRunning = true;
        }
        if (client.IsMasterClient)
        {
            startTime = client.ServerTimestamp;
            Log.Info(">>> cd timer run : " + isTimerRunning);
            if (isTimerRunning) OnTimerRuns();
            return;
        }
        if (!TryGetStartTime(client, out var stored)) return;
        startTime = stored;
        isTimerRunning = TimeRemaining() > 0f;
        if (isTimerRunning) OnTimerRuns();
    }

    public override void OnRoomPropertiesUpdate(PropertyTable propertiesThatChanged)
    {
        if (Client?.CurrentRoom is not { } room) return;
        if (room.CustomProperties.Get(NettlerunManager.ROOM_TYPE, string.Empty) == NettlerunManager.CUSTOM_ROOM) return;
        if (propertiesThatChanged.TryGet<string>(NettlerunManager.ROOM_VISIBILITY, out var visibility))
        {
            // Any member can write a room property; only the master's visibility change starts or stops the countdown.
            if (Client.PropertiesChangedBy == room.MasterClientId) ConfigureRoom(visibility);
            else Log.Warning("Visibility change by actor " + Client.PropertiesChangedBy + " ignored: only the room master sets it.");
        }
        if (!propertiesThatChanged.TryGet<int>(CountdownStartTime, out var start)) return;
        startTime = start;
        float remaining = TimeRemaining();
        Log.Info("xxx room props update sets StartTime " + start.ToString(CultureInfo.InvariantCulture) + " server time now: "
            + ServerTimestamp.ToString(CultureInfo.InvariantCulture) + " remain: " + remaining.ToString(CultureInfo.InvariantCulture));
        isTimerRunning = remaining > 0f;
        if (isTimerRunning) OnTimerRuns();
    }
}

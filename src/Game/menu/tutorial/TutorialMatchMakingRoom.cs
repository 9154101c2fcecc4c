using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Online;
using Nettlerun.Game.Startup;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Tutorial;

/// <summary>
/// The one-player room of the tutorial's last step. Its name is the player's own (the fixed name every
/// player once shared let strangers meet there); it is created before it is joined and never listed.
/// </summary>
public class TutorialMatchMakingRoom : Behaviour
{
    public const string RoomPrefix = "TRL9-";

    public string _roomName = "TRL9";

    /// <summary>A room name no other player gets: the prefix and a fresh random part.</summary>
    public static string OwnRoomName() => RoomPrefix + Guid.NewGuid().ToString("N")[..12].ToUpperInvariant();

    /// <summary>
    /// Matchmaking's way in while the tutorial is not done: the scene's tutorial room, whatever was asked for.
    /// False when the tutorial is done or the scene has no tutorial room, so the request goes on as asked.
    /// </summary>
    public static bool EnterIfTutorialNotDone()
    {
        if (DataManager.GetIsDoneTutorial() || Objects.FindObjectOfType<TutorialMatchMakingRoom>() is not { } room) return false;
        Log.Info("Matchmaking tutor start");
        room.EnterTutorialRoom();
        Log.Info("Matchmaking tutor end");
        return true;
    }

    public void EnterTutorialRoom()
    {
        _roomName = OwnRoomName();
        CreateNewRoom();
    }

    public void CreateNewRoom()
    {
        Log.Info("Creating Room...");
        NetworkClient.Of(Runtime)?.CreateRoom(_roomName, new RoomOptions
        {
            IsVisible = false,
            IsOpen = true,
            MaxPlayers = 1,
            CustomRoomProperties = new PropertyTable { [NettlerunManager.ROOM_VISIBILITY] = NettlerunManager.PRIVATE_ROOM, [NettlerunManager.ROOM_TYPE] = NettlerunManager.CUSTOM_ROOM },
            CustomRoomPropertiesForLobby = new[] { NettlerunManager.ROOM_VISIBILITY, NettlerunManager.ROOM_TYPE },
        });
    }
}

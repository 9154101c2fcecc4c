/*
 * Puts every message through its own writer and reader, and feeds the reader damaged copies that
 * it must refuse. The theory takes a name from Cases and runs the action stored there, which
 * usually calls RoundTrip with a sample message and its expected code. RoundTrip encodes, checks
 * the leading code byte, decodes, encodes again and compares the bytes, then hands them to
 * RefusesEveryTruncation. Room lists and view states are read or written in a different way, so
 * each has a round trip of its own that ends in the same truncation check. A new message needs an
 * entry in Cases to be covered.
 */
using System.Numerics;
using Nettlerun.Protocol;

namespace Nettlerun.Net.Tests.Protocol;

/// <summary>Every message reads back as its one codec wrote it, and every cut-short copy of it is refused cleanly.</summary>
public class MessageCodecTests
{
    /// <summary>
    /// Mixes a string, an int and a table holding an array, so that messages with properties also
    /// test nesting. It must stay above Options, whose initializer reads it: static fields are set
    /// in textual order.
    /// </summary>
    private static readonly PropertyTable Props = new() { ["RoomType"] = "QuickmatchRoom", ["n"] = 3, ["t"] = new PropertyTable { ["a"] = new[] { 1, 2 } } };
    private static readonly JoinProfile Joiner = new("Nettle", new PropertyTable { ["IsPlayerReady"] = true });
    private static readonly RoomOptions Options = new()
    {
        MaxPlayers = 4,
        IsVisible = false,
        CustomRoomProperties = Props,
        CustomRoomPropertiesForLobby = new[] { "RoomType" },
        PlayerTtl = 6000,
        EmptyRoomTtl = 1000,
    };

    /// <summary>
    /// Each entry is an action and not a message because the messages have different types, and the
    /// generic RoundTrip needs the exact one at compile time. The key is also the test's name, so
    /// the two room list forms, which share one type, carry keys written by hand. Samples lean
    /// towards edge values: negative and extreme numbers, empty strings and arrays, null tables,
    /// and a non-ASCII room name.
    /// </summary>
    private static readonly Dictionary<string, Action> Cases = new()
    {
        [nameof(HelloOp)] = () => RoundTrip(new HelloOp(WireProtocol.Version, "Nettlerun", "1.2"), OpCode.Hello),
        [nameof(PingOp)] = () => RoundTrip(new PingOp(-12345), OpCode.Ping),
        [nameof(JoinLobbyOp)] = () => RoundTrip(new JoinLobbyOp(), OpCode.JoinLobby),
        [nameof(LeaveLobbyOp)] = () => RoundTrip(new LeaveLobbyOp(), OpCode.LeaveLobby),
        [nameof(RoomListPageOp)] = () => RoundTrip(new RoomListPageOp(long.MaxValue - 1), OpCode.RoomListPage),
        [nameof(CreateRoomOp)] = () => RoundTrip(new CreateRoomOp("Room Ä", Options, Joiner), OpCode.CreateRoom),
        [nameof(JoinRoomOp)] = () => RoundTrip(new JoinRoomOp("R", 3, "TOKEN", Joiner), OpCode.JoinRoom),
        [nameof(JoinRandomRoomOp)] = () => RoundTrip(new JoinRandomRoomOp(Props, 4, MatchmakingMode.RandomMatching, Joiner), OpCode.JoinRandomRoom),
        [nameof(JoinOrCreateRoomOp)] = () => RoundTrip(new JoinOrCreateRoomOp("R", Options, new JoinProfile("", null)), OpCode.JoinOrCreateRoom),
        [nameof(LeaveRoomOp)] = () => RoundTrip(new LeaveRoomOp(true), OpCode.LeaveRoom),
        [nameof(SetRoomPropertiesOp)] = () => RoundTrip(new SetRoomPropertiesOp(Props, new PropertyTable { ["n"] = 2 }), OpCode.SetRoomProperties),
        [nameof(SetPlayerPropertiesOp)] = () => RoundTrip(new SetPlayerPropertiesOp(2, new PropertyTable { ["gone"] = null }, null), OpCode.SetPlayerProperties),
        [nameof(SetNickNameOp)] = () => RoundTrip(new SetNickNameOp("[GM]x"), OpCode.SetNickName),
        [nameof(SetRoomStateOp)] = () => RoundTrip(new SetRoomStateOp(false, true, 6), OpCode.SetRoomState),
        [nameof(SetMasterOp)] = () => RoundTrip(new SetMasterOp(2), OpCode.SetMaster),
        [nameof(KickOp)] = () => RoundTrip(new KickOp(3), OpCode.Kick),
        [nameof(RpcOp)] = () => RoundTrip(new RpcOp(RpcTarget.AllBufferedViaServer, 1001, "NoteRPC", new object?[] { "x", 1.5f, null, new Vector2(1, 2) }), OpCode.Rpc),
        [nameof(InstantiateOp)] = () => RoundTrip(new InstantiateOp(new[] { 2001, 2002 }, "Player Prefabs/Fox", new Vector3(1, 2, 3), 90f, true, new object?[] { 7 }), OpCode.Instantiate),
        [nameof(DestroyOp)] = () => RoundTrip(new DestroyOp(2001), OpCode.Destroy),
        [nameof(TransferOwnershipOp)] = () => RoundTrip(new TransferOwnershipOp(5, 2), OpCode.TransferOwnership),
        [nameof(LoadSceneOp)] = () => RoundTrip(new LoadSceneOp("Game Rank"), OpCode.LoadScene),
        [nameof(WelcomeEvent)] = () => RoundTrip(new WelcomeEvent(int.MinValue), EventCode.Welcome),
        [nameof(RejectedEvent)] = () => RoundTrip(new RejectedEvent(ErrorCode.InvalidAuthentication, "Unknown app id."), EventCode.Rejected),
        [nameof(PongEvent)] = () => RoundTrip(new PongEvent(1, -2), EventCode.Pong),
        [nameof(LobbyJoinedEvent)] = () => RoundTrip(new LobbyJoinedEvent(), EventCode.LobbyJoined),
        [nameof(LobbyLeftEvent)] = () => RoundTrip(new LobbyLeftEvent(), EventCode.LobbyLeft),
        ["RoomListEvent (list)"] = () => RoundTripList(isUpdate: false),
        ["RoomListEvent (update)"] = () => RoundTripList(isUpdate: true),
        [nameof(OperationFailedEvent)] = () => RoundTrip(new OperationFailedEvent(OpCode.JoinRandomRoom, ErrorCode.NoRandomMatchFound, "No match found."), EventCode.OperationFailed),
        [nameof(JoinedRoomEvent)] = () => RoundTrip(new JoinedRoomEvent(OpCode.JoinOrCreateRoom, true, "R", 2, "TOKEN", 4, true, false, Props, new[] { "RoomType" }, 6000, 1, "Game Rank", 99,
            new[] { new PlayerEntry(1, "A", false, Props), new PlayerEntry(2, "B", true, null) }), EventCode.JoinedRoom),
        [nameof(LeftRoomEvent)] = () => RoundTrip(new LeftRoomEvent(LeaveReason.Kicked), EventCode.LeftRoom),
        [nameof(PlayerJoinedEvent)] = () => RoundTrip(new PlayerJoinedEvent(new PlayerEntry(3, "C", false, Props), true), EventCode.PlayerJoined),
        [nameof(PlayerLeftEvent)] = () => RoundTrip(new PlayerLeftEvent(3, true), EventCode.PlayerLeft),
        [nameof(MasterChangedEvent)] = () => RoundTrip(new MasterChangedEvent(2), EventCode.MasterChanged),
        [nameof(RoomPropertiesChangedEvent)] = () => RoundTrip(new RoomPropertiesChangedEvent(1, Props), EventCode.RoomPropertiesChanged),
        [nameof(PlayerPropertiesChangedEvent)] = () => RoundTrip(new PlayerPropertiesChangedEvent(2, 2, Props), EventCode.PlayerPropertiesChanged),
        [nameof(NickNameChangedEvent)] = () => RoundTrip(new NickNameChangedEvent(2, "B2"), EventCode.NickNameChanged),
        [nameof(RoomStateChangedEvent)] = () => RoundTrip(new RoomStateChangedEvent(true, false, 3), EventCode.RoomStateChanged),
        [nameof(RpcEvent)] = () => RoundTrip(new RpcEvent(2, 77, SenderStanding.Master | SenderStanding.ViewController, 1001, "NoteRPC", new object?[] { true }), EventCode.Rpc),
        [nameof(InstantiatedEvent)] = () => RoundTrip(new InstantiatedEvent(2, 0, 5, new[] { 2001 }, "Bomb", Vector3.One, 0f, Array.Empty<object?>()), EventCode.Instantiated),
        [nameof(DestroyedEvent)] = () => RoundTrip(new DestroyedEvent(0, 12), EventCode.Destroyed),
        [nameof(OwnershipChangedEvent)] = () => RoundTrip(new OwnershipChangedEvent(12, 3), EventCode.OwnershipChanged),
        [nameof(LoadSceneEvent)] = () => RoundTrip(new LoadSceneEvent("Main Menu"), EventCode.LoadScene),
        [nameof(ViewStatesOp)] = () => RoundTripStates(asEvent: false),
        [nameof(ViewStatesEvent)] = () => RoundTripStates(asEvent: true),
    };

    /// <summary>
    /// Only the names go to the test runner; as plain strings they can be shown and run one by one,
    /// which the actions could not.
    /// </summary>
    public static TheoryData<string> Messages => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Messages))]
    public void Every_message_reads_back_as_written_and_refuses_every_truncation(string message) => Cases[message]();

    /// <summary>
    /// Operations and events have separate code enums, so these two overloads make sure that a
    /// sample is paired with a code of either kind. The cast to byte is what selects the shared
    /// overload below; without it the call would resolve to itself and recurse for ever.
    /// </summary>
    private static void RoundTrip<T>(T message, OpCode op) where T : IWireMessage<T> => RoundTrip(message, (byte)op);

    private static void RoundTrip<T>(T message, EventCode code) where T : IWireMessage<T> => RoundTrip(message, (byte)code);

    private static void RoundTrip<T>(T message, byte code) where T : IWireMessage<T>
    {
        var bytes = Encode(message);
        // Write puts the code in the first byte, and this is the check that ties a message type to
        // its code; Decode skips that byte without looking at it.
        Assert.Equal(code, bytes[0]);
        var back = Decode<T>(bytes);
        // Written again from what was read, the bytes are the same: no field lost, reordered or retyped.
        Assert.Equal(bytes, Encode(back));
        RefusesEveryTruncation(bytes, b => Decode<T>(b));
    }

    /// <summary>
    /// Uses a new writer each time, so that bytes from an earlier message cannot end up in the
    /// comparison.
    /// </summary>
    private static byte[] Encode<T>(T message) where T : IWireMessage<T>
    {
        var w = new WireWriter();
        message.Write(w);
        return w.ToArray();
    }

    /// <summary>
    /// Reads as a receiver would: the code byte comes off first, because a message's Read starts at
    /// its first field. T.Read is a static interface member, so the type argument alone picks the
    /// codec.
    /// </summary>
    private static T Decode<T>(byte[] bytes) where T : IWireMessage<T>
    {
        // The server message limit is passed for operations as well, so one reader setup serves
        // both directions.
        var r = new WireReader(bytes, WireLimits.MaxServerMessageBytes);
        r.ReadByte();
        return T.Read(ref r);
    }

    /// <summary>
    /// Takes the decoder as a delegate so that the special round trips can use it too. For a
    /// message of three bytes it tries the first one, then the first two, then all three with a
    /// zero added. Assert.Throws accepts only the exact exception type, so running off the end of
    /// the array with some other exception fails the test.
    /// </summary>
    private static void RefusesEveryTruncation(byte[] bytes, Action<byte[]> decode)
    {
        // Starts at 1 because the decoders take the code byte first; a message that is nothing but
        // its code has no shorter copy, and only the extra byte is tried.
        for (int length = 1; length < bytes.Length; length++)
        {
            var cut = bytes[..length];
            Assert.Throws<ProtocolException>(() => decode(cut));
        }
        // And a byte too many is a layout disagreement, not something to skip.
        Assert.Throws<ProtocolException>(() => decode([.. bytes, 0]));
    }

    /// <summary>
    /// Stands apart from RoundTrip because RoomListEvent covers two codes, and its Read has to be
    /// told which one was on the wire, something the generic Decode cannot pass on.
    /// </summary>
    private static void RoundTripList(bool isUpdate)
    {
        var rooms = new[]
        {
            new RoomInfo("A", false, 2, 4, true, true, new PropertyTable { ["RoomType"] = "QuickmatchRoom" }),
            new RoomInfo("B", true, 0, 8, false, false, new PropertyTable()),
        };
        // A full list carries 42 as the mark for its next page and an update carries 0; both must
        // come back unchanged.
        var page = new RoomListEvent(isUpdate, isUpdate ? 0 : 42, rooms);
        var bytes = Encode(page);
        Assert.Equal((byte)(isUpdate ? EventCode.RoomListUpdate : EventCode.RoomList), bytes[0]);
        RoomListEvent Read(byte[] b)
        {
            var r = new WireReader(b, WireLimits.MaxServerMessageBytes);
            // The flag is taken from the code byte and not from isUpdate, so a wrong code would
            // show up as a wrong IsUpdate below.
            bool update = r.ReadByte() == (byte)EventCode.RoomListUpdate;
            return RoomListEvent.Read(ref r, update);
        }
        var back = Read(bytes);
        Assert.Equal(isUpdate, back.IsUpdate);
        Assert.Equal(page.Next, back.Next);
        // Room B was built as removed, and its text shows that; comparing text checks name, counts
        // and removal, while the byte comparison after it covers the remaining fields.
        Assert.Equal(new[] { "A 2/4", "B 0/8 removed" }, back.Rooms.Select(x => x.ToString()));
        Assert.Equal(bytes, Encode(back));
        RefusesEveryTruncation(bytes, b => Read(b));
    }

    /// <summary>
    /// View states have no message object to pass to RoundTrip: they are written straight into the
    /// writer by Begin, one WriteEntry for each view, then Finish. The operation and the event take
    /// the same path here, except that the event also carries the sender's actor number, 3.
    /// </summary>
    private static void RoundTripStates(bool asEvent)
    {
        var w = new WireWriter();
        if (asEvent) ViewStatesEvent.Begin(w, 3);
        else ViewStatesOp.Begin(w);
        // The empty payload checks that an entry of zero length still keeps its place, and the ids
        // are out of numeric order to show that entries come back in the order written.
        var payloads = new[] { new byte[] { 1, 2, 3 }, Array.Empty<byte>() };
        int[] ids = { 3001, 5 };
        for (int i = 0; i < ids.Length; i++)
        {
            if (asEvent) ViewStatesEvent.WriteEntry(w, ids[i], payloads[i]);
            else ViewStatesOp.WriteEntry(w, ids[i], payloads[i]);
        }
        // The reader gets the count ahead of the entries, but the writer is given it only here, so
        // Finish has to come last and be passed the number of entries really written.
        if (asEvent) ViewStatesEvent.Finish(w, ids.Length);
        else ViewStatesOp.Finish(w, ids.Length);
        var bytes = w.ToArray();
        Assert.Equal(asEvent ? (byte)EventCode.ViewStates : (byte)OpCode.ViewStates, bytes[0]);

        // Also runs on the damaged copies, where the asserts matter: a cut message that yields a
        // wrong count or payload throws an assertion error and not a ProtocolException, and so
        // fails the test.
        void Read(byte[] b)
        {
            var r = new WireReader(b, WireLimits.MaxServerMessageBytes);
            r.ReadByte();
            // Stays 0 for the operation, which names no sender.
            int sender = 0;
            int count = asEvent ? ViewStatesEvent.ReadHeader(ref r, out sender) : ViewStatesOp.ReadCount(ref r);
            Assert.Equal(asEvent ? 3 : 0, sender);
            Assert.Equal(ids.Length, count);
            for (int i = 0; i < count; i++)
            {
                // One entry reader serves both forms, so the entries of the operation and the
                // event must keep the same layout.
                var payload = ViewStatesOp.ReadEntry(ref r, out int viewId);
                Assert.Equal(ids[i], viewId);
                Assert.Equal(payloads[i], payload.ToArray());
            }
            // The loop stops after count entries, so without this call an extra trailing byte
            // would go unnoticed and the last truncation check would fail.
            r.ExpectEnd();
        }
        Read(bytes);
        RefusesEveryTruncation(bytes, Read);
    }
}

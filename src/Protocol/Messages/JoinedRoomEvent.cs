/*
 * Encodes the full snapshot a client gets on entering a room. Write and Read list the fields in
 * one fixed order, which both must keep; the members come last as a count followed by that many
 * PlayerEntry records. Op tells the receiver which request is being answered, and Created whether
 * the room was made by it.
 */
namespace Nettlerun.Protocol;

/// <summary>The answer to a join or create: the room as it is, the receiver's seat and its rejoin token, and every member.</summary>
public readonly record struct JoinedRoomEvent(
    OpCode Op,
    bool Created,
    string RoomName,
    int Actor,
    string RejoinToken,
    int MaxPlayers,
    bool IsOpen,
    bool IsVisible,
    PropertyTable? Properties,
    string[] LobbyKeys,
    int PlayerTtl,
    int MasterActor,
    string SceneName,
    int ServerTime,
    IReadOnlyList<PlayerEntry> Players) : IWireMessage<JoinedRoomEvent>
{
    public void Write(WireWriter w)
    {
        // Checked before the first byte is written, because the cast to ushort below would wrap:
        // 65536 players would go out as a count of 0.
        if (Players.Count > ushort.MaxValue) throw new ArgumentException("Too many players for the wire.");
        w.WriteByte((byte)EventCode.JoinedRoom);
        w.WriteByte((byte)Op);
        w.WriteBool(Created);
        w.WriteString(RoomName);
        w.WriteInt(Actor);
        w.WriteString(RejoinToken);
        w.WriteInt(MaxPlayers);
        w.WriteBool(IsOpen);
        w.WriteBool(IsVisible);
        w.WriteTable(Properties);
        w.WriteValue(LobbyKeys);
        w.WriteInt(PlayerTtl);
        w.WriteInt(MasterActor);
        w.WriteString(SceneName);
        w.WriteInt(ServerTime);
        w.WriteUShort((ushort)Players.Count);
        for (int i = 0; i < Players.Count; i++) Players[i].Write(w);
    }

    public static JoinedRoomEvent Read(ref WireReader r)
    {
        var op = (OpCode)r.ReadByte();
        bool created = r.ReadBool();
        string name = r.ReadString();
        int actor = r.ReadInt();
        string token = r.ReadString();
        int maxPlayers = r.ReadInt();
        bool open = r.ReadBool();
        bool visible = r.ReadBool();
        var properties = r.ReadTable();
        var lobbyKeys = r.ReadValue() as string[] ?? throw new ProtocolException("Bad lobby keys.");
        int ttl = r.ReadInt();
        int master = r.ReadInt();
        string scene = r.ReadString();
        int serverTime = r.ReadInt();
        // An entry takes at least 9 bytes, so a count of 100 needs 900 bytes left; a larger claim
        // is refused before the array is allocated.
        var players = new PlayerEntry[r.ReadCount(PlayerEntry.MinBytes)];
        for (int i = 0; i < players.Length; i++) players[i] = PlayerEntry.Read(ref r);
        r.ExpectEnd();
        return new(op, created, name, actor, token, maxPlayers, open, visible, properties, lobbyKeys, ttl, master, scene, serverTime, players);
    }
}

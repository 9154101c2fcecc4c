using Nettlerun.Protocol;

namespace Nettlerun.Net;

/// <summary>The room the client is in: its settings, properties and members as the server reported them.</summary>
public sealed class Room
{
    private readonly NetworkClient client;
    private readonly SortedDictionary<int, Player> players = new();
    private Player[] playerList = Array.Empty<Player>();
    private int maxPlayers;
    private bool isOpen;
    private bool isVisible;

    internal Room(NetworkClient client, string name, int maxPlayers, bool isOpen, bool isVisible, string[] lobbyKeys, int playerTtl)
    {
        this.client = client;
        Name = name;
        this.maxPlayers = maxPlayers;
        this.isOpen = isOpen;
        this.isVisible = isVisible;
        PropertiesListedInLobby = lobbyKeys;
        PlayerTtl = playerTtl;
    }

    public string Name { get; }

    public int MaxPlayers
    {
        get => maxPlayers;
        set => client.SetRoomState(isOpen, isVisible, value);
    }

    public bool IsOpen
    {
        get => isOpen;
        set => client.SetRoomState(value, isVisible, maxPlayers);
    }

    public bool IsVisible
    {
        get => isVisible;
        set => client.SetRoomState(isOpen, value, maxPlayers);
    }

    public string[] PropertiesListedInLobby { get; }

    public int PlayerTtl { get; }

    public PropertyTable CustomProperties { get; } = new();

    public int MasterClientId { get; internal set; }

    /// <summary>Members by actor number, inactive ones included.</summary>
    public IReadOnlyDictionary<int, Player> Players => players;

    /// <summary>Members in actor-number order (the join order).</summary>
    public IReadOnlyList<Player> PlayerList => playerList;

    public int PlayerCount => players.Count;

    public Player? GetPlayer(int actorNumber) => players.TryGetValue(actorNumber, out var p) ? p : null;

    /// <summary>Changes room properties; every member, the writer included, sees the change when the server relays it.</summary>
    public bool SetCustomProperties(PropertyTable propertiesToSet, PropertyTable? expectedValues = null)
        => client.SetRoomProperties(propertiesToSet, expectedValues);

    /// <summary>Master only: hands the master role to another active member.</summary>
    public bool SetMasterClient(Player newMaster) => client.SetMasterClient(newMaster);

    internal void ApplyState(bool open, bool visible, int max)
    {
        isOpen = open;
        isVisible = visible;
        maxPlayers = max;
    }

    private (bool Open, bool Visible, int Max) confirmed;

    /// <summary>State the server reported; what a refused local change falls back to.</summary>
    internal void ConfirmState(bool open, bool visible, int max)
    {
        confirmed = (open, visible, max);
        ApplyState(open, visible, max);
    }

    internal void RevertToConfirmedState() => ApplyState(confirmed.Open, confirmed.Visible, confirmed.Max);

    internal void AddPlayer(Player player)
    {
        players[player.ActorNumber] = player;
        RebuildList();
    }

    internal void RemovePlayer(int actorNumber)
    {
        if (players.Remove(actorNumber)) RebuildList();
    }

    private void RebuildList()
    {
        playerList = new Player[players.Count];
        players.Values.CopyTo(playerList, 0);
    }

    public override string ToString() => $"Room '{Name}' {PlayerCount}/{MaxPlayers}";
}

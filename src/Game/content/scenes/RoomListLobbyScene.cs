/*
 * Builds a lobby screen whose panels all belong to one LobbyManager. Build creates the manager
 * first, then makes each panel, binds its buttons to the manager's methods and stores its object
 * and inputs in the manager's fields. The room and player lists get RoomRow and PlayerRow as
 * factories, so rows are made when the manager asks for them. Once the panels and stored
 * characters are in place, SetActivePanel picks the first panel from the state of the network
 * client.
 */
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Online;
using Nettlerun.Net;

namespace Nettlerun.Game.Content;

/// <summary>
/// "Room List Lobby", a development scene (opened with --scene): the panel lobby with its login, selection,
/// create-room, join-random, room-list and inside-room panels, the room rows and the player rows.
/// </summary>
public static class RoomListLobbyScene
{
    public const string Name = "Room List Lobby";

    private static readonly Color Ink = Color.FromBytes(36, 24, 64);
    private static readonly Color Gold = Color.FromBytes(255, 204, 40);
    private static readonly Color Violet = Color.FromBytes(131, 56, 236);
    private static readonly Color Leaf = Color.FromBytes(56, 200, 96);
    private static readonly Color Coral = Color.FromBytes(230, 57, 70);

    public static void Build(Scene scene)
    {
        var canvas = UIFactory.Canvas("Room List Lobby Canvas");
        var background = UIFactory.Image(canvas, "Background", Color.White);
        background.Sprite = LobbyArt.Background();
        background.RectTransform.Stretch();
        UIFactory.Text(background, "Title", "ROOM LIST LOBBY", 34f, new Vector2(0, -318), new Vector2(600, 48)).Color = Gold;

        // Must exist before the panels, because the listeners below bind to its methods and the
        // panels are stored in its fields.
        var lobby = new GameObject("Lobby Manager").AddComponent<LobbyManager>();

        var login = Panel(background, "Login Panel", new Vector2(520, 260));
        lobby.PlayerNameInput = Field(login, "Player Name Input", "Nickname", new Vector2(0, -30));
        Button(login, "Login Button", "CONNECT", new Vector2(0, 60), Leaf).OnClick.AddListener(lobby.OnLoginButtonClicked);
        lobby.LoginPanel = login.GameObject;

        var selection = Panel(background, "Selection Panel", new Vector2(520, 330));
        // SetActivePanel is given a panel's name, the same text that Panel receives when that
        // panel is built; rename both together.
        Button(selection, "Create Room Button", "CREATE ROOM", new Vector2(0, -90), Violet).OnClick.AddListener(() => lobby.SetActivePanel("Create Room Panel"));
        Button(selection, "Join Random Room Button", "JOIN RANDOM", new Vector2(0, 0), Violet).OnClick.AddListener(lobby.OnJoinRandomRoomButtonClicked);
        Button(selection, "Room List Button", "ROOM LIST", new Vector2(0, 90), Violet).OnClick.AddListener(lobby.OnRoomListButtonClicked);
        lobby.SelectionPanel = selection.GameObject;

        var create = Panel(background, "Create Room Panel", new Vector2(520, 360));
        lobby.RoomNameInputField = Field(create, "Room Name Input", "Room name", new Vector2(0, -100));
        // The upper figure in the hint matches the limit of eight stored characters further down,
        // so change them together.
        lobby.MaxPlayersInputField = Field(create, "Max Players Input", "Max players (2-8)", new Vector2(0, -20));
        Button(create, "Create Button", "CREATE", new Vector2(-110, 90), Leaf).OnClick.AddListener(lobby.OnCreateRoomButtonClicked);
        Button(create, "Back Button", "BACK", new Vector2(110, 90), Coral).OnClick.AddListener(lobby.OnBackButtonClicked);
        lobby.CreateRoomPanel = create.GameObject;

        var random = Panel(background, "Join Random Room Panel", new Vector2(520, 160));
        UIFactory.Text(random, "Text", "Joining a random room...", 26f, Vector2.Zero, new Vector2(480, 40)).Color = Ink;
        lobby.JoinRandomRoomPanel = random.GameObject;

        var list = Panel(background, "Room List Panel", new Vector2(720, 520));
        var content = UIFactory.Rect(list, "Room List Content", new Vector2(0, -30), new Vector2(680, 380));
        // The group places the rows, which is why RoomRow passes no position. Six rows of 56 with
        // gaps of 8 take 376 of the 380 height.
        var column = content.GameObject.AddComponent<VerticalLayoutGroup>();
        column.Spacing = 8f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        lobby.RoomListContent = content.Transform;
        // A method takes the place of a prefab: a call with the list's transform builds a new row
        // under it.
        lobby.RoomListEntryPrefab = RoomRow;
        Button(list, "Back Button", "BACK", new Vector2(0, 210), Coral).OnClick.AddListener(lobby.OnBackButtonClicked);
        lobby.RoomListPanel = list.GameObject;

        var inside = Panel(background, "Inside Room Panel", new Vector2(720, 560));
        var playerList = UIFactory.Rect(inside, "Player List", new Vector2(0, -40), new Vector2(680, 440));
        var rows = playerList.GameObject.AddComponent<VerticalLayoutGroup>();
        rows.Spacing = 8f;
        rows.ChildAlignment = TextAnchor.UpperCenter;
        lobby.PlayerListContent = playerList.Transform;
        lobby.PlayerListEntryPrefab = PlayerRow;
        var start = Button(inside, "Start Game Button", "START", new Vector2(150, 230), Gold);
        start.OnClick.AddListener(lobby.OnStartGameButtonClicked);
        // Built hidden, with its listener already bound; the manager holds the object and can
        // switch it on.
        start.GameObject.SetActive(false);
        lobby.StartGameButton = start.GameObject;
        Button(inside, "Leave Game Button", "LEAVE", new Vector2(-150, 230), Coral).OnClick.AddListener(lobby.OnLeaveGameButtonClicked);
        lobby.InsideRoomPanel = inside.GameObject;

        // The roster's characters, one per seat, named after their character.
        var characters = new GameObject("Stored Characters");
        foreach (var entry in CostumeStorage.Instance.GetDefaultCostumes())
        {
            // Checked before adding, so the list stops at eight even if there are more default
            // costumes. With fewer costumes there are simply fewer seats.
            if (lobby.multiStoredCharacter.Count == 8) break;
            var holder = new GameObject(entry.charName);
            holder.Transform.SetParent(characters.Transform, false);
            lobby.multiStoredCharacter.Add(holder);
            // The count is read after the holder was added, so the names run from "Player1" and
            // both lists keep the same order and length.
            lobby.playersID.Add("Player" + lobby.multiStoredCharacter.Count);
        }

        // The pattern also fails when there is no client at all, so a null client leads to the
        // login panel just as an unconnected one does.
        bool connected = NetworkClient.Of(EngineRuntime.Current) is { IsConnectedAndReady: true };
        // Comes last because the panels it switches between must already be stored in the manager.
        lobby.SetActivePanel(connected ? "Selection Panel" : "Login Panel");
    }

    /// <summary>One room row: its name, its players and a join button.</summary>
    public static RoomListEntry RoomRow(Transform parent)
    {
        // The caller passes a plain Transform, so its RectTransform is looked up to parent the
        // image. The position is null because the list's layout group sets it.
        var back = UIFactory.Image(RectTransform.Of(parent.GameObject), "Room Row", Ink.WithAlpha(0.85f), null, new Vector2(660, 56));
        var row = back.GameObject.AddComponent<RoomListEntry>();
        // The name and player texts start empty; the RoomListEntry keeps references to them so
        // they can be filled once the room is known.
        row.RoomNameText = UIFactory.Text(back, "Room Name", string.Empty, 24f, new Vector2(-170, 0), new Vector2(300, 40));
        row.RoomNameText.Color = Color.White;
        row.RoomNameText.Alignment = TextAnchor.MiddleLeft;
        row.RoomPlayersText = UIFactory.Text(back, "Room Players", string.Empty, 24f, new Vector2(110, 0), new Vector2(120, 40));
        row.RoomPlayersText.Color = Gold;
        row.JoinRoomButton = Button(back, "Join Button", "JOIN", new Vector2(250, 0), Leaf, new Vector2(120, 44));
        return row;
    }

    /// <summary>One player row: colour mark, name, and the ready button (the local player's own only).</summary>
    public static PlayerEntry PlayerRow(Transform parent)
    {
        // Like RoomRow, this leaves the position to the list's layout group and gives just a size.
        var back = UIFactory.Image(RectTransform.Of(parent.GameObject), "Player Row", Color.White, null, new Vector2(660, 60));
        back.Sprite = LobbyArt.Card();
        var row = back.GameObject.AddComponent<PlayerEntry>();
        // Built white, so a colour set later shows as it is, without mixing with a tint from here.
        row.PlayerColorImage = UIFactory.Image(back, "Colour", Color.White, new Vector2(-290, 0), new Vector2(40, 40));
        row.PlayerNameText = UIFactory.Text(back, "Player Name", string.Empty, 26f, new Vector2(-90, 0), new Vector2(320, 40));
        row.PlayerNameText.Color = Ink;
        row.PlayerNameText.Alignment = TextAnchor.MiddleLeft;
        row.PlayerReadyButton = Button(back, "Ready Button", "Ready?", new Vector2(180, 0), Violet, new Vector2(150, 44));
        var ready = UIFactory.Image(back, "Ready Image", Color.White, new Vector2(290, 0), new Vector2(40, 40));
        ready.Sprite = LobbyArt.Check();
        // The check mark starts hidden, so a new row shows the player as not ready.
        ready.GameObject.SetActive(false);
        row.PlayerReadyImage = ready.GameObject;
        return row;
    }

    /// <summary>
    /// The panels share one position and differ only in size, so they overlap and should be shown
    /// one at a time through SetActivePanel.
    /// </summary>
    private static UIImage Panel(Component parent, string name, Vector2 size)
    {
        var panel = UIFactory.Image(parent, name, Color.White, new Vector2(0, 10), size);
        panel.Sprite = LobbyArt.Card();
        return panel;
    }

    /// <summary>
    /// Builds the image, the typed text and the hint, then ties them together in an InputField.
    /// Both texts use the same stretch and alignment, so the hint sits where typing will appear.
    /// </summary>
    private static InputField Field(Component parent, string name, string hint, Vector2 position)
    {
        var image = UIFactory.Image(parent, name, Color.White, position, new Vector2(420, 56));
        var field = image.GameObject.AddComponent<InputField>();
        var text = UIFactory.Text(image, "Text", string.Empty, 26f);
        text.RectTransform.Stretch(10f);
        text.Alignment = TextAnchor.MiddleLeft;
        text.Color = Ink;
        var placeholder = UIFactory.Text(image, "Placeholder", hint, 24f);
        placeholder.RectTransform.Stretch(10f);
        placeholder.Alignment = TextAnchor.MiddleLeft;
        placeholder.Color = Ink.WithAlpha(0.4f);
        // Without these two links the field would have no text to write into and no hint to show.
        field.TextComponent = text;
        field.Placeholder = placeholder;
        return field;
    }

    /// <summary>
    /// Shares its name with the Button type; C# tells them apart by use, as a call or as a type.
    /// Without a size the button is 240 by 60, and the rows pass smaller ones to fit their height.
    /// </summary>
    private static Button Button(Component parent, string name, string label, Vector2 position, Color colour, Vector2? size = null)
    {
        var button = UIFactory.Button(parent, name, label, position, size ?? new Vector2(240, 60));
        button.GetComponent<UIImage>()!.Color = colour;
        if (button.GetComponentInChildren<UIText>() is { } text) text.Color = Color.White;
        return button;
    }
}

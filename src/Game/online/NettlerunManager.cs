using Nettlerun.Engine;

namespace Nettlerun.Game.Online;

/// <summary>
/// The wire vocabulary of online play: room and player property keys with their values, the arena scenes and the
/// menu's mode identifiers. The strings are the contract between clients and never change between versions that play together.
/// </summary>
public static class NettlerunManager
{
    // Player properties.
    public const string PLAYER_TYPE = "PlayerType";
    public const string PLAYER = "Player";
    public const string SPECTATOR = "Spectator";
    public const string PLAYER_NAME = "PlayerName";
    public const string USER_ID = "UserId";
    public const string PLAYER_AVATAR = "PlayerAvatar";
    public const string PLAYER_FRAME = "PlayerFrame";
    public const string PLAYER_PODIUM = "PlayerPodium";
    public const string PLAYER_SCOREBOARD = "PlayerScoreboard";
    public const string PLAYER_READY = "IsPlayerReady";
    public const string PLAYER_LOADED_GAMEPLAY_LEVEL = "PlayerLoadedGameplayLevel";
    public const string PLAYER_GAMEPLAY_READY = "PlayerGameplayReady";
    public const string PLAYER_LOADED_RANK_LEVEL = "PlayerLoadedRankLevel";
    public const string PLAYER_KICK_STATUS = "PlayerKickStatus";
    public const string SELECTED_CHARACTER_VIEW = "SelectedCharacterView";
    public const string SELECTED_CHARACTER_NAME = "SelectedCharacterName";
    public const string SELECTED_CHARACTER_COSTUME = "SelectedCharacterCostume";

    // Room properties.
    public const string PLAYER_CHARACTER_SET = "PlayerCharacterSet";
    public const string PLAYER_KICK_ID = "PlayerKickId";
    public const string PLAY_WITH_AI = "PlayWithAI";
    public const string SELECTED_GAME_MODE = "SelectedGameMode";
    public const string MATCH_ID = "MATCH_ID";
    public const string ROOM_VISIBILITY = "RoomVisibility";
    public const string PUBLIC_ROOM = "PublicRoom";
    public const string PRIVATE_ROOM = "Private Room";
    public const string ROOM_TYPE = "RoomType";
    public const string QUICKMATCH_ROOM = "QuickmatchRoom";
    public const string CUSTOM_ROOM = "CustomRoom";
    public const string BOMB_ACTIVATE = "BombActivate";

    // Arena scenes, one per mode.
    public const string CITY_ARENA = "City With Intro";
    public const string HAUNTED_HOUSE_ARENA = "Haunted House With Intro";
    public const string PIRATE_SHIP_ARENA = "Pirate Ship With Intro";
    public const string SURVIVAL_ARENA = "Survival Mode";

    // Mode identifiers of the main menu's mode cards.
    public const string STEAL_NAME_MODE = "StealNameMode";
    public const string BOMB_MODE = "BombMode";
    public const string CHEST_MODE = "ChestMode";

    /// <summary>The lobby scene every joined room loads.</summary>
    public const string CHARACTER_SELECT_SCENE = "Character Select";

    private const string GMPrefix = "[GM]";

    /// <summary>A player's colour by number: red, green, blue, yellow, cyan, grey, magenta, white; opaque black otherwise.</summary>
    public static Color GetColor(int colorChoice) => colorChoice switch
    {
        0 => new Color(1f, 0f, 0f, 1f),
        1 => new Color(0f, 1f, 0f, 1f),
        2 => new Color(0f, 0f, 1f, 1f),
        3 => new Color(1f, 235f / 255f, 4f / 255f, 1f),
        4 => new Color(0f, 1f, 1f, 1f),
        5 => new Color(0.5f, 0.5f, 0.5f, 1f),
        6 => new Color(1f, 0f, 1f, 1f),
        7 => new Color(1f, 1f, 1f, 1f),
        _ => new Color(0f, 0f, 0f, 1f),
    };

    /// <summary>The game-master name colour, gold.</summary>
    public static Color GetGMColor() => new(1f, 215f / 255f, 0f, 1f);

    /// <summary>True exactly for "[GM]"; callers pass the first four characters of the name they show.</summary>
    public static bool IsUsernameGM(string? username) => string.Equals(username, GMPrefix, StringComparison.Ordinal);

    /// <summary>The first four characters of a name (the whole name when shorter), as the game-master test takes them.</summary>
    public static string NamePrefix(string? name)
    {
        if (string.IsNullOrEmpty(name)) return string.Empty;
        return name.Length <= GMPrefix.Length ? name : name[..GMPrefix.Length];
    }
}

namespace Nettlerun.Game.LiveOps.Season;

/// <summary>A reward string: a kind alone ("Coin") or a kind, ".", and an item id ("Costume.cos_vidir_carnival").</summary>
public static class RewardString
{
    public const string Token = "Token";
    public const string Coin = "Coin";
    public const string Ticket = "Ticket";
    public const string Point = "Point";
    public const string Costume = "Costume";
    public const string Avatar = "Avatar";
    public const string AvatarFrame = "AvatarFrame";
    public const string Podium = "Podium";
    public const string Scoreboard = "Scoreboard";

    public static string Kind(string? rewardType)
    {
        if (string.IsNullOrEmpty(rewardType)) return string.Empty;
        int dot = rewardType.IndexOf('.');
        return dot < 0 ? rewardType : rewardType[..dot];
    }

    /// <summary>The text after the first "."; empty for a kind alone.</summary>
    public static string ItemId(string? rewardType)
    {
        if (string.IsNullOrEmpty(rewardType)) return string.Empty;
        int dot = rewardType.IndexOf('.');
        return dot < 0 ? string.Empty : rewardType[(dot + 1)..];
    }

    public static bool IsItemKind(string kind) => kind is Costume or Avatar or AvatarFrame or Podium or Scoreboard;

    /// <summary>The character a costume belongs to: the id's second "_" piece, first letter in upper case.</summary>
    public static string CostumeCharacter(string costumeId)
    {
        var pieces = costumeId.Split('_');
        if (pieces.Length < 2 || pieces[1].Length == 0) return string.Empty;
        return char.ToUpperInvariant(pieces[1][0]) + pieces[1][1..];
    }
}

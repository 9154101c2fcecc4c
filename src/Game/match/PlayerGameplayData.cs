/*
 * Carries what the results need about one participant once the match objects are no longer the
 * source. PlayerGameplayDataHandler builds one per record when the mode completes, and RankManager
 * sorts them by a key taken from the counter. The references are fixed at construction; only the
 * counter's contents can still change.
 */
namespace Nettlerun.Game.Match;

/// <summary>One participant's result of the last match, carried into the results scene.</summary>
public class PlayerGameplayData
{
    private readonly string? _usedCostumeId;
    private readonly string? _usedPillarId;
    private readonly string? _usedScoreboardId;
    private readonly string? _usedAvatarId;
    private readonly string? _usedFrameId;
    // The character's live counter, shared: counts made during the outro still show in the results.
    private readonly ActionCounter? _tempActionCounter;
    private readonly string? _characterName;
    private readonly string? _ownerName;
    /// <summary>
    /// RankManager compares this with the local actor number to count wins and stomps; offline the
    /// local number is 1.
    /// </summary>
    private readonly int _ownerActorNum;

    public PlayerGameplayData(string? costumeId, string? pillarId, string? scoreboardId, string? avatarId, string? frameId,
        ActionCounter? actionCounter, string? characterName, string? ownerName, int ownerActorNum)
    {
        _usedCostumeId = costumeId;
        _usedPillarId = pillarId;
        _usedScoreboardId = scoreboardId;
        _usedAvatarId = avatarId;
        _usedFrameId = frameId;
        _tempActionCounter = actionCounter;
        _characterName = characterName;
        _ownerName = ownerName;
        _ownerActorNum = ownerActorNum;
    }

    public string? GetCostumeId() => _usedCostumeId;

    public string? GetPillarId() => _usedPillarId;

    public string? GetScoreboardId() => _usedScoreboardId;

    public string? GetAvatarId() => _usedAvatarId;

    public string? GetFrameId() => _usedFrameId;

    /// <summary>
    /// Null when the character had no counter component; RankManager then ranks the result with an
    /// empty counter.
    /// </summary>
    public ActionCounter? GetActionCounter() => _tempActionCounter;

    /// <summary>
    /// RankManager rewards each place whose name equals the local character's.
    /// </summary>
    public string? GetCharacterName() => _characterName;

    public string? GetOwnerName() => _ownerName;

    public int GetOwnerActorNum() => _ownerActorNum;

    /// <summary>
    /// Gives for example "Bolt (Ann, #2)"; null names join as empty text.
    /// </summary>
    public override string ToString() => _characterName + " (" + _ownerName + ", #" + _ownerActorNum + ")";
}

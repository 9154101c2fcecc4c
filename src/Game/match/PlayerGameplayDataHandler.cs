using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>
/// Records every participant of the arena as the set-up announces it, and when the match ends turns each record
/// into a result kept by the game state for the results scene, in record order.
/// </summary>
public class PlayerGameplayDataHandler : Behaviour
{
    /// <summary>One participant as recorded at the start.</summary>
    public readonly struct TempPlayerGameplayData
    {
        public TempPlayerGameplayData(Character? character, CharacterActionCounter? counter, string? charName, string? costumeId, string? pillarId,
            string? scoreboardId, string? avatarId, string? frameId, string? ownerName, int ownerActorNum)
        {
            _character = character;
            _characterActionCounter = counter;
            _charName = charName;
            _costumeId = costumeId;
            _pillarId = pillarId;
            _scoreboardId = scoreboardId;
            _avatarId = avatarId;
            _frameId = frameId;
            _ownerName = ownerName;
            _ownerActorNum = ownerActorNum;
        }

        public Character? _character { get; }

        public CharacterActionCounter? _characterActionCounter { get; }

        public string? _charName { get; }

        public string? _costumeId { get; }

        public string? _pillarId { get; }

        public string? _scoreboardId { get; }

        public string? _avatarId { get; }

        public string? _frameId { get; }

        public string? _ownerName { get; }

        public int _ownerActorNum { get; }
    }

    private readonly List<TempPlayerGameplayData> _tempPlayersData = new();
    private Action? onModeComplete;

    protected override void OnEnable()
    {
        onModeComplete ??= SetPlayerGameplayData;
        ModeManager.OnModeComplete += onModeComplete;
    }

    protected override void OnDisable()
    {
        if (onModeComplete is not null) ModeManager.OnModeComplete -= onModeComplete;
    }

    /// <summary>Appends one record; the counter component is taken from the character now.</summary>
    public virtual void AddTempPlayerGameplayData(Character character, string? charName, string? costumeId, string? pillarId, string? scoreboardId,
        string? avatarId, string? frameId, string? ownerName, int ownerActorNum)
        => InsertTempPlayerGameplayData(_tempPlayersData.Count, character, charName, costumeId, pillarId, scoreboardId, avatarId, frameId, ownerName, ownerActorNum);

    /// <summary>Puts a record at <paramref name="index"/>, so the set-up can keep the order every client agrees on.</summary>
    public virtual void InsertTempPlayerGameplayData(int index, Character character, string? charName, string? costumeId, string? pillarId,
        string? scoreboardId, string? avatarId, string? frameId, string? ownerName, int ownerActorNum)
    {
        var counter = character.GetComponent<CharacterActionCounter>();
        var record = new TempPlayerGameplayData(character, counter, charName, costumeId, pillarId, scoreboardId, avatarId, frameId, ownerName, ownerActorNum);
        _tempPlayersData.Insert(Math.Clamp(index, 0, _tempPlayersData.Count), record);
    }

    /// <summary>The character's record; the empty record when it has none.</summary>
    public virtual TempPlayerGameplayData GetTempPlayerGameplayData(Character? character)
    {
        foreach (var record in _tempPlayersData)
            if (ReferenceEquals(record._character, character)) return record;
        return default;
    }

    /// <summary>Removes the character's record (its member left); nothing when it has none.</summary>
    public virtual void RemoveTempPlayerGameplayData(Character? character)
    {
        for (int i = 0; i < _tempPlayersData.Count; i++)
        {
            if (!ReferenceEquals(_tempPlayersData[i]._character, character)) continue;
            _tempPlayersData.RemoveAt(i);
            return;
        }
    }

    /// <summary>The records themselves, in order; the mode HUDs build their rows from them.</summary>
    public virtual List<TempPlayerGameplayData> GetListTempPlayerGameplayData() => _tempPlayersData;

    /// <summary>One result per record, in record order, appended to the game state's results.</summary>
    public virtual void SetPlayerGameplayData()
    {
        // The event is app-wide; only a match end raised in this handler's own engine is its own.
        if (Runtime != EngineRuntime.Current) return;
        var game = GameManagerRemake.InstanceRemake;
        foreach (var record in _tempPlayersData)
        {
            var counter = record._characterActionCounter.IsAlive() ? record._characterActionCounter : record._character?.GetComponent<CharacterActionCounter>();
            var data = new PlayerGameplayData(record._costumeId, record._pillarId, record._scoreboardId, record._avatarId, record._frameId,
                counter?.GetActionCounter(), record._charName, record._ownerName, record._ownerActorNum);
            game.AddPlayerGamplayData(data);
        }
    }
}

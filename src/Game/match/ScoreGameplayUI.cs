using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>The in-match score strip: one row per participant, each with a fixed number of pips.</summary>
public class ScoreGameplayUI : Behaviour
{
    /// <summary>Makes one row under the given parent.</summary>
    public Func<Transform, ScoreAvatar>? _prefabAvatar;

    public Transform? _avatarSpawnPos;
    public CharacterDataCollection? _characterDataCollection;
    public List<ScoreAvatar> _scoreAvatars = new();
    public List<PlayerGameplayDataHandler.TempPlayerGameplayData> _tempPlayersGameplayData = new();

    public virtual void InstantiateAvatar(List<PlayerGameplayDataHandler.TempPlayerGameplayData> listData, int maxScore)
    {
        _tempPlayersGameplayData = listData;
        if (_prefabAvatar is null) return;
        foreach (var record in listData)
        {
            var row = _prefabAvatar(_avatarSpawnPos ?? Transform);
            string name = record._charName ?? string.Empty;
            row.ChangeAvatar(_characterDataCollection?.GetAvatar(name));
            row.SetCharacterName(name);
            row.InstantiateScore(maxScore);
            _scoreAvatars.Add(row);
        }
    }

    public virtual void UpdateScore(int score, string characterName)
    {
        var row = Find(characterName);
        if (row.IsAlive() && !row.GameObject.IsDestroyPending) row.UpdateScore(score);
    }

    /// <summary>Removes the participant's row; the list keeps the removed entry, which later calls skip.</summary>
    public virtual void RemoveAvatar(string characterName)
    {
        var row = Find(characterName);
        if (row.IsAlive() && !row.GameObject.IsDestroyPending) Objects.Destroy(row.GameObject);
    }

    private ScoreAvatar? Find(string characterName)
    {
        foreach (var row in _scoreAvatars)
            if (row._characterName == characterName) return row;
        return null;
    }
}

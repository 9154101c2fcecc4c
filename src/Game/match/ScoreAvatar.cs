using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Match;

/// <summary>One row of the score strip: a participant's avatar and a fixed number of pips.</summary>
public class ScoreAvatar : Behaviour
{
    public string _characterName = string.Empty;
    public UIImage? _avatar;

    /// <summary>Makes one pip; its first child is the filled marker.</summary>
    public Func<Transform, GameObject>? _prefabScore;

    public Transform? _scoreSpawnPos;
    public List<GameObject> _filledScoreList = new();

    public virtual void InstantiateScore(int maxScore)
    {
        if (_prefabScore is null) return;
        var parent = _scoreSpawnPos ?? Transform;
        for (int i = 0; i < maxScore; i++)
        {
            var pip = _prefabScore(parent);
            if (pip.Transform.Children.Count > 0) _filledScoreList.Add(pip.Transform.Children[0].GameObject);
        }
    }

    /// <summary>Lights pip number <paramref name="score"/>; pips already lit stay lit.</summary>
    public virtual void UpdateScore(int score)
    {
        if (score < 1 || score > _filledScoreList.Count) return;
        _filledScoreList[score - 1].SetActive(true);
    }

    public virtual void ChangeAvatar(Sprite? picture)
    {
        if (_avatar is not null) _avatar.Sprite = picture;
    }

    public virtual void SetCharacterName(string name) => _characterName = name;

    public virtual string GetCharacterName() => _characterName;
}

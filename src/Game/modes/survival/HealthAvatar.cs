using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>One player's avatar in the lives row, with a pip per life.</summary>
public class HealthAvatar : Behaviour
{
    public string _characterName = string.Empty;
    public UIImage? _avatar;

    /// <summary>Makes one pip under the given parent; its first child is the filled part.</summary>
    public Func<Transform, GameObject>? _prefabScore;

    public Transform? _scoreSpawnPos;
    public List<GameObject> _filledScoreList = new();

    public virtual void InstantiateHealth(int maxHealth)
    {
        if (_prefabScore is null) return;
        var parent = _scoreSpawnPos ?? Transform;
        for (int i = 0; i < maxHealth; i++)
        {
            var pip = _prefabScore(parent);
            if (pip.Transform.Children.Count == 0) continue;
            var filled = pip.Transform.Children[0].GameObject;
            _filledScoreList.Add(filled);
            filled.SetActive(true);
        }
    }

    /// <summary>Empties the pip of the life just lost; lives only fall, so emptied pips stay empty.</summary>
    public virtual void UpdateHealth(int health)
    {
        if (health < 0 || health > 2 || health >= _filledScoreList.Count) return;
        if (Log.Enabled) Log.Info("xxx tower avatar : " + health + " | " + _characterName);
        _filledScoreList[health].SetActive(false);
    }

    public virtual void ChangeAvatar(Sprite? sprite)
    {
        if (_avatar is not null) _avatar.Sprite = sprite;
    }

    public virtual void SetCharacterName(string name) => _characterName = name;

    public virtual string GetCharacterName() => _characterName;
}

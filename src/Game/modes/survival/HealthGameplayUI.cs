/*
 * Builds the row of avatars and afterwards reaches each one by character name. InstantiateAvatar
 * has to run first: it stores the record list that UpdateAll walks and fills the avatar list that
 * UpdateHealth and RemoveAvatar search. The record list is kept by reference, so later changes the
 * caller makes to it show up in UpdateAll.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Modes.Survival;

/// <summary>The survival lives row: one avatar per recorded player, in the order the players were recorded.</summary>
public class HealthGameplayUI : Behaviour
{
    /// <summary>Makes one avatar under the given parent.</summary>
    public Func<Transform, HealthAvatar>? _prefabAvatar;

    public Transform? _avatarSpawnPos;
    public CharacterDataCollection? _characterDataCollection;
    public List<HealthAvatar> _healthAvatars = new();
    public List<PlayerGameplayDataHandler.TempPlayerGameplayData> _tempPlayersGameplayData = new();

    public virtual void InstantiateAvatar(List<PlayerGameplayDataHandler.TempPlayerGameplayData> listData, int maxHealth)
    {
        _tempPlayersGameplayData = listData;
        if (_prefabAvatar is null) return;
        foreach (var record in listData)
        {
            var avatar = _prefabAvatar(_avatarSpawnPos ?? Transform);
            string name = record._charName ?? string.Empty;
            avatar.ChangeAvatar(_characterDataCollection?.GetAvatar(name));
            avatar.SetCharacterName(name);
            avatar.InstantiateHealth(maxHealth);
            _healthAvatars.Add(avatar);
        }
    }

    /// <summary>Each recorded player's lives, read from its counter, shown on its avatar.</summary>
    public virtual void UpdateAll()
    {
        foreach (var record in _tempPlayersGameplayData)
        {
            // A record without a live counter is skipped, so its avatar keeps the pips it last
            // showed.
            if (record._characterActionCounter is not { } counter || !counter.IsAlive()) continue;
            int health = counter.GetTowerHealthCounter();
            if (Log.Enabled) Log.Info("xxx tower avatar : " + health + " | " + record._charName);
            UpdateHealth(health, record._charName ?? string.Empty);
        }
    }

    public virtual void UpdateHealth(int health, string characterName)
    {
        var avatar = Find(characterName);
        // A removed avatar stays in the list, so the lookup can return one that is destroyed or
        // waiting to be; both cases are tested before it is touched.
        if (avatar.IsAlive() && !avatar.GameObject.IsDestroyPending) avatar.UpdateHealth(health);
    }

    public virtual void RemoveAvatar(string characterName)
    {
        var avatar = Find(characterName);
        if (avatar.IsAlive() && !avatar.GameObject.IsDestroyPending) Objects.Destroy(avatar.GameObject);
    }

    private HealthAvatar? Find(string characterName)
    {
        // The first match wins, so avatars are told apart only while character names differ.
        foreach (var avatar in _healthAvatars)
            if (avatar._characterName == characterName) return avatar;
        return null;
    }
}

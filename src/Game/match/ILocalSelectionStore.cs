using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>Where the local select keeps the chosen characters and player ids for the local match set-up.</summary>
public interface ILocalSelectionStore
{
    void StoreSelectedCharacter(Template character);

    /// <summary>Removes the first equal entry.</summary>
    void RemoveSelectedCharacter(Template character);

    void StorePlayerID(string playerID);

    void RemovePlayerID(string playerID);

    /// <summary>Empties both lists (the mode select does, on every visit).</summary>
    void ResetStoredAndIdCharacter();
}

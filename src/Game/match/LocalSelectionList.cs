/*
 * Keeps picked characters and player ids in two lists that no index ties together; a removal takes
 * out the first equal entry only, so one stored twice needs two removals.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>The local select's choices in two lists, in the order they were made.</summary>
public sealed class LocalSelectionList : ILocalSelectionStore
{
    public List<Template> SelectedCharacters { get; } = new();

    public List<string> PlayerIDs { get; } = new();

    public void StoreSelectedCharacter(Template character) => SelectedCharacters.Add(character);

    public void RemoveSelectedCharacter(Template character) => SelectedCharacters.Remove(character);

    public void StorePlayerID(string playerID) => PlayerIDs.Add(playerID);

    public void RemovePlayerID(string playerID) => PlayerIDs.Remove(playerID);

    /// <summary>
    /// Empties the lists in place, so holders of either list see it cleared.
    /// </summary>
    public void ResetStoredAndIdCharacter()
    {
        SelectedCharacters.Clear();
        PlayerIDs.Clear();
    }
}

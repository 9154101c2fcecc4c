using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>Seeds the one-device character selection from the scene's own list of characters and player ids.</summary>
public class StoredCharacter : Behaviour
{
    public List<Character> multiStoredCharacter = new();

    /// <summary>The player id of each character, same order and length.</summary>
    public List<string> playersID = new();

    public void SetCharacter()
    {
        if (multiStoredCharacter.Count != playersID.Count) return;
        var game = GameManagerRemake.InstanceRemake;
        if (game.multiStoredCharacter.Count == multiStoredCharacter.Count) return;
        game.multiStoredCharacter = new List<Character>();
        game.playersID = new List<string>();
        for (int i = 0; i < multiStoredCharacter.Count; i++)
        {
            if (game.multiStoredCharacter.Count >= multiStoredCharacter.Count) break;
            if (game.multiStoredCharacter.Contains(multiStoredCharacter[i])) continue;
            game.StoreSelectedCharacter(multiStoredCharacter[i]);
            game.StorePlayerID(playersID[i]);
        }
    }
}

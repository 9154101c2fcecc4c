/*
 * Prepares the two characters for the letter-stealing practice and gives the scene switches for
 * the box and the letters. Both setups turn on the name and steal components, and the enemy also
 * receives one letter drawn from what the player's shown text leaves of the word. The switches act
 * on whatever spawner, tile and letters exist at the time of the call.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;

namespace Nettlerun.Game.Tutorial;

/// <summary>The letters practice: break the box, take its letter, then steal one from the opponent.</summary>
public class TutorialStealModeManager : TutorialGameModeManager
{
    public string _word = "CHAMP";
    public NameSystem[] _playerList = Array.Empty<NameSystem>();

    public override void SetPlayerModeComponent()
    {
        if (Player is null) return;
        if (Player.GetComponent<NameSystem>() is { } names) names.Enabled = true;
        if (Player.GetComponent<TutorialStealStomp>() is { } stomp)
        {
            stomp.Enabled = true;
            stomp.isTutorial = true;
        }
        GameAnalytics.LogEvent("EVENT_TUTORIAL_START");
        GameAnalytics.LogEvent("EVENT_TUTORIAL_NAME");
    }

    public override void SetEnemyModeComponent()
    {
        if (Enemy is null) return;
        var names = Enemy.GetComponent<NameSystem>();
        if (names is not null) names.Enabled = true;
        if (Enemy.GetComponent<TutorialStealStomp>() is { } stomp) stomp.Enabled = true;
        if (names is null) return;
        string? shown = Player?.GetComponent<NameSystem>()?.playerNameUI?.Text;
        string? letter = StartingLetter(_word, shown, Runtime.Random.Range);
        // StartingLetter cuts only its own copy, so the field is cut here too, even when no letter
        // was left to give.
        if (!string.IsNullOrEmpty(shown)) _word = _word.Replace(shown, string.Empty, StringComparison.Ordinal);
        if (letter is null) return;
        names.CompareLetter(letter);
        names.ReplacePlayerName();
    }

    /// <summary>
    /// The opponent's first letter: one letter of the word after the letters the player already shows are taken
    /// out; none when nothing is left.
    /// </summary>
    public static string? StartingLetter(string word, string? shown, Func<int, int, int> range)
    {
        // CHAMP with CH shown leaves AMP, so range is called with 0 and 3 and must return an index
        // below 3.
        if (!string.IsNullOrEmpty(shown)) word = word.Replace(shown, string.Empty, StringComparison.Ordinal);
        return word.Length == 0 ? null : word[range(0, word.Length)].ToString();
    }

    /// <summary>
    /// Overridden to do nothing, so a toggle request changes no UI in this practice.
    /// </summary>
    public override void ToggleUI(bool isVisible)
    {
    }

    public void SpawnBox()
    {
        var spawner = Objects.FindObjectOfType<TutorialWordTileSpawner>();
        if (spawner is not null) spawner.canSpawn = true;
        // The list is gathered at call time; a character spawned later is not in the array the
        // tile receives.
        _playerList = Objects.FindObjectsOfType<NameSystem>().ToArray();
        Objects.FindObjectOfType<TutorialLetterTile>()?.SetPlayerListTutorial(_playerList);
    }

    public void ToggleLetterPickUp(bool canPickup)
    {
        foreach (var letter in Objects.FindObjectsOfType<TutorialLetterController>()) letter.TogglePickup(canPickup);
    }
}

/*
 * Adds one row per entry of Names to a score display, in that order, each given its avatar, name
 * and pips before it joins the display's list; without a row prefab nothing is added.
 */
using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tutorial;

/// <summary>The two rows of a practice's score display: the player, then the opponent.</summary>
internal static class TutorialScores
{
    public static readonly string[] Names = { "Zeraziz", "Rivod" };

    public static void Instantiate(ScoreGameplayUI ui, int pips)
    {
        if (ui._prefabAvatar is null) return;
        foreach (var name in Names)
        {
            var row = ui._prefabAvatar(ui._avatarSpawnPos ?? ui.Transform);
            row.ChangeAvatar(ui._characterDataCollection?.GetAvatar(name));
            row.SetCharacterName(name);
            row.InstantiateScore(pips);
            ui._scoreAvatars.Add(row);
        }
    }
}

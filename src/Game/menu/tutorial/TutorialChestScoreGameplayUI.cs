using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tutorial;

/// <summary>The chest practice's score display: the player and the opponent with three pips each.</summary>
public class TutorialChestScoreGameplayUI : ScoreGameplayUI
{
    public void InstantiateTutorialAvatar(int pips = 3) => TutorialScores.Instantiate(this, pips);
}

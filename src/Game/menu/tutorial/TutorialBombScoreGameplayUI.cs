using Nettlerun.Game.Match;

namespace Nettlerun.Game.Tutorial;

/// <summary>The bomb practice's score display: the player and the opponent with two pips each.</summary>
public class TutorialBombScoreGameplayUI : ScoreGameplayUI
{
    public void InstantiateTutorialAvatar(int pips = 2) => TutorialScores.Instantiate(this, pips);
}

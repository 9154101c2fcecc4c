using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;

namespace Nettlerun.Game.Tutorial;

/// <summary>The practice's steal: takes the first letter that fits and ends the step, taken or not.</summary>
public class TutorialStealStomp : StealStomp
{
    public override void StealName(NameSystem targetNameSystem)
    {
        _nameSystem ??= GetComponentInParent<NameSystem>();
        if (_nameSystem is not null)
        {
            var letters = targetNameSystem.CurrentLetterList;
            for (int i = 0; i < letters.Length; i++)
            {
                // The name system answers false when one of its slots took the letter.
                if (letters[i].Length == 0 || _nameSystem.CompareLetter(letters[i])) continue;
                targetNameSystem.StealName(i);
                _nameSystem.ReplacePlayerName();
                break;
            }
        }
        TutorialGameModeManager.Continue(2f);
        Log.Info("Letter steal");
    }
}

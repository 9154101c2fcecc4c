using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;

namespace Nettlerun.Game.Tutorial;

/// <summary>The practice box: a landed stomp breaks it, releases a letter to highlight and ends the step.</summary>
public class TutorialLetterTile : LetterTile
{
    protected override void Hit(BaseStomp stomp)
    {
        bool before = IsHit;
        base.Hit(stomp);
        if (!before && IsHit) TutorialGameModeManager.Continue(2f);
    }

    // The practice builds its one letter when the box breaks.
    protected override void PreparePickups()
    {
    }

    public override void InstantiateLetter()
    {
        if (instantiateLetter is null) return;
        string letter = GenerateLetter();
        if (letter.Length == 0) return;
        var pickup = Engine.Objects.Instantiate(instantiateLetter, (SpawnPosition ?? Transform).Position);
        pickup.GetComponent<LetterController>()?.SetLetter(letter);
        Engine.Objects.FindObjectOfType<TutorialHighlightManager>()?.AddTarget(pickup);
    }
}

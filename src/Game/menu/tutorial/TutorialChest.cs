/*
 * Breaks the chest when a player-tagged collider belongs to a TutorialChestStomp whose stomp flag
 * is set, provided the trophy check and the ground flag allow it. The trophy it releases is
 * registered with the highlight manager, so a later step can point at it.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Modes.Chest;

namespace Nettlerun.Game.Tutorial;

/// <summary>The practice chest: a landed stomp breaks it while nobody holds the trophy, releases the trophy and ends the step.</summary>
public class TutorialChest : Chest
{
    public override void OnChestContact(Collider2D collider)
    {
        if (IsHit || !collider.CompareTag("Player")) return;
        bool canSpawn = CheckPlayerTrophy();
        var breaker = collider.GetComponentInParent<TutorialChestStomp>();
        if (breaker is null || !breaker.playerHasStomp || !canSpawn || !_tileInGround) return;
        breaker.ActionCounter?.IncreaseDestroyChestCounter();
        DestroyChestRPC();
        InstantiateTrophy();
        // The wait runs on the TutorialManager, so deactivating the chest on the next line does
        // not cut it short.
        TutorialGameModeManager.Continue(2f);
        GameObject.SetActive(false);
    }

    public override void InstantiateTrophy()
    {
        if (IsTrophyExist()) return;
        var trophyObject = Objects.Instantiate(TrophyFolder + trophy, SpawnPosition.Position);
        if (trophyObject is not null) Objects.FindObjectOfType<TutorialHighlightManager>()?.AddTarget(trophyObject);
    }
}

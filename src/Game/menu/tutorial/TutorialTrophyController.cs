/*
 * Gates a trophy behind CanPickup, switching the flag and the collider together. A contact that
 * passes the checks marks the trophy taken, starts the taker's chest practice, removes the trophy
 * and lets the tutorial continue.
 */
using Nettlerun.Engine;
using Nettlerun.Game.Modes.Chest;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tutorial;

/// <summary>The practice trophy: taken only once the step allows it, and never fades on its own.</summary>
public class TutorialTrophyController : TrophyController
{
    /// <summary>
    /// The base Start does not run, so collider and animator are set up here. Pickup ends up
    /// closed, even if it was opened before Start.
    /// </summary>
    protected override void Start()
    {
        _collider = GetComponent<Collider2D>();
        InitializeAnimator();
        DisablePickUp();
    }

    public void EnablePickUp()
    {
        CanPickup = true;
        _collider ??= GetComponent<Collider2D>();
        if (_collider is not null) _collider.Enabled = true;
    }

    public void DisablePickUp()
    {
        CanPickup = false;
        _collider ??= GetComponent<Collider2D>();
        if (_collider is not null) _collider.Enabled = false;
    }

    public void TogglePickUp(bool canPickUp)
    {
        if (canPickUp) EnablePickUp();
        else DisablePickUp();
    }

    public override void OnTrophyContact(Collider2D collider)
    {
        if (!CanPickup || _taken || !collider.CompareTag("Player")) return;
        var taker = collider.GetComponentInParent<TutorialChestStomp>();
        if (taker is null) return;
        // Set only once a taker is found, so a Player collider without a TutorialChestStomp leaves
        // the trophy available.
        _taken = true;
        if (pickupSfx is not null) SoundManager.Instance.PlaySound(pickupSfx, Transform.Position);
        taker.StartChestTutorial();
        DestroyAfterPickup();
        TutorialGameModeManager.Continue(0f);
    }
}

using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes.Steal;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Tutorial;

/// <summary>The practice letter: waits until the step lets it be taken, then the first character to touch it takes it.</summary>
public class TutorialLetterController : LetterController
{
    protected override void Start()
    {
        _boxCollider = GetComponent<Collider2D>();
        CanPickup = false;
        _pickedUp = false;
        InitializeAnimator();
        TogglePickup(false);
    }

    public void TogglePickup(bool canPickup)
    {
        CanPickup = canPickup;
        _boxCollider ??= GetComponent<Collider2D>();
        if (_boxCollider is not null) _boxCollider.Enabled = canPickup && !_pickedUp;
        if (animator is not null && animator.HasParameter("CanPickup")) animator.SetBool("CanPickup", canPickup);
    }

    protected override void OnTriggerEnter(Collider2D other)
    {
        var names = other.GetComponentInParent<NameSystem>();
        if (names is null || !CanPickup) return;
        if (pickupSfx is not null) SoundManager.Instance.PlaySound(pickupSfx, Transform.Position);
        if (_pickedUp) return;
        _pickedUp = true;
        // A letter the name does not need still counts as taken, and the label stays as it was.
        if (!names.CompareLetter(Letter)) names.ReplacePlayerName();
        TutorialGameModeManager.Continue(0f);
        StartCoroutine(DestroyAfterPickup());
    }

    protected override void Update()
    {
    }
}

/*
 * Turns a trigger contact into a pickup. PickItem stores the toucher in pickingObject,
 * CheckIfPickable judges it, and only on success do the effects, Pick, OnPicked and the optional
 * deactivation run, in that order. Subclasses override the check and Pick.
 */
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>An item picked up by touch: checks the picker, applies <see cref="Pick"/>, then hides itself.</summary>
public class PickableItem : Behaviour
{
    public Func<GameObject>? PickEffect;
    public AudioClip? PickSfx;

    /// <summary>Only characters of type player may pick it.</summary>
    public bool RequiresPlayerCharacter = true;

    public bool DisableObjectOnPick = true;

    public event Action<GameObject>? OnPicked;

    protected GameObject? pickingObject;

    protected override void OnTriggerEnter(Collider2D collider) => PickItem(collider.GameObject);

    public virtual void PickItem(GameObject picker)
    {
        // Set before the check, which takes no argument and reads the picker from this field; a
        // refused picker stays stored.
        pickingObject = picker;
        if (!CheckIfPickable()) return;
        Effects();
        Pick(picker);
        OnPicked?.Invoke(picker);
        if (DisableObjectOnPick) GameObject.SetActive(false);
    }

    protected virtual bool CheckIfPickable()
    {
        if (pickingObject is null) return false;
        var c = pickingObject.GetComponentInParent<Character>();
        // Without a Character, the picker passes only if no player is required; a dead character
        // is refused whatever that flag says.
        if (c is null) return !RequiresPlayerCharacter;
        if (c.ConditionState.CurrentState == CharacterStates.CharacterConditions.Dead) return false;
        return !RequiresPlayerCharacter || c.CharacterType == Character.CharacterTypes.Player;
    }

    protected virtual void Effects()
    {
        ObjectTemplate.Spawn(PickEffect, Transform.Position);
        if (PickSfx is not null) SoundManager.Instance.PlaySound(PickSfx, Transform.Position);
    }

    /// <summary>What picking does; subclasses fill it in.</summary>
    protected virtual void Pick(GameObject picker) { }
}

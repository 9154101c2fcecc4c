/*
 * Finds the character's shield by its child path and passes refills, damage and switching on to
 * it. Activate looks the shield up again, refills it and then turns it on; the other methods use
 * the reference that lookup left and do nothing while it is null.
 */
using Nettlerun.Engine;

namespace Nettlerun.Game.Match;

/// <summary>The character's way to its shield on "Model/Shield".</summary>
public class CharacterShieldController : Behaviour
{
    public const string ShieldPath = "Model/Shield";

    public Shield? characterShield;

    public void InitComponent()
    {
        var t = FindPath(Transform, ShieldPath);
        // The lookup overwrites the field, so a missing path also clears a shield assigned
        // beforehand.
        characterShield = t?.GameObject.GetComponent<Shield>();
        characterShield?.Prepare();
    }

    /// <summary>Refills the shield and switches it on.</summary>
    public void Activate()
    {
        InitComponent();
        if (characterShield is null) return;
        // Refilled before it is switched on, so it does not start with what was left of its last
        // use.
        ResetShield();
        characterShield.ToggleOnOff(true);
    }

    public void ResetShield()
    {
        if (characterShield is null) return;
        characterShield.currentShieldHealth = characterShield.InitialShieldHealth;
        characterShield.currentDuration = characterShield.InitialDuration;
    }

    public bool IsShieldActivated() => characterShield is not null && characterShield.IsActivated;

    public void DamageCurrentShield(float damage)
    {
        // An inactive shield absorbs nothing here; the activation test also covers a missing
        // shield.
        if (IsShieldActivated()) characterShield!.DamageShield(damage);
    }

    public void ShieldChange(float time, float shield)
    {
        if (characterShield is null) return;
        characterShield.AddShieldHealth(shield);
        characterShield.AddDuration(time);
    }

    public void DeactivateShield() => characterShield?.ToggleOnOff(false);

    /// <summary>
    /// Goes down one level per path part, taking the first child of that name. It does not try a
    /// second child of the same name if the first lacks the next part.
    /// </summary>
    private static Transform? FindPath(Transform root, string path)
    {
        var current = root;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.Children)
            {
                if (child.GameObject.Name != part) continue;
                next = child;
                break;
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }
}

using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Match;

/// <summary>An area ability with a slow effect and a duration; what it does to players in it is not decided yet.</summary>
public class SlowArea : CharacterAbility
{
    public Slow? slowEffect;
    public float skillDuration = 3f;
    public List<GameObject> playerTemp = new();

    public override void Initialization()
    {
        base.Initialization();
        slowEffect ??= GetComponent<Slow>() ?? GetComponentInChildren<Slow>(includeInactive: true);
        playerTemp = new List<GameObject>();
    }

    public override void ResetAbility() => PermitAbility(false);

    public IEnumerator SkillCooldown()
    {
        yield return new WaitForSeconds(skillDuration);
        ResetAbility();
    }

    // Compares the toucher's layer with the area owner's and applies nothing, as the area's effect is open.
    protected override void OnTriggerEnter(Collider2D collider)
    {
        if (!collider.CompareTag("Player")) return;
        var grandparent = Transform.Parent?.Parent;
        if (grandparent is null || collider.GameObject.Layer == grandparent.GameObject.Layer) return;
    }
}

using Nettlerun.Engine;

namespace Nettlerun.Game.Match.Props;

/// <summary>
/// A trap switched on by stomping its trigger plate: live until <see cref="trapCooldown"/> runs out, optionally
/// hidden while idle. A live paralysing trap paralyses the character that touches it; its group's manager then
/// moves it.
/// </summary>
public class Trap : Behaviour
{
    public string trapID = "trap";
    public float trapCooldown = 3f;
    public bool trapActivated;
    public bool hideTrap;
    public bool isHit;
    public bool paralyze;
    public bool slow;
    public bool fallingObject;

    public bool IsCooldown { get; protected set; }

    public bool IsShown => GameObject.ActiveSelf;

    protected override void Start() => Initialization();

    public virtual void Initialization()
    {
        IsCooldown = false;
        if (hideTrap) HideTrap();
    }

    // Hidden means off as a whole: no picture and no contact. The trigger times the reset, so it outlives that.
    public virtual void ShowTrap() => GameObject.SetActive(true);

    public virtual void HideTrap() => GameObject.SetActive(false);

    /// <summary>
    /// The reset begins: no new spell until <see cref="EndCooldown"/>, <see cref="trapCooldown"/> seconds later. The
    /// trigger that started it times the wait (a routine per stomp would allocate; a hidden trap could not run one).
    /// </summary>
    public virtual void ResetTrap() => IsCooldown = true;

    /// <summary>The live spell is over: the trap is idle again (and hidden, if it hides).</summary>
    public virtual void EndCooldown()
    {
        trapActivated = false;
        if (hideTrap) HideTrap();
        IsCooldown = false;
    }

    /// <summary>
    /// A paralysing trap paralyses the character that touches it. Its owner decides the touch and announces it,
    /// so the paralysis starts once on every client.
    /// </summary>
    public virtual void ParalyzeEffect(GameObject target)
    {
        var character = target.GetComponentInParent<CharacterRemake>();
        if (character is null || character.IsParalyzed || !PropNetwork.DecidesFor(character.GameObject)) return;
        character.AddHazardParalysis();
    }

    // Left empty: what a slowing trap does to the character is not part of the rules yet.
    public virtual void SlowEffect(GameObject target)
    {
    }

    protected override void OnTriggerEnter(Collider2D collider)
    {
        if (!trapActivated) return;
        if (paralyze) ParalyzeEffect(collider.GameObject);
        else if (slow) SlowEffect(collider.GameObject);
        isHit = true;
    }

    protected override void OnTriggerExit(Collider2D collider)
    {
    }
}

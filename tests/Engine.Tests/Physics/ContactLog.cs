/*
 * Turns contact callbacks into a list of strings that tests compare with expected sequences. The
 * callbacks append in the order they arrive, and Folded gives a shortened copy without changing
 * the list.
 */
using Nettlerun.Engine;

namespace Nettlerun.Engine.Tests.Physics;

/// <summary>Records every contact callback of its object as "owner:Kind:other".</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>
    /// Called after an Enter of either kind has been logged, so a test can change the scene in the
    /// middle of event delivery.
    /// </summary>
    public Action<Collider2D>? OnEnterDo;
    /// <summary>
    /// Set by collision Enter and Stay, but not by Exit or triggers.
    /// </summary>
    public Collision2D LastCollision;

    private string Owner => GameObject.Name;

    protected override void OnTriggerEnter(Collider2D other) { Events.Add($"{Owner}:TriggerEnter:{other.Name}"); OnEnterDo?.Invoke(other); }
    protected override void OnTriggerStay(Collider2D other) => Events.Add($"{Owner}:TriggerStay:{other.Name}");
    protected override void OnTriggerExit(Collider2D other) => Events.Add($"{Owner}:TriggerExit:{other.Name}");
    protected override void OnCollisionEnter(Collision2D c) { Events.Add($"{Owner}:CollisionEnter:{c.Collider.Name}"); LastCollision = c; OnEnterDo?.Invoke(c.Collider); }
    protected override void OnCollisionStay(Collision2D c) { Events.Add($"{Owner}:CollisionStay:{c.Collider.Name}"); LastCollision = c; }
    protected override void OnCollisionExit(Collision2D c) => Events.Add($"{Owner}:CollisionExit:{c.Collider.Name}");

    /// <summary>The log with runs of equal entries folded to "entry xN", so sequences read at a glance.</summary>
    public List<string> Folded()
    {
        // Example: A, B, B, B becomes "A", "B x3". A lone entry gets no suffix, and an empty log
        // gives an empty list.
        var folded = new List<string>();
        int i = 0;
        while (i < Events.Count)
        {
            int j = i;
            while (j < Events.Count && Events[j] == Events[i]) j++;
            folded.Add(j - i == 1 ? Events[i] : $"{Events[i]} x{j - i}");
            i = j;
        }
        return folded;
    }
}

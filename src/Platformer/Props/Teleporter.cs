using System.Numerics;
using Nettlerun.Engine;

namespace Nettlerun.Platformer;

/// <summary>
/// Sends what enters it to its destination. The arriving object is ignored by the destination until it leaves,
/// so two linked teleporters do not bounce it back and forth.
/// </summary>
public class Teleporter : Behaviour
{
    public Teleporter? Destination;

    /// <summary>Used when there is no destination teleporter.</summary>
    public Transform? DestinationTransform;

    public Vector2 ExitOffset;

    public LayerMask TargetLayerMask = LayerMask.Everything;

    public bool OnlyAffectsPlayer;

    public bool ResetSpeedOnTeleport = true;

    protected readonly List<GameObject> ignoreList = new(8);

    protected override void OnTriggerEnter(Collider2D collider)
    {
        var go = collider.GameObject;
        if (ignoreList.Contains(go) || !TargetLayerMask.Contains(go.Layer)) return;
        if (OnlyAffectsPlayer && go.GetComponentInParent<Character>() is not { CharacterType: Character.CharacterTypes.Player }) return;
        Teleport(collider);
    }

    protected override void OnTriggerExit(Collider2D collider) => ignoreList.Remove(collider.GameObject);

    public virtual void Teleport(Collider2D collider)
    {
        var target = Destination?.Transform ?? DestinationTransform;
        if (target is null) return;
        var root = collider.GetComponentInParent<PlatformerController>()?.GameObject ?? collider.GameObject;
        Destination?.AddToIgnoreList(root);
        if (collider.GameObject != root) Destination?.AddToIgnoreList(collider.GameObject);
        var p = target.Position;
        root.Transform.Position = new Vector3(p.X + ExitOffset.X, p.Y + ExitOffset.Y, root.Transform.Position.Z);
        if (ResetSpeedOnTeleport) root.GetComponent<PlatformerController>()?.SetForce(Vector2.Zero);
    }

    public virtual void AddToIgnoreList(GameObject go)
    {
        if (!ignoreList.Contains(go)) ignoreList.Add(go);
    }
}

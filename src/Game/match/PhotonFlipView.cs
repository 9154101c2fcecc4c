/*
 * Writes or reads one facing value per pass, so both ends need the same flags for the stream to
 * line up.
 */
using Nettlerun.Engine;
using Nettlerun.Net;

namespace Nettlerun.Game.Match;

/// <summary>Keeps a sprite's facing in step on every client: the sprite's flip, or else the object's x scale.</summary>
public class PhotonFlipView : Behaviour, IStreamObserver
{
    public bool synchFlipUsingSpriteRenderer;
    public bool synchFlipUsingScale = true;
    public SpriteRenderer? spriteRenderer;

    protected override void Awake() => spriteRenderer = GetComponent<SpriteRenderer>();

    public virtual void OnSerializeView(ViewStream stream, NetworkMessageInfo info)
    {
        // The sprite flip takes precedence: with both flags set, the scale is not sent.
        if (synchFlipUsingSpriteRenderer)
        {
            if (spriteRenderer is null) return;
            if (stream.IsWriting) stream.SendNext(spriteRenderer.FlipX);
            else spriteRenderer.FlipX = stream.ReceiveNext(spriteRenderer.FlipX);
            return;
        }
        if (!synchFlipUsingScale) return;
        var scale = Transform.LocalScale;
        if (stream.IsWriting)
        {
            stream.SendNext(scale.X);
            return;
        }
        // Only X is replaced: a local scale of (1, 2, 1) that receives -1 becomes (-1, 2, 1).
        Transform.LocalScale = scale with { X = stream.ReceiveNext(scale.X) };
    }
}

/*
 * Shows and hides a curtain image around animator clips, either locally or for a whole room. The
 * RPC variants play directly when offline; online, only the room master acts, sending the method's
 * name to all clients, where ReceiveRpc maps it back to a call. The image is enabled when either
 * clip starts and disabled only after an opening clip ends, so the screen stays covered between a
 * closing and the next opening.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Startup;

/// <summary>
/// The curtain that covers the screen between arena, results and title. Its animator's triggers "openCurtain" and
/// "closeCurtain" play clips whose end events call <see cref="TriggerOnOpeningComplete"/> and <see cref="TriggerOnClosingComplete"/>.
/// </summary>
public class CurtainTransition : Transition
{
    public const string OpenTrigger = "openCurtain";
    public const string CloseTrigger = "closeCurtain";

    public UIImage? transitionImg;
    public Animator? animator;

    protected override void Awake() => Initialization();

    /// <summary>
    /// Keeps an animator that is already assigned and looks one up on the same object only when
    /// there is none.
    /// </summary>
    public virtual void Initialization() => animator ??= GameObject.GetComponent<Animator>();

    public override void PlayOpeningTransitionRPC()
    {
        if (!IsOnline)
        {
            PlayOpeningTransition();
            return;
        }
        if (!IsMasterClient) return;
        // Remembers that this curtain was played for the room, so TriggerOnOpeningComplete sends
        // the uncovering to everyone too.
        isRPC = true;
        Network!.SendToAll(this, nameof(PlayOpeningTransition));
    }

    public override void PlayOpeningTransition()
    {
        if (transitionImg is not null) transitionImg.Enabled = true;
        animator?.SetTrigger(OpenTrigger);
        Log.Info("Play Curtain opening transition");
    }

    public override void PlayClosingTransitionRPC()
    {
        if (!IsOnline)
        {
            PlayClosingTransition();
            return;
        }
        if (!IsMasterClient) return;
        isRPC = true;
        Network!.SendToAll(this, nameof(PlayClosingTransition));
    }

    public override void PlayClosingTransition()
    {
        if (transitionImg is not null) transitionImg.Enabled = true;
        animator?.SetTrigger(CloseTrigger);
        Log.Info("Play Curtain closing transition");
    }

    /// <summary>The opening clip's end: tell listeners, then uncover (the room master uncovers every client it covered).</summary>
    public override void TriggerOnOpeningComplete()
    {
        // Runs before the image is disabled, so listeners are told while the curtain still covers
        // the screen.
        base.TriggerOnOpeningComplete();
        if (IsOnline && IsMasterClient && isRPC)
        {
            Network!.SendToAll(this, nameof(TriggerOnOpeningCompleteRPC));
            return;
        }
        // Reached offline, on clients other than the master, and for an opening not sent to the
        // room: only the local image is disabled.
        TriggerOnOpeningCompleteRPC();
    }

    public virtual void TriggerOnOpeningCompleteRPC()
    {
        if (transitionImg is not null) transitionImg.Enabled = false;
    }

    public override void ReceiveRpc(string methodName, bool fromMasterClient)
    {
        if (!fromMasterClient)
        {
            Log.Warning("Curtain: dropped " + methodName + " from a client that is not the room master");
            return;
        }
        // Only these names are accepted, so a new method sent through SendToAll needs a case here
        // or receivers drop it with a warning.
        switch (methodName)
        {
            case nameof(PlayOpeningTransition): PlayOpeningTransition(); break;
            case nameof(PlayClosingTransition): PlayClosingTransition(); break;
            case nameof(TriggerOnOpeningCompleteRPC): TriggerOnOpeningCompleteRPC(); break;
            default: Log.Warning("Curtain: dropped unknown call " + methodName); break;
        }
    }
}

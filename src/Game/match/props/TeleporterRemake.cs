using Nettlerun.Engine;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match.Props;

/// <summary>
/// A teleporter that counts a fall for the player it takes and paralyses it on arrival. The player's owner
/// counts and announces the paralysis, so each teleport is counted and applied once.
/// </summary>
public class TeleporterRemake : Teleporter
{
    public const string PlayerTag = "Player";

    protected NetworkView? _photonView;

    // Each character's start and end callbacks, made when the match starts (or at a later character's first
    // teleport): a teleport then makes no garbage.
    private readonly Dictionary<IParalysable, (Action Start, Action End)> callbacks = new();
    private Action? onMatchStart;

    protected override void Start() => _photonView = GetComponent<NetworkView>();

    // The event is process-wide and a test's clients share the process: each answers only its own.
    protected override void OnEnable()
        => MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onMatchStart ??= () => { if (Runtime == EngineRuntime.Current) PrepareCallbacks(); };

    protected override void OnDisable()
    {
        if (onMatchStart is not null) MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onMatchStart;
    }

    private void PrepareCallbacks()
    {
        var level = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>();
        if (level is null) return;
        foreach (var character in level.Players)
            if (character is IParalysable status && !callbacks.ContainsKey(status)) callbacks[status] = Callbacks(character);
    }

    public override void Teleport(Collider2D collider)
    {
        if (collider.GameObject.Tag == PlayerTag && PropNetwork.DecidesFor(collider.GameObject))
        {
            collider.GetComponentInParent<IFallCounter>()?.IncreaseFallCounter();
            if (PropNetwork.IsOnline(Runtime) && _photonView is not null)
                _photonView.RPC(nameof(AddStatusOnline), RpcTarget.AllViaServer, PropNetwork.ViewIdOf(collider.GameObject));
            else
                AddStatus(collider);
        }
        base.Teleport(collider);
    }

    public virtual void AddStatus(Collider2D collider) => Paralyse(collider.GameObject);

    [NetworkRpc(RpcSender.AnyMember)]
    public void AddStatusOnline(int viewId)
    {
        var target = PropNetwork.FindView(Runtime, viewId);
        if (target is not null) Paralyse(target);
    }

    protected virtual void Paralyse(GameObject target)
    {
        var status = target.GetComponentInParent<IParalysable>();
        var character = target.GetComponentInParent<Character>();
        if (status is null || status.IsParalyzed) return;
        if (!callbacks.TryGetValue(status, out var pair)) callbacks[status] = pair = Callbacks(character);
        status.AddParalysis(pair.Start, pair.End);
    }

    // Its own method, so the captured character is allocated only when the pair is made.
    private (Action Start, Action End) Callbacks(Character? character)
        => (() => OnParalyzeEffectStart(character), () => OnParalyzeEffectEnd(character));

    public virtual void OnParalyzeEffectStart(Character? character)
    {
        if (character is null) return;
        if (Log.Enabled) Log.Info(character.GameObject.Name + " On paralyze effect Start");
        character.CharacterAnimator?.SetBool("GotHit", true);
    }

    public virtual void OnParalyzeEffectEnd(Character? character)
    {
        if (character is null) return;
        if (Log.Enabled) Log.Info(character.GameObject.Name + " On paralyze effect End");
        character.CharacterAnimator?.SetBool("GotHit", false);
    }
}

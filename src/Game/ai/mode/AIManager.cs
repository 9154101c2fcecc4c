using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Game.Modes;
using Nettlerun.Game.Online;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Ai;

/// <summary>
/// The arena's bot switch for one mode. The room master alone decides: at each level-intro completion and on
/// a master change it turns the bots' navigation agents on and then their mode tree; at the round or match
/// end it turns the tree off and then the agents. Every client applies the calls to its copies in server order.
/// Offline the one client is the master and the calls run directly.
/// </summary>
public abstract class AIManager : NetworkBehaviour
{
    public bool IsAIOn { get; set; }

    public List<CharacterRemake> listAI = new();

    public MultiplayerLevelManagerRemake? levelManager;

    private Action? onStart, onIntro, onModeComplete, onRoundComplete;
    private bool subscribed;

    /// <summary>The mode managers add their bot switch to their own object with this, once.</summary>
    public static T AddTo<T>(GameObject modeObject) where T : AIManager, new() => modeObject.GetComponent<T>() ?? modeObject.AddComponent<T>();

    protected override void Awake() => Initialization();

    public virtual void Initialization()
    {
        levelManager = Objects.FindObjectOfType<MultiplayerLevelManagerRemake>();
        GetAIStatus();
        // Offline the bots are seated when the match starts, after this exists: it listens and decides then.
        if (IsAIOn || !MatchNetwork.IsOnline) SubscribeEvent();
    }

    protected override void OnDisable() => UnSubscribeEvent();

    protected bool IsOnline => MatchNetwork.IsOnline && View is not null;

    protected NetworkView? View => NetworkView;

    protected bool IsMaster => !IsOnline || MatchNetwork.IsMasterClient(View);

    /// <summary>Online: the room's "PlayWithAI". Offline: whether the local match has seated bots.</summary>
    public virtual void GetAIStatus()
    {
        if (!MatchNetwork.IsOnline)
        {
            IsAIOn = levelManager is not null && levelManager.GetAICharacters().Count > 0;
            return;
        }
        var room = NetworkClient.Of(Runtime)?.CurrentRoom;
        if (room is not null && room.CustomProperties.TryGet<bool>(NettlerunManager.PLAY_WITH_AI, out var on)) IsAIOn = on;
    }

    public virtual void SubscribeEvent()
    {
        if (subscribed) return;
        subscribed = true;
        onStart ??= () => { if (Mine) OnStartOnlineMultiplayer(); };
        onIntro ??= () => { if (Mine) OnLevelIntroComplete(); };
        onModeComplete ??= () => { if (Mine) OnModeComplete(); };
        onRoundComplete ??= () => { if (Mine) OnRoundComplete(); };
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStart;
        LevelIntroAndOutro.OnLevelIntroComplete += onIntro;
        ModeManager.OnModeComplete += onModeComplete;
        ModeManager.OnRoundComplete += onRoundComplete;
    }

    public virtual void UnSubscribeEvent()
    {
        if (!subscribed) return;
        subscribed = false;
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onStart;
        LevelIntroAndOutro.OnLevelIntroComplete -= onIntro;
        ModeManager.OnModeComplete -= onModeComplete;
        ModeManager.OnRoundComplete -= onRoundComplete;
    }

    // The events are process-wide; in-process rooms run several clients, each handling only its own.
    private bool Mine => Runtime == EngineRuntime.Current;

    public virtual void OnStartOnlineMultiplayer() => SetAI();

    public virtual void SetAI()
    {
        if (!IsOnline) SetAIRPC();
        else View!.RPC(nameof(SetAIRPC), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.AnyMember)]
    public void SetAIRPC()
    {
        if (levelManager is not null) listAI = levelManager.GetAICharacters();
        if (!MatchNetwork.IsOnline) GetAIStatus();
    }

    /// <summary>The level intro has played: the master switches the bots on. The modes without the intro event call it too.</summary>
    public virtual void OnLevelIntroComplete() => SwitchOn();

    public override void OnMasterClientSwitched(Player newMasterClient)
    {
        if (IsAIOn) SwitchOn();
    }

    public virtual void OnModeComplete() => SwitchOff();

    public virtual void OnRoundComplete() => SwitchOff();

    // Agents before trees on the way in, trees before agents on the way out: a tree's receiver finds only active brains.
    private void SwitchOn()
    {
        if (!IsMaster) return;
        EnableAINavAgent(true);
        ActivateAI(true);
    }

    private void SwitchOff()
    {
        if (!IsMaster) return;
        ActivateAI(false);
        EnableAINavAgent(false);
    }

    public virtual void EnableAINavAgent(bool val)
    {
        if (!IsAIOn || listAI is null) return;
        for (int i = 0; i < listAI.Count; i++)
            if (listAI[i].IsAlive()) listAI[i].NavAgentSetActive(val);
    }

    /// <summary>Sends the mode's switch call (offline: runs it).</summary>
    public abstract void ActivateAI(bool val);

    /// <summary>The receivers' work: the mode's toggle on every active brain of the bots.</summary>
    protected void ToggleBots(bool val, Action<AIScript, bool> toggle)
    {
        if (!IsAIOn || listAI is null) return;
        for (int i = 0; i < listAI.Count; i++)
        {
            var bot = listAI[i];
            if (!bot.IsAlive()) continue;
            var brain = bot.GetComponentInChildren<AIScript>();
            if (brain is not null) toggle(brain, val);
        }
    }

    protected void Send(string method, bool val, Action<bool> local)
    {
        if (!IsOnline) local(val);
        else View!.RPC(method, RpcTarget.AllViaServer, val);
    }
}

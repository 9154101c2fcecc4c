using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Match;
using Nettlerun.Game.Online;
using Nettlerun.Game.Startup;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes;

/// <summary>
/// The base of the mode displays: the mode-tips panel shown while the arena loads, the start-countdown slider
/// and the spectator banner. Each display lives in its arena and disables itself in any other mode.
/// </summary>
public abstract class ModeManagerUI : NetworkBehaviour, ILoadingProgressDisplay
{
    /// <summary>Seconds between the outro's end and the closing curtain.</summary>
    public const float ClosingDelay = 3f;

    /// <summary>The tips card stays up at least this long, so a match that starts at once still shows them.</summary>
    public const float TipsReadSeconds = 2.5f;

    private double tipsShownAt = double.NegativeInfinity;

    public LevelIntroAndOutro? levelIntroOutro;
    public Transition? transition;
    public GameObject? modeTipsLayout;
    public TweenSet? modeTipsPanel;
    public Slider? loadingSlider;
    public GameObject? spectatingObject;

    /// <summary>The running mode, taken when the display wakes.</summary>
    public GameMode.Modes currentMode;

    protected override void Awake() => Initialization();

    protected override void Start()
    {
        PlayModeTipsLayoutAnim();
        if (DataManager.GetIsDoneTutorial()) SetupSpectatingUI();
    }

    public virtual void SetupSpectatingUI()
    {
        if (spectatingObject is null) return;
        var client = NetworkClient.Of(Runtime);
        var room = client?.CurrentRoom;
        if (room is null || !room.CustomProperties.TryGet<string>(NettlerunManager.ROOM_TYPE, out var roomType)) return;
        if (roomType != NettlerunManager.CUSTOM_ROOM)
        {
            spectatingObject.SetActive(false);
            return;
        }
        if (!client!.LocalPlayer.CustomProperties.TryGet<string>(NettlerunManager.PLAYER_TYPE, out var playerType)) return;
        spectatingObject.SetActive(playerType == NettlerunManager.SPECTATOR);
    }

    public abstract void Initialization();

    public abstract void SubscribeEvent();

    public abstract void UnsubscribeEvent();

    public void PlayModeTipsLayoutAnim()
    {
        if (modeTipsLayout is null || modeTipsLayout.ActiveSelf) return;
        modeTipsLayout.SetActive(true);
        tipsShownAt = Runtime.Time.Time;
        modeTipsPanel?.Play("show");
        modeTipsPanel?.Restart("show");
    }

    public void PlayModeTipsLayoutBackwardsAnim()
    {
        if (modeTipsPanel is null) return;
        modeTipsPanel.Restart("exit scale");
        modeTipsPanel.Restart("hide");
    }

    public void PlayModeTipsLayoutPuchAnim()
    {
        if (modeTipsPanel is null) return;
        modeTipsPanel.Play("punch");
        modeTipsPanel.Restart("punch");
    }

    public void EnableModeTipsLayout(bool enable) => modeTipsLayout?.SetActive(enable);

    /// <summary>The remaining fraction of the start countdown: the slider fills as it runs out.</summary>
    public void SetLoadingValue(float value)
    {
        if (loadingSlider is null) return;
        if (!loadingSlider.GameObject.ActiveSelf) loadingSlider.GameObject.SetActive(true);
        loadingSlider.Value = 1f - value;
    }

    public void EnableLoadingSlider(bool enable) => loadingSlider?.GameObject.SetActive(enable);

    /// <summary>Static events reach every runtime of the process; each display answers only its own.</summary>
    protected bool Mine => Runtime == EngineRuntime.Current;

    protected bool IsOnline => MatchNetwork.IsOnline && NetworkView is not null;

    protected bool IsMaster => !IsOnline || MatchNetwork.IsMasterClient(NetworkView);

    /// <summary>Offline runs <paramref name="handler"/> here; online the master sends it to every client.</summary>
    protected void MasterToAll(string rpcName, Action handler, bool buffered = false)
    {
        if (!IsOnline)
        {
            handler();
            return;
        }
        if (IsMaster) NetworkView!.RPC(rpcName, buffered ? RpcTarget.AllBufferedViaServer : RpcTarget.AllViaServer);
    }

    /// <summary>
    /// The match opens: the tips card leaves, once it has been up <see cref="TipsReadSeconds"/>, and the curtain
    /// lifts as it goes.
    /// </summary>
    protected IEnumerator DismissTipsAndOpen()
    {
        // An offline match starts in the arena's first frame, before this display's start has shown the card.
        yield return null;
        if (modeTipsLayout is { ActiveSelf: true })
        {
            float wait = (float)(tipsShownAt + TipsReadSeconds - Runtime.Time.Time);
            if (wait > 0f) yield return new WaitForSeconds(wait);
            PlayModeTipsLayoutBackwardsAnim();
        }
        OpenCurtain();
    }

    /// <summary>
    /// Lifts this client's curtain. Every client runs it on the master's message, so the curtain opens everywhere
    /// without a second round trip; without a curtain the match goes straight on to its intro.
    /// </summary>
    protected void OpenCurtain()
    {
        if (transition is null) OnCurtainOpened();
        else transition.PlayOpeningTransition();
    }

    /// <summary>What the display does once the curtain is up: its own opening handler.</summary>
    protected virtual void OnCurtainOpened()
    {
    }

    /// <summary>The curtain closes <paramref name="delay"/> seconds later; without one, <paramref name="closed"/> runs then.</summary>
    protected IEnumerator CloseCurtainAfter(float delay, Action closed)
    {
        yield return new WaitForSeconds(delay);
        if (transition is not null) transition.PlayClosingTransition();
        else closed();
    }

    /// <summary>One row per recorded player, with as many pips as points win the match.</summary>
    protected static void FillScoreRow(ScoreGameplayUI? row, PlayerGameplayDataHandler? handler, int winPoints)
    {
        if (row is null || handler is null || row._scoreAvatars.Count > 0) return;
        row.GameObject.SetActive(true);
        row.InstantiateAvatar(handler.GetListTempPlayerGameplayData(), winPoints);
    }

    /// <summary>Each recorded player's points, read from its counter, lit on its row.</summary>
    protected static void UpdateScoreRow(ScoreGameplayUI? row, Func<CharacterActionCounter, int> points)
    {
        if (row is null) return;
        foreach (var record in row._tempPlayersGameplayData)
        {
            if (record._characterActionCounter is not { } counter || !counter.IsAlive()) continue;
            row.UpdateScore(points(counter), record._charName ?? string.Empty);
        }
    }
}

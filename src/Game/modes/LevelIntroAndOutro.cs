using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Game.Match;
using Nettlerun.Net;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Modes;

/// <summary>
/// The arena's level intro and outro: the master has every client play the tweens, and each client raises
/// the completion event when its own copy has played, so the modes, bots and hazards start and stop on it.
/// </summary>
public class LevelIntroAndOutro : Behaviour
{
    /// <summary>The intro has played on this client (raised once per intro).</summary>
    public static event Action? OnLevelIntroComplete;

    /// <summary>The outro has played on this client.</summary>
    public static event Action? OnLevelOutroComplete;

    public List<TweenClip> introAnim = new();
    public List<TweenClip> outroAnim = new();
    public bool firstTimeIntro;
    public bool firstTimeOutro;

    protected NetworkView? _photonView;
    private int introPlaying;
    private int outroPlaying;
    private Action? onIntroPieceDone;
    private Action? onOutroPieceDone;

    protected override void Awake() => Initialization();

    public virtual void Initialization() => _photonView = GetComponent<NetworkView>();

    private bool IsOnline => MatchNetwork.IsOnline && _photonView is not null;

    public virtual void PlayIntro()
    {
        if (!IsOnline) PlayIntroRPC();
        else if (MatchNetwork.IsMasterClient(_photonView)) _photonView!.RPC(nameof(PlayIntroRPC), RpcTarget.AllViaServer);
    }

    public virtual void PlayOutro()
    {
        if (!IsOnline) PlayOutroRPC();
        else if (MatchNetwork.IsMasterClient(_photonView)) _photonView!.RPC(nameof(PlayOutroRPC), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public virtual void PlayIntroRPC()
    {
        onIntroPieceDone ??= OnIntroPieceDone;
        introPlaying = Play(introAnim, firstTimeIntro, onIntroPieceDone, "Play Intro anim");
        if (introPlaying == 0) TriggerOnLevelIntroComplete();
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public virtual void PlayOutroRPC()
    {
        onOutroPieceDone ??= OnOutroPieceDone;
        outroPlaying = Play(outroAnim, firstTimeOutro, onOutroPieceDone, "Play Outro anim");
        if (outroPlaying == 0) TrigerOnLevelOutroComplete();
    }

    public virtual void TriggerOnLevelIntroComplete()
    {
        firstTimeIntro = true;
        OnLevelIntroComplete?.Invoke();
    }

    public virtual void TrigerOnLevelOutroComplete()
    {
        firstTimeOutro = true;
        OnLevelOutroComplete?.Invoke();
    }

    // Each tween reports its end once per play; the event waits for the last of them.
    private static int Play(List<TweenClip> clips, bool replay, Action done, string log)
    {
        int playing = 0;
        foreach (var clip in clips)
        {
            Log.Info(log);
            clip.Completed -= done;
            clip.Completed += done;
            playing++;
            if (replay) clip.Restart();
            else clip.Play();
        }
        return playing;
    }

    private void OnIntroPieceDone()
    {
        if (introPlaying <= 0 || --introPlaying > 0) return;
        TriggerOnLevelIntroComplete();
    }

    private void OnOutroPieceDone()
    {
        if (outroPlaying <= 0 || --outroPlaying > 0) return;
        TrigerOnLevelOutroComplete();
    }
}

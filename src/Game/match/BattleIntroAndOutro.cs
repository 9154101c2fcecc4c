using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Net;
using Nettlerun.Platformer;
using Nettlerun.Protocol;

namespace Nettlerun.Game.Match;

/// <summary>
/// Plays the battle's opening and closing animations on every client. While the intro phase lasts the game
/// state keeps the pause menu shut; the phase ends once every piece of the intro has played.
/// </summary>
public class BattleIntroAndOutro : SceneSingleton<BattleIntroAndOutro>
{
    /// <summary>Parent of the intro's pieces; each child plays its own tweens.</summary>
    public GameObject? introAnimation;

    public float delayBeforeIntro = 0.5f;

    public GameObject? outroAnimation;

    public float delayBeforeOutro = 0.5f;

    private NetworkView? _photonView;
    private int introPiecesPlaying;

    /// <summary>The intro phase: from this component's start until its intro has played.</summary>
    public bool Intro { get; private set; }

    public bool Outro { get; private set; }

    /// <summary>Raised on every client when the intro starts playing.</summary>
    public event Action? IntroStarted;

    /// <summary>Raised when the intro phase ends.</summary>
    public event Action? IntroEnded;

    protected override void Start() => Initialization();

    public virtual void Initialization()
    {
        _photonView = GetComponent<NetworkView>();
        // A scene without an intro has no intro phase, so its pause menu is never shut for good.
        Intro = introAnimation is not null;
        Outro = false;
    }

    /// <summary>Room master (or the one offline client): plays the intro everywhere.</summary>
    public virtual void InvokePlayIntro()
    {
        if (!MatchNetwork.IsOnline)
        {
            PlayIntroRPC();
            return;
        }
        if (!MatchNetwork.IsMasterClient(_photonView ?? GetComponent<NetworkView>())) return;
        (_photonView ?? GetComponent<NetworkView>())?.RPC(nameof(PlayIntroRPC), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.MasterClient)]
    public void PlayIntroRPC() => StartCoroutine(PlayIntro());

    public virtual IEnumerator PlayIntro()
    {
        yield return new WaitForSeconds(delayBeforeIntro);
        StartIntro();
    }

    public virtual void StartIntro()
    {
        introPiecesPlaying = 0;
        IntroStarted?.Invoke();
        if (introAnimation is null)
        {
            EndIntro();
            return;
        }
        introAnimation.SetActive(true);
        foreach (var child in introAnimation.Transform.Children)
        {
            var tweens = child.GameObject.GetComponent<TweenSet>();
            if (tweens is null) continue;
            foreach (var clip in tweens.Clips)
            {
                introPiecesPlaying++;
                clip.Completed += OnIntroPieceDone;
                clip.Restart();
            }
        }
        if (introPiecesPlaying == 0) EndIntro();
    }

    private void OnIntroPieceDone()
    {
        introPiecesPlaying--;
        if (introPiecesPlaying == 0) EndIntro();
    }

    // Without an end the intro phase would last the whole scene and the pause menu could never open.
    protected virtual void EndIntro()
    {
        if (introAnimation is not null)
        {
            foreach (var child in introAnimation.Transform.Children)
            {
                var tweens = child.GameObject.GetComponent<TweenSet>();
                if (tweens is null) continue;
                foreach (var clip in tweens.Clips) clip.Completed -= OnIntroPieceDone;
            }
        }
        if (!Intro) return;
        Intro = false;
        IntroEnded?.Invoke();
    }

    public virtual IEnumerator PlayOutro()
    {
        Outro = true;
        yield return new WaitForSeconds(delayBeforeOutro);
        if (!MatchNetwork.IsOnline)
        {
            StartOutro();
            yield break;
        }
        Log.Info("StartOutro RPC calling...");
        (_photonView ?? GetComponent<NetworkView>())?.RPC(nameof(StartOutro), RpcTarget.AllViaServer);
    }

    [NetworkRpc(RpcSender.AnyMember)]
    public void StartOutro()
    {
        if (outroAnimation is null) return;
        outroAnimation.SetActive(true);
        foreach (var child in outroAnimation.Transform.Children)
            child.GameObject.GetComponent<TweenSet>()?.RestartAll();
    }
}

using Nettlerun.Engine;
using Nettlerun.Game.Match;
using Nettlerun.Platformer;

namespace Nettlerun.Game.Content;

/// <summary>
/// The arena's scene wiring of the match: offline it starts the one-device match itself; when the match starts
/// the master plays the battle intro everywhere. An arena whose scene has no mode manager builds the score
/// strip and unfreezes everyone when the intro ends, and ends only through <see cref="EndWithoutMode"/>.
/// </summary>
public sealed class ArenaMatchFlow : Behaviour
{
    public MultiplayerLevelManagerRemake? levelManager;
    public BattleIntroAndOutro? battleIntro;
    public ScoreGameplayUI? scoreStrip;
    public PlayerGameplayDataHandler? handler;

    private Action? onStart;
    private Action? onIntroEnded;
    private Action? onIntroStarted;
    private bool subscribedIntro;

    private bool HasMode => Objects.FindObjectOfType<ModeManager>() is not null;

    protected override void OnEnable()
    {
        onStart ??= () => { if (Runtime == EngineRuntime.Current) OnMatchStart(); };
        MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer += onStart;
        SubscribeIntro();
    }

    // The builder sets the intro after adding this component, so the first subscription happens at start.
    private void SubscribeIntro()
    {
        if (battleIntro is null || subscribedIntro) return;
        onIntroStarted ??= OnIntroStarted;
        onIntroEnded ??= OnIntroEnded;
        battleIntro.IntroStarted += onIntroStarted;
        battleIntro.IntroEnded += onIntroEnded;
        subscribedIntro = true;
    }

    protected override void OnDisable()
    {
        if (onStart is not null) MultiplayerLevelManagerRemake.OnStartOnlineMultiplayer -= onStart;
        if (battleIntro is null || !subscribedIntro) return;
        battleIntro.IntroStarted -= onIntroStarted;
        battleIntro.IntroEnded -= onIntroEnded;
        subscribedIntro = false;
    }

    protected override void Start()
    {
        SubscribeIntro();
        if (MatchNetwork.IsOnline || levelManager is null) return;
        var game = GameManagerRemake.InstanceRemake;
        // Characters stored for an earlier arena are gone with it.
        if (game.multiStoredCharacter.Exists(c => !c.IsAlive() || c.GameObject.IsDestroyed)) game.ResetStoredAndIdCharacter();
        if (game.multiStoredCharacter.Count < 2) GetComponent<StoredCharacter>()?.SetCharacter();
        levelManager.StartLocalMatch();
    }

    private void OnMatchStart() => battleIntro?.InvokePlayIntro();

    private void OnIntroStarted()
    {
        if (HasMode || scoreStrip is null || handler is null || scoreStrip._scoreAvatars.Count > 0) return;
        scoreStrip.InstantiateAvatar(handler.GetListTempPlayerGameplayData(), ArenaMatchSetup.ScorePips);
    }

    private void OnIntroEnded()
    {
        if (!HasMode) levelManager?.UnfreezeAllPlayer();
    }

    /// <summary>Test hook of an arena without a mode: freezes everyone and ends the match.</summary>
    public void EndWithoutMode()
    {
        if (HasMode) return;
        levelManager?.FreezeAllPlayer();
        ModeManager.RaiseModeCompleteWithoutMode();
    }
}

using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;
using Nettlerun.Game.Online;
using Nettlerun.Game.Startup;
using Nettlerun.Net;

namespace Nettlerun.Game.Modes;

/// <summary>
/// The base of the mode displays: the mode-tips panel shown while the arena loads, the start-countdown slider
/// and the spectator banner. Each display lives in its arena and disables itself in any other mode.
/// </summary>
public abstract class ModeManagerUI : NetworkBehaviour
{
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
}

/*
 * Looks up a buff id's text and moves the panel through its tweens, calling the matching Done
 * method directly when a tween does not start, so a missing tween set cannot block opening or
 * closing.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps;

/// <summary>Tells that a code's buff started, or could not because it already runs.</summary>
public class RedemptionRewardBuffPanel : Behaviour
{
    public UIText? _description;
    public TweenSet? _anim;
    public Button? _closeBtn;
    public Dictionary<string, string> buffList = new() { ["exp_season_pass"] = "Season Pass EXP x 150%" };

    protected override void Awake() => _closeBtn?.OnClick.AddListener(Hide);

    public void SetPanel(string? buffId)
    {
        // TryGetValue throws on a null key, hence the test before it; an unknown id clears the
        // text.
        if (_description is not null) _description.Text = buffId is not null && buffList.TryGetValue(buffId, out var text) ? text : string.Empty;
        GameObject.SetActive(true);
        if (!Restart("show")) OnShowAnimDone();
    }

    public void OnShowAnimDone()
    {
        Restart("punch");
        if (_closeBtn is not null) _closeBtn.Interactable = true;
    }

    public void Hide()
    {
        // Kept in a variable so that "hide" is started too; the panel is switched off here only if
        // neither tween starts.
        bool exit = Restart("exit scale");
        if (!(Restart("hide") || exit)) OnExitAnimDone();
    }

    public void OnExitAnimDone() => GameObject.SetActive(false);

    private bool Restart(string id) => _anim?.Restart(id) == true;
}

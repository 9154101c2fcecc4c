/*
 * Builds one entry for each currency amount above zero, and destroys the entries when the panel
 * closes. SetPanel fills the container and opens the panel; Hide plays the exit tweens;
 * OnExitAnimDone switches it off and empties rewardList.
 */
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.LiveOps;

/// <summary>The coin and star-ticket summary of a redemption.</summary>
public class RedemptionRewardPanel : Behaviour
{
    /// <summary>
    /// Resource folder shared with the costume panel; a currency's picture is found by its type
    /// name, as in "RedemptionReward/Coin".
    /// </summary>
    public const string PicturePath = "RedemptionReward/";

    public Template? _rewardTemplate;
    public RectTransform? _container;
    public TweenSet? _anim;
    public Button? _closeBtn;
    public List<RedemptionRewardEntry> rewardList = new();

    protected override void Awake() => _closeBtn?.OnClick.AddListener(Hide);

    /// <summary>
    /// Entries are appended, so the previous ones must have gone through OnExitAnimDone first. With
    /// 50 and 0 only a coin entry is made.
    /// </summary>
    public void SetPanel(int coinAmount, int ticketAmount)
    {
        if (coinAmount > 0) AddEntry("Coin", coinAmount);
        if (ticketAmount > 0) AddEntry("StarTicket", ticketAmount);
        GameObject.SetActive(true);
        _anim?.Restart("show");
    }

    private void AddEntry(string type, int amount)
    {
        if (_rewardTemplate is null || _container is null) return;
        var obj = Objects.Instantiate(_rewardTemplate, _container.Transform);
        if (obj.GetComponent<RedemptionRewardEntry>() is not { } entry) return;
        if (entry._valueTMP is not null) entry._valueTMP.Text = amount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (entry._typeImg is not null && Resources.Load<Sprite>(PicturePath + type) is { } sprite) entry._typeImg.Sprite = sprite;
        rewardList.Add(entry);
    }

    public void Hide()
    {
        bool exit = Restart("exit scale");
        if (!(Restart("hide") || exit)) OnExitAnimDone();
    }

    public void OnExitAnimDone()
    {
        GameObject.SetActive(false);
        // The list holds components, so it is their game objects that are destroyed; clearing
        // comes after, since the loop still needs the list.
        foreach (var entry in rewardList) Objects.Destroy(entry.GameObject);
        rewardList.Clear();
    }

    private bool Restart(string id) => _anim?.Restart(id) == true;
}

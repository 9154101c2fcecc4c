/*
 * Collects the rewards of one redemption and then builds their entries over several frames.
 * AddRewardType fills the name list, the picture table and the currency counts; ShowNotification
 * saves, then starts GenerateReward, which turns each name into an entry. The panel itself appears
 * only after the last entry, through OnGenerateComplete. ResetNotification clears the shared
 * state, so it belongs between two redemptions, before the first AddRewardType of the next.
 */
using System.Collections;
using System.Numerics;
using Nettlerun.Engine;
using Nettlerun.Engine.Tweens;
using Nettlerun.Engine.UI;
using Nettlerun.Game.Core;

namespace Nettlerun.Game.LiveOps;

/// <summary>The panel that lists what a redemption granted, one entry per reward, made one per frame.</summary>
public class RedemptionRewardNotifPanel : Behaviour
{
    public GameObject? _redeemNotification;
    public RectTransform? _contentPanel;
    public GameObject? _whiteCover;
    public RectTransform? _rewardContainer;
    public Template? _rewardTemplates;
    /// <summary>
    /// Where the panel stood before "movePanel"; taken in ShowNotification and put back by
    /// ResetNotification.
    /// </summary>
    public Vector2 _originalPanelPosition;
    /// <summary>
    /// Names in the order added; "Coin" and "StarTicket" are reserved, since GenerateReward takes
    /// their text from the counts.
    /// </summary>
    public List<string>? _rewardList;
    /// <summary>
    /// Keyed by the display name, not the item id, because the name is all that GenerateReward has
    /// to look up with.
    /// </summary>
    public Dictionary<string, Sprite?>? _nonCurrencyReward;
    public int _coinCount, _ticketCount;
    public event Action? OnGenerateComplete;
    public Sprite? _coinSprite, _ticketSprite;
    public TweenSet? _whiteCoverAnim, _contentAnim;
    public List<CharacterProduct> characterProductList = new();
    public PillarProduct? pillarProduct;
    public ScoreboardProduct? scoreboardProduct;
    public EmoticonProduct? emoticonProduct;
    public FrameProduct? frameProduct;

    /// <summary>The entries as they were made, for tests: (name, text shown).</summary>
    public List<(string Name, string Text)> Shown { get; } = new();

    /// <summary>
    /// An empty list stands in for null, which is the state after a reset.
    /// </summary>
    public IReadOnlyList<string> Entries => _rewardList ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>
    /// Currencies only add to a count and list their type; items go on to the shared end, where
    /// name and picture are stored. An unknown type is ignored without a trace in the list.
    /// </summary>
    public void AddRewardType(string type, string id, int value)
    {
        _rewardList ??= new List<string>();
        _nonCurrencyReward ??= new Dictionary<string, Sprite?>();
        string name;
        Sprite? picture;
        switch (type)
        {
            case "StarTicket":
                _ticketCount += value;
                _rewardList.Add("StarTicket");
                return;
            case "Coin":
                _coinCount += value;
                _rewardList.Add("Coin");
                return;
            case "Scoreboard":
                // The picture table for a missing product or unknown id gets an empty name and no
                // picture; the other lookups below follow the same pattern.
                var board = scoreboardProduct?.GetScoreboard(id);
                (name, picture) = board is null ? (string.Empty, null) : (board.itemName + " Scoreboard", board.shopScoreboardImg);
                break;
            case "Frame":
                var frame = frameProduct?.GetFrame(id);
                (name, picture) = frame is null ? (string.Empty, null) : (frame.itemName + " Frame", frame.shopFrameImg);
                break;
            case "Pillar":
                var pillar = pillarProduct?.GetPillar(id);
                (name, picture) = pillar is null ? (string.Empty, null) : (pillar.itemName + " Podium", pillar.shopPillarImg);
                break;
            case "Emoticon":
                var emote = emoticonProduct?.GetEmoticon(id);
                (name, picture) = emote is null ? (string.Empty, null) : (emote.itemName + " Emot", emote.shopEmoticonImg);
                break;
            case "Costume":
                (name, picture) = (string.Empty, null);
                // Costumes are stored per character, so every product is asked; the loop does not
                // stop at a match, so the last one found decides the name, the costume's followed
                // by the character's.
                foreach (var product in characterProductList)
                    if (product.GetCostume(id) is { } costume) (name, picture) = (costume.itemName + " " + product.charName, costume.shopCostumeImg);
                break;
            case "Avatar":
                (name, picture) = (string.Empty, null);
                break;
            default:
                return;
        }
        _rewardList.Add(name);
        // One picture per name: two rewards with one name keep the first.
        _nonCurrencyReward.TryAdd(name, picture);
        Log.Info($"xxx redeem {type} : {name} | {picture} | {_rewardList.Count}");
    }

    public void ResetNotification()
    {
        Log.Info(">>> redeem reset 1");
        // A generation still under way belongs to the last redemption: it must not show its rewards after the reset.
        StopCoroutine(generating);
        generating = null;
        // Dropped with the coroutine, so no handler of the last redemption is left to fire.
        OnGenerateComplete = null;
        _rewardList = null;
        _coinCount = 0;
        _ticketCount = 0;
        _nonCurrencyReward = new Dictionary<string, Sprite?>();
        Shown.Clear();
        // The last redemption's rewards go with it: a refused code never shows them under its message.
        _redeemNotification?.SetActive(false);
        if (_contentPanel is not null) _contentPanel.AnchoredPosition = _originalPanelPosition;
        Log.Info(">>> redeem reset 2");
        if (_whiteCover?.GetComponent<UIImage>() is { } cover) cover.Color = cover.Color with { A = 1f };
        // Copied first, because destroying children may change the collection being walked.
        if (_rewardContainer is not null)
            foreach (var child in _rewardContainer.Transform.Children.ToArray()) Objects.Destroy(child.GameObject);
        Log.Info(">>> redeem reset 3");
    }

    /// <summary>
    /// The save comes before the empty check, so it happens even when there is nothing to show.
    /// </summary>
    public void ShowNotification()
    {
        SaveManager.SaveData();
        if (_rewardList is null || _rewardList.Count == 0) return;
        if (_contentPanel is not null) _originalPanelPosition = _contentPanel.AnchoredPosition;
        // Clearing first leaves exactly one handler, so a repeated call does not play the opening
        // twice; any other handler has to be added after this call.
        OnGenerateComplete = null;
        OnGenerateComplete += AnimationAfterGenerate;
        generating = StartCoroutine(GenerateReward());
    }

    /// <summary>
    /// The generation under way, or null; kept so that a reset can stop it.
    /// </summary>
    private Coroutine? generating;

    private IEnumerator GenerateReward()
    {
        // A copy, because the loop spans frames and a reward added meanwhile would break the
        // enumeration. ShowNotification has already ruled out null.
        var entries = _rewardList!.ToArray();
        foreach (var entry in entries)
        {
            (string text, Sprite? picture) = entry switch
            {
                "Coin" => (_coinCount.ToString(System.Globalization.CultureInfo.InvariantCulture), _coinSprite),
                "StarTicket" => (_ticketCount.ToString(System.Globalization.CultureInfo.InvariantCulture), _ticketSprite),
                _ => (entry, _nonCurrencyReward is not null && _nonCurrencyReward.TryGetValue(entry, out var p) ? p : null),
            };
            // Recorded even when the template or container is missing, so the result can be
            // checked without any UI.
            Shown.Add((entry, text));
            if (_rewardTemplates is not null && _rewardContainer is not null)
            {
                var obj = Objects.Instantiate(_rewardTemplates, _rewardContainer.Transform);
                obj.Name = entry;
                obj.GetComponent<RedeemRewardEntry>()?.SettingRewardUI(picture, text);
            }
            // One entry per frame: three rewards take three frames before the completion step
            // runs.
            yield return null;
        }
        // Cleared before the event, so a handler that calls ResetNotification finds no generation
        // to stop.
        generating = null;
        OnGenerateComplete?.Invoke();
        OnGenerateComplete = null;
    }

    private void AnimationAfterGenerate()
    {
        _whiteCover?.SetActive(true);
        _redeemNotification?.SetActive(true);
        _whiteCoverAnim?.Restart("whiteSplash");
        _contentAnim?.Restart("movePanel");
    }
}

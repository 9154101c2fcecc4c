/*
 * Fills the list from a coroutine that makes one button per key and gives it its cached sprite.
 * GenerateEmoticonBtn is to be called once the sprite cache holds pictures, since the lookup
 * throws on an empty one.
 */
using System.Collections;
using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Match;

/// <summary>The emote list: one button per owned emote under a scrolling list, opened by its own button.</summary>
public sealed class EmoticonPool : Behaviour
{
    public Template? _emoticonBtnPrefabs;
    public RectTransform? _emoticonList;
    public GameObject? _scrollView;
    public Button? _emoticonPoolBtn;

    private Coroutine? building;

    public bool IsListOpen => _scrollView is { ActiveSelf: true };

    public void ToggleEmotList() => _scrollView?.SetActive(!IsListOpen);

    public void EnableEmoticonPool(bool isEnabled)
    {
        _emoticonPoolBtn?.GameObject.SetActive(isEnabled);
        _scrollView?.SetActive(false);
    }

    public void GenerateEmoticonBtn(List<string> keys)
    {
        // Only one build runs at a time; a new request ends the one under way.
        if (building is not null) StopCoroutine(building);
        // The build spans several frames, so it walks its own copy and the caller may change its
        // list meanwhile.
        building = StartCoroutine(Generate(new List<string>(keys)));
    }

    private IEnumerator Generate(List<string> keys)
    {
        foreach (var key in keys)
        {
            if (_emoticonBtnPrefabs is null || _emoticonList is null) break;
            var button = Objects.Instantiate(_emoticonBtnPrefabs);
            button.GetComponent<EmoticonBtnComponent>()?.SetEmotImageSprite(EmoticonSpriteProvider.GetEmoticonSprite(key));
            button.Transform.SetParent(_emoticonList.Transform, worldPositionStays: false);
            // One button per frame spreads the cost of a long list.
            yield return null;
        }
        building = null;
    }
}

using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Match;

/// <summary>One button of the emote list; the key it sends is the name of the picture it shows.</summary>
public sealed class EmoticonBtnComponent : Behaviour
{
    public UIImage? _emotImage;
    public EmoticonManager? emotManager;
    public Button? _emotBtn;

    protected override void Awake()
    {
        emotManager ??= Objects.FindObjectOfType<EmoticonManager>();
        _emotBtn ??= GetComponent<Button>();
        _emotBtn?.OnClick.AddListener(SelectEmoticon);
    }

    public void SelectEmoticon()
    {
        if (_emotImage?.Sprite is not { } sprite || emotManager is null) return;
        emotManager.SendEmoticonOnline(sprite.Name);
    }

    public void SetEmotImageSprite(Sprite? sprite)
    {
        if (_emotImage is not null) _emotImage.Sprite = sprite;
    }
}

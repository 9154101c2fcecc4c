using Nettlerun.Engine;
using Nettlerun.Engine.UI;

namespace Nettlerun.Game.Menu;

/// <summary>A tile of the profile's grids: shown only when its item is owned, marked when it is the one in use.</summary>
public abstract class ProfileTile : Behaviour
{
    public UIImage? _itemIMG;
    public GameObject? _equippedText;
    /// <summary>The tile's button; the scene binds its click to <see cref="OnDisplayClicked"/>.</summary>
    public Button? _btn;

    protected ProfilePanel? _profilePanel;
    private Action? onChanged;

    protected override void OnEnable()
    {
        onChanged ??= Refresh;
        Subscribe(onChanged, true);
    }

    protected override void OnDisable()
    {
        if (onChanged is not null) Subscribe(onChanged, false);
    }

    public abstract string GetItemId();

    public abstract void OnDisplayClicked();

    protected abstract void Subscribe(Action handler, bool on);

    protected abstract string? SelectedId();

    protected abstract bool Owned();

    protected void Show(Engine.Sprite? picture)
    {
        if (_itemIMG is not null) _itemIMG.Sprite = picture;
        _profilePanel = Objects.FindObjectOfType<ProfilePanel>();
    }

    private void Refresh()
    {
        if (GetItemId().Length == 0) return;
        _equippedText?.SetActive(string.Equals(GetItemId(), SelectedId(), StringComparison.Ordinal));
        // A tile switched off here stops hearing the events; the panel's ownership pass brings owned ones back.
        GameObject.SetActive(Owned());
    }
}
